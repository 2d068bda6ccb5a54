using System.Numerics;

namespace Crease.Engine.Graphics;

/// <summary>
/// Signed distances in pixels (negative inside, positive outside) of simple 2D shapes: the building blocks
/// of sprites drawn in code, whose edges are anti-aliased by turning the distance into coverage.
/// </summary>
public static class Sdf
{
    /// <summary>Distance to a circle.</summary>
    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    /// <summary>Distance to a ring of the given stroke thickness.</summary>
    public static float Ring(Vector2 p, Vector2 center, float radius, float thickness) => MathF.Abs(Circle(p, center, radius)) - (thickness * 0.5f);

    /// <summary>Approximate distance to an axis-aligned ellipse (exact on its axes).</summary>
    public static float Ellipse(Vector2 p, Vector2 center, Vector2 radii)
    {
        // Scaled circle: exact on the axes, close enough elsewhere for a one-pixel edge.
        Vector2 q = (p - center) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>Distance to a box with rounded corners.</summary>
    public static float RoundedBox(Vector2 p, Vector2 center, Vector2 halfSize, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(halfSize.X, halfSize.Y));
        Vector2 q = Vector2.Abs(p - center) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to an axis-aligned box.</summary>
    public static float Box(Vector2 p, Vector2 center, Vector2 halfSize) => RoundedBox(p, center, halfSize, 0f);

    /// <summary>Distance to a stroke from <paramref name="a"/> to <paramref name="b"/> of the given width, with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - (width * 0.5f);
    }

    /// <summary>Exact distance to a simple polygon of any winding.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>Distance to a heart with its tip at the origin and its lobes towards +y, about 1.2 wide and 1.1 high.</summary>
    public static float Heart(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1f)
        {
            return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - (MathF.Sqrt(2f) / 4f);
        }

        float a = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
        float m = 0.5f * MathF.Max(p.X + p.Y, 0f);
        float b = Vector2.DistanceSquared(p, new Vector2(m, m));
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }

    /// <summary>The union of two shapes.</summary>
    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>Shape <paramref name="a"/> with shape <paramref name="b"/> cut away.</summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    /// <summary>The intersection of two shapes.</summary>
    public static float Intersect(float a, float b) => MathF.Max(a, b);
}
