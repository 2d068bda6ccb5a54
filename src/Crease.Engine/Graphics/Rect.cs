using System.Globalization;
using System.Numerics;

namespace Crease.Engine.Graphics;

/// <summary>
/// An axis-aligned rectangle with float coordinates: a corner (<see cref="X"/>, <see cref="Y"/>) and a size.
/// The type says nothing about which way y points; each use documents it (sprite rectangles and screen
/// rectangles have y down, a UI element's local rectangle has y up).
/// </summary>
public readonly struct Rect : IEquatable<Rect>
{
    /// <summary>A rectangle from its smallest corner and its size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>The rectangle from (0, 0) to (1, 1): a whole texture in normalised coordinates.</summary>
    public static Rect Unit => new(0f, 0f, 1f, 1f);

    /// <summary>The smallest x.</summary>
    public float X { get; }

    /// <summary>The smallest y.</summary>
    public float Y { get; }

    /// <summary>The extent along x (may be negative for a flipped rectangle).</summary>
    public float Width { get; }

    /// <summary>The extent along y (may be negative for a flipped rectangle).</summary>
    public float Height { get; }

    /// <summary>Same as <see cref="X"/>.</summary>
    public float XMin => X;

    /// <summary>Same as <see cref="Y"/>.</summary>
    public float YMin => Y;

    /// <summary><see cref="X"/> + <see cref="Width"/>.</summary>
    public float XMax => X + Width;

    /// <summary><see cref="Y"/> + <see cref="Height"/>.</summary>
    public float YMax => Y + Height;

    /// <summary>The corner with the smallest coordinates.</summary>
    public Vector2 Min => new(X, Y);

    /// <summary>The corner with the largest coordinates.</summary>
    public Vector2 Max => new(XMax, YMax);

    /// <summary>The size as a vector.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>The middle point.</summary>
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when the rectangle covers no area.</summary>
    public bool IsEmpty => !(Width > 0f) || !(Height > 0f);

    /// <summary>The rectangle spanning two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin);
        float y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax);
        float y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether <paramref name="point"/> lies inside (edges at the minimum included, at the maximum excluded).</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;

    /// <summary>Whether both rectangles have the same corner and size.</summary>
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    /// <summary>Whether the rectangles differ.</summary>
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <inheritdoc />
    public bool Equals(Rect other) => X.Equals(other.X) && Y.Equals(other.Y) && Width.Equals(other.Width) && Height.Equals(other.Height);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Rect other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    /// <summary>"(x, y, w × h)" with two decimals.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X:F2}, {Y:F2}, {Width:F2} x {Height:F2})");
}
