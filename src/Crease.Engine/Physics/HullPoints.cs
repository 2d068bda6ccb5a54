using System.Numerics;

namespace Crease.Engine.Physics;

// The points a mesh hull is tested on: the distinct finite points of the source and, for a cloud of more
// than 64, only those extreme in one of 256 directions spread evenly over the sphere (and the six axes). A
// support query scans every point, so an iron part of 2000 vertices would cost over ten times what its
// ~150 outer points do; the points dropped are hull vertices extreme only within a sliver of directions,
// which moves the surface inwards by at most about 1 % of the part's size (0.9 % on the irons shipped).
internal sealed class HullPoints
{
    private const int ReduceAbove = 64;
    private const int DirectionCount = 256;

    private static readonly Vector3[] Directions = SpreadDirections(DirectionCount);

    private HullPoints(Vector3[] points, Vector3 min, Vector3 max, int version)
    {
        Points = points;
        Min = min;
        Max = max;
        Version = version;
    }

    public Vector3[] Points { get; }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public int Version { get; }

    public static HullPoints From(ReadOnlySpan<Vector3> source, int version)
    {
        HashSet<Vector3> distinct = new(source.Length);
        Vector3 min = new(float.PositiveInfinity);
        Vector3 max = new(float.NegativeInfinity);
        foreach (Vector3 p in source)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && distinct.Add(p))
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        if (distinct.Count == 0)
        {
            return new HullPoints([], Vector3.Zero, Vector3.Zero, version);
        }

        Vector3[] points = [.. distinct];
        return new HullPoints(points.Length > ReduceAbove ? Outer(points) : points, min, max, version);
    }

    private static Vector3[] Outer(Vector3[] points)
    {
        bool[] keep = new bool[points.Length];
        int kept = 0;
        foreach (Vector3 d in Directions)
        {
            int best = 0;
            float bestDot = Vector3.Dot(points[0], d);
            for (int i = 1; i < points.Length; i++)
            {
                float dot = Vector3.Dot(points[i], d);
                if (dot > bestDot)
                {
                    bestDot = dot;
                    best = i;
                }
            }

            if (!keep[best])
            {
                keep[best] = true;
                kept++;
            }
        }

        Vector3[] outer = new Vector3[kept];
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            if (keep[i])
            {
                outer[n++] = points[i];
            }
        }

        return outer;
    }

    // A Fibonacci lattice: near-even coverage of the sphere, the six axis directions added so a box-like
    // part keeps its faces exactly.
    private static Vector3[] SpreadDirections(int count)
    {
        Vector3[] directions = new Vector3[count + 6];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - ((i + 0.5f) * 2f / count);
            float r = MathF.Sqrt(1f - (y * y));
            float a = golden * i;
            directions[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }

        directions[count] = Vector3.UnitX;
        directions[count + 1] = -Vector3.UnitX;
        directions[count + 2] = Vector3.UnitY;
        directions[count + 3] = -Vector3.UnitY;
        directions[count + 4] = Vector3.UnitZ;
        directions[count + 5] = -Vector3.UnitZ;
        return directions;
    }
}
