/*
 * Holds a closed outline as an array of points and answers whether a point lies inside it. The
 * constructor drops repeated points and computes the bounding box once, and Contains relies on
 * both. The transforms leave their instance unchanged: each maps the points and goes through the
 * constructor again, so the result has its own clean list and box.
 */
namespace Crease.ContentBuilder.Geometry;

/// <summary>A closed polygon (the last point joins the first) with its bounding box, for fast containment tests.</summary>
internal sealed class Polygon
{
    public Polygon(IReadOnlyList<Point2> points)
    {
        if (points.Count < 3)
        {
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        }

        var list = new List<Point2>(points.Count);
        foreach (Point2 p in points)
        {
            // Compares with the last point kept rather than the last one read, so a run of tiny
            // steps still yields a point once it has moved far enough.
            if (list.Count == 0 || Point2.Distance(list[^1], p) > 1e-9)
            {
                list.Add(p);
            }
        }

        // Paths such as a heart end on their starting point; the closing edge is implied, so the
        // repeat is removed.
        if (Point2.Distance(list[0], list[^1]) <= 1e-9)
        {
            list.RemoveAt(list.Count - 1);
        }

        Points = list.ToArray();
        MinX = MinZ = double.MaxValue;
        MaxX = MaxZ = double.MinValue;
        foreach (Point2 p in Points)
        {
            MinX = Math.Min(MinX, p.X);
            MaxX = Math.Max(MaxX, p.X);
            MinZ = Math.Min(MinZ, p.Z);
            MaxZ = Math.Max(MaxZ, p.Z);
        }
    }

    public Point2[] Points { get; }

    public double MinX { get; }

    public double MaxX { get; }

    public double MinZ { get; }

    public double MaxZ { get; }

    /// <summary>Even-odd containment: a point on the border may go either way.</summary>
    public bool Contains(Point2 p)
    {
        if (p.X < MinX || p.X > MaxX || p.Z < MinZ || p.Z > MaxZ)
        {
            return false;
        }

        bool inside = false;
        Point2[] pts = Points;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Point2 a = pts[i];
            Point2 b = pts[j];
            // Counts an edge only when its ends lie on different sides of p.Z, with an end exactly
            // at p.Z taken as not above. A corner the ray passes through therefore counts once,
            // and horizontal edges are skipped, which keeps the divisor below from being zero.
            if ((a.Z > p.Z) != (b.Z > p.Z))
            {
                double x = a.X + ((p.Z - a.Z) * (b.X - a.X) / (b.Z - a.Z));
                if (p.X < x)
                {
                    inside = !inside;
                }
            }
        }

        return inside;
    }

    public Polygon Transformed(Func<Point2, Point2> map)
    {
        var pts = new Point2[Points.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = map(Points[i]);
        }

        return new Polygon(pts);
    }

    public Polygon Translated(double dx, double dz) => Transformed(p => new Point2(p.X + dx, p.Z + dz));

    public Polygon MirroredX() => Transformed(p => new Point2(-p.X, p.Z));
}
