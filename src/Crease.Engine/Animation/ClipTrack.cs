using System.Numerics;
using Crease.Engine.Tweening;

namespace Crease.Engine.Animation;

// One property of one object over the clip's time: keys at increasing times, values held before the first
// and after the last, each segment eased. Floats and 2D values travel in the x (and y) of a Vector3.
internal sealed class ClipTrack(ClipProperty property, string? path, float[] times, Vector3[] values)
{
    public ClipProperty Property { get; } = property;

    public string? Path { get; } = path;

    public float[] Times { get; } = times;

    public Vector3[] Values { get; } = values;

    public Ease Ease { get; set; } = Ease.Linear;

    // Offsets from (scale: multiples of) the value when the clip starts.
    public bool Relative { get; set; }

    // The first key takes the value the property has when the clip starts.
    public bool FromCurrent { get; set; }

    public float Length => Times[^1];

    public ClipTrack Copy() => new(Property, Path, Times, Values) { Ease = Ease, Relative = Relative, FromCurrent = FromCurrent };

    public static Vector3 Evaluate(float[] times, Vector3[] values, Ease ease, float t)
    {
        if (t <= times[0])
        {
            return values[0];
        }

        int last = times.Length - 1;
        if (t >= times[last])
        {
            return values[last];
        }

        int k = 0;
        while (t >= times[k + 1])
        {
            k++;
        }

        float span = times[k + 1] - times[k];
        float e = Easing.Evaluate(ease, (t - times[k]) / span);
        return Vector3.Lerp(values[k], values[k + 1], e);
    }
}
