using System.Numerics;

namespace Crease.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (unit length), in world space.</summary>
public readonly struct Ray
{
    /// <summary>Creates a ray; <paramref name="direction"/> is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 0f ? direction / length : Vector3.Zero;
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; }

    /// <summary>The unit direction.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>
    /// Where the ray meets the horizontal plane at height <paramref name="y"/>: false when it runs parallel to the
    /// plane or points away from it.
    /// </summary>
    public bool IntersectHorizontalPlane(float y, out float distance)
    {
        distance = 0f;
        if (MathF.Abs(Direction.Y) < 1e-8f)
        {
            return false;
        }

        float d = (y - Origin.Y) / Direction.Y;
        if (d < 0f)
        {
            return false;
        }

        distance = d;
        return true;
    }

    /// <inheritdoc/>
    public override string ToString() => $"Origin {Origin}, Direction {Direction}";
}
