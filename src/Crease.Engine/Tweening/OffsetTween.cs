using System.Numerics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Tweening;

// A shake or a punch: a path of offsets from the start value (local position or local scale), ending on
// offset 0 so that the object returns exactly to where it started. Each segment between two key offsets is
// eased with the tween's ease.
internal sealed class OffsetTween : Tween
{
    private readonly Transform _transform;
    private readonly bool _scale;
    private readonly bool _snapping;

    // Key offsets, the last one zero, and the normalised time at which each is reached (the last one 1).
    private readonly Vector3[] _offsets;
    private readonly float[] _times;
    private Vector3 _start;

    private OffsetTween(Transform transform, bool scale, float duration, Vector3[] offsets, float[] times, bool snapping)
        : base(transform, transform.SceneObject, duration, Easing.DefaultEase)
    {
        _transform = transform;
        _scale = scale;
        _offsets = offsets;
        _times = times;
        _snapping = snapping;
    }

    // Random offsets of decaying (fadeOut) or constant size, each roughly opposite the previous one.
    public static OffsetTween Shake(Transform transform, bool scale, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(transform);
        int count = KeyCount(vibrato, duration);
        randomness = Math.Clamp(randomness, 0f, 180f);
        Vector3[] offsets = new Vector3[count];
        float angle = random.Range(0f, 360f);
        for (int i = 0; i < count - 1; i++)
        {
            if (i > 0)
            {
                angle += 180f + random.Range(-randomness, randomness);
            }

            // A direction in the screen plane, tilted out of it about the vertical axis.
            float radians = angle * Mathf.Deg2Rad;
            Vector3 direction = new(MathF.Cos(radians), MathF.Sin(radians), 0f);
            direction = Vector3.Transform(direction, Rotations.AngleAxis(random.Range(-randomness, randomness), Vector3.UnitY));
            float size = fadeOut ? 1f - ((float)i / count) : 1f;
            offsets[i] = direction * strength * size;
        }

        return new OffsetTween(transform, scale, duration, offsets, Times(count, growing: fadeOut), snapping);
    }

    // A spring: the punch, then swings back and forth of decaying size (the backward ones scaled by elasticity).
    public static OffsetTween Punch(Transform transform, bool scale, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        int count = KeyCount(vibrato, duration);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        Vector3[] offsets = new Vector3[count];
        for (int i = 0; i < count - 1; i++)
        {
            float size = 1f - ((float)i / count);
            offsets[i] = (i & 1) == 0 ? punch * size : -punch * (size * elasticity);
        }

        return new OffsetTween(transform, scale, duration, offsets, Times(count, growing: true), snapping: false);
    }

    private protected override void Startup() => _start = _scale ? _transform.LocalScale : _transform.LocalPosition;

    private protected override void Render(float p, long loop)
    {
        int k = 0;
        while (k < _times.Length - 1 && p > _times[k])
        {
            k++;
        }

        float t0 = k == 0 ? 0f : _times[k - 1];
        float t1 = _times[k];
        float e = EaseAt(t1 > t0 ? Math.Clamp((p - t0) / (t1 - t0), 0f, 1f) : 1f);
        Vector3 from = k == 0 ? Vector3.Zero : _offsets[k - 1];
        Vector3 offset = from + ((_offsets[k] - from) * e);
        if (_snapping)
        {
            // Whole-unit offsets, so that the object still ends exactly where it started.
            offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
        }

        Vector3 value = _start + offset;

        if (_scale)
        {
            _transform.LocalScale = value;
        }
        else
        {
            _transform.LocalPosition = value;
        }
    }

    // vibrato key offsets per second, at least two (one out, one back).
    private static int KeyCount(int vibrato, float duration) => Math.Max(2, (int)((vibrato * duration) + 1e-4f));

    // Segment end times; growing segments make the motion slow down as it fades.
    private static float[] Times(int count, bool growing)
    {
        float[] times = new float[count];
        float total = growing ? count * (count + 1) / 2f : count;
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            sum += growing ? i + 1 : 1f;
            times[i] = sum / total;
        }

        times[count - 1] = 1f;
        return times;
    }
}
