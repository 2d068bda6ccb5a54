using System.Numerics;

namespace Crease.Engine.Rendering;

/// <summary>An axis-aligned box, given by its centre and size; the extent of a mesh in its own coordinates.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    /// <summary>Creates the box centred on <paramref name="center"/> with the full size <paramref name="size"/>.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    /// <summary>The centre.</summary>
    public Vector3 Center { get; }

    /// <summary>The full size along each axis.</summary>
    public Vector3 Size { get; }

    /// <summary>Half the size.</summary>
    public Vector3 Extents => Size * 0.5f;

    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector3 Min => Center - Extents;

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector3 Max => Center + Extents;

    /// <summary>The box spanning <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>Whether <paramref name="point"/> lies inside the box or on its faces.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.Y >= min.Y && point.Z >= min.Z
            && point.X <= max.X && point.Y <= max.Y && point.Z <= max.Z;
    }

    /// <inheritdoc/>
    public bool Equals(Bounds other) => Center == other.Center && Size == other.Size;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is Bounds other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Center, Size);

    /// <summary>Whether both boxes are the same.</summary>
    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    /// <summary>Whether the boxes differ.</summary>
    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    /// <inheritdoc/>
    public override string ToString() => $"Center {Center}, Size {Size}";
}
