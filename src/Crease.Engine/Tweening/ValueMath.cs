using System.Numerics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Tweening;

// One stateless instance serves every value type, so a tweener's arithmetic is an interface call with no boxing.
internal sealed class ValueMath :
    IValueMath<float>,
    IValueMath<Vector2>,
    IValueMath<Vector3>,
    IValueMath<Quaternion>,
    IValueMath<Color>
{
    public static readonly ValueMath Instance = new();

    private ValueMath()
    {
    }

    public float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public float Add(float a, float b) => a + b;

    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public Vector3 Add(Vector3 a, Vector3 b) => a + b;

    // Slerp takes the shortest way (it flips b when the two lie in opposite hemispheres).
    public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    // Relative rotations turn further about the object's own axes.
    public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    public Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    public Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
}
