namespace Crease.ContentBuilder.Geometry;

/// <summary>
/// Builds an outline from lines and curves, flattened finely enough that the mesher can resample it at the
/// cloth's vertex spacing without cutting corners.
/// </summary>
internal sealed class PathBuilder
{
    private const double Step = 0.003;
    private readonly List<Point2> _points = [];

    public PathBuilder(double x, double z)
    {
        _points.Add(new Point2(x, z));
    }

    public Point2 Current => _points[^1];

    public IReadOnlyList<Point2> Points => _points;

    public PathBuilder LineTo(double x, double z)
    {
        _points.Add(new Point2(x, z));
        return this;
    }

    public PathBuilder QuadTo(double cx, double cz, double x, double z)
    {
        Point2 p0 = Current;
        var c = new Point2(cx, cz);
        var p1 = new Point2(x, z);
        int n = Segments(Point2.Distance(p0, c) + Point2.Distance(c, p1));
        for (int i = 1; i <= n; i++)
        {
            double t = (double)i / n;
            double u = 1 - t;
            _points.Add((p0 * (u * u)) + (c * (2 * u * t)) + (p1 * (t * t)));
        }

        return this;
    }

    public PathBuilder CubicTo(double c1x, double c1z, double c2x, double c2z, double x, double z)
    {
        Point2 p0 = Current;
        var c1 = new Point2(c1x, c1z);
        var c2 = new Point2(c2x, c2z);
        var p1 = new Point2(x, z);
        int n = Segments(Point2.Distance(p0, c1) + Point2.Distance(c1, c2) + Point2.Distance(c2, p1));
        for (int i = 1; i <= n; i++)
        {
            double t = (double)i / n;
            double u = 1 - t;
            _points.Add((p0 * (u * u * u)) + (c1 * (3 * u * u * t)) + (c2 * (3 * u * t * t)) + (p1 * (t * t * t)));
        }

        return this;
    }

    /// <summary>An arc around (cx, cz) from angle a0 to a1 (degrees, counter-clockwise when positive); the current point is replaced by the arc's start.</summary>
    public PathBuilder Arc(double cx, double cz, double r, double a0, double a1)
    {
        int n = Math.Max(4, Segments(Math.Abs(a1 - a0) * Math.PI / 180 * r));
        for (int i = 0; i <= n; i++)
        {
            double a = (a0 + ((a1 - a0) * i / n)) * Math.PI / 180;
            var p = new Point2(cx + (r * Math.Cos(a)), cz + (r * Math.Sin(a)));
            if (i == 0 && Point2.Distance(p, Current) < 1e-6)
            {
                continue;
            }

            _points.Add(p);
        }

        return this;
    }

    /// <summary>Goes through a function's samples, for outlines given as z(x) or x(z).</summary>
    public PathBuilder Follow(Func<double, Point2> f, double t0, double t1, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            Point2 p = f(t0 + ((t1 - t0) * i / n));
            if (i == 0 && Point2.Distance(p, Current) < 1e-6)
            {
                continue;
            }

            _points.Add(p);
        }

        return this;
    }

    public Polygon Close() => new(_points);

    /// <summary>
    /// Closes a right half that runs from the centre line down to the centre line by adding its mirror image:
    /// most garments are symmetric about x = 0.
    /// </summary>
    public Polygon MirrorClose()
    {
        var all = new List<Point2>(_points);
        for (int i = _points.Count - 2; i >= 1; i--)
        {
            all.Add(new Point2(-_points[i].X, _points[i].Z));
        }

        return new Polygon(all);
    }

    private static int Segments(double length) => Math.Max(2, (int)Math.Ceiling(length / Step));
}
