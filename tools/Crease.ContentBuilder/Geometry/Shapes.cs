/*
 * Turns a few dimensions into Polygon outlines, without any shared state. Straight shapes,
 * ellipses and bands compute their points directly, while the rounded rectangle and the heart
 * chain PathBuilder calls, each continuing from the last point added. Band shapes walk one side
 * forwards and the other backwards to form a single loop. The Polygon constructor finally drops
 * doubled points, so a shape may end where it began.
 */
namespace Crease.ContentBuilder.Geometry;

/// <summary>Ready-made shapes for outlines, prints and patches.</summary>
internal static class Shapes
{
    public static Polygon Rect(double x0, double z0, double x1, double z1) =>
        new([new(x0, z0), new(x1, z0), new(x1, z1), new(x0, z1)]);

    /// <summary>A band across the whole table between two depths: clipped to the garment by the mesher.</summary>
    public static Polygon BandZ(double z0, double z1) => Rect(-1, z0, 1, z1);

    public static Polygon BandX(double x0, double x1) => Rect(x0, -1, x1, 1);

    public static Polygon RoundedRect(double cx, double cz, double w, double h, double r)
    {
        double x0 = cx - (w / 2), x1 = cx + (w / 2), z0 = cz - (h / 2), z1 = cz + (h / 2);
        // Starts at the first arc's own start, which Arc then skips. The later arcs begin away
        // from the current point, and the jump to them draws the straight sides; closing the
        // polygon draws the last one. With r = 0 each arc collapses onto its corner and Polygon
        // removes the repeats, leaving a plain rectangle.
        var b = new PathBuilder(x1 - r, z0);
        b.Arc(x1 - r, z0 + r, r, -90, 0);
        b.Arc(x1 - r, z1 - r, r, 0, 90);
        b.Arc(x0 + r, z1 - r, r, 90, 180);
        b.Arc(x0 + r, z0 + r, r, 180, 270);
        return b.Close();
    }

    public static Polygon Circle(double cx, double cz, double r) => Ellipse(cx, cz, r, r, 0);

    public static Polygon Ellipse(double cx, double cz, double rx, double rz, double rotationDeg)
    {
        // Aims at edges of about 0.003, judged by a circle of the larger radius: 0.05 gives 314.2
        // / 3 = 104.7, so 105 points. The clamp takes over below a radius of about 0.011 and above
        // about 0.122.
        int n = Math.Clamp((int)Math.Ceiling(2 * Math.PI * Math.Max(rx, rz) / 0.003), 24, 256);
        double rot = rotationDeg * Math.PI / 180;
        var pts = new Point2[n];
        for (int i = 0; i < n; i++)
        {
            double a = 2 * Math.PI * i / n;
            double x = rx * Math.Cos(a), z = rz * Math.Sin(a);
            pts[i] = new Point2(cx + (x * Math.Cos(rot)) - (z * Math.Sin(rot)), cz + (x * Math.Sin(rot)) + (z * Math.Cos(rot)));
        }

        return new Polygon(pts);
    }

    public static Polygon Star(double cx, double cz, double rOuter, double rInner, int points, double rotationDeg = 0)
    {
        var pts = new Point2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Tips fall on even indices and notches on odd ones, starting with a tip at 90
            // degrees, towards +z. Five points give steps of 36 degrees: tip at 90, notch at 126,
            // tip at 162.
            double a = (90 + rotationDeg + (180.0 * i / points)) * Math.PI / 180;
            double r = i % 2 == 0 ? rOuter : rInner;
            pts[i] = new Point2(cx + (r * Math.Cos(a)), cz + (r * Math.Sin(a)));
        }

        return new Polygon(pts);
    }

    /// <summary>A heart with its point down, size = its width.</summary>
    public static Polygon Heart(double cx, double cz, double size)
    {
        double s = size / 2;
        // Runs from the bottom point up the right side, over the right lobe to the notch at cz +
        // 0.55 s, then back through the same control points mirrored in x. A change to one half
        // needs the same change in the other.
        var b = new PathBuilder(cx, cz - s);
        b.CubicTo(cx + (s * 0.55), cz - (s * 0.45), cx + (s * 1.05), cz + (s * 0.05), cx + (s * 0.95), cz + (s * 0.45));
        b.CubicTo(cx + (s * 0.85), cz + (s * 0.95), cx + (s * 0.2), cz + (s * 1.0), cx, cz + (s * 0.55));
        b.CubicTo(cx - (s * 0.2), cz + (s * 1.0), cx - (s * 0.85), cz + (s * 0.95), cx - (s * 0.95), cz + (s * 0.45));
        b.CubicTo(cx - (s * 1.05), cz + (s * 0.05), cx - (s * 0.55), cz - (s * 0.45), cx, cz - s);
        return b.Close();
    }

    /// <summary>A quadrilateral band along the segment a-b, reaching <paramref name="inward"/> to its left and <paramref name="outward"/> to its right.</summary>
    public static Polygon Strip(Point2 a, Point2 b, double inward, double outward, double extend = 0)
    {
        // Needs a and b to differ, as the direction would otherwise be zero. For a = (0, 0), b =
        // (1, 0), inward 0.1 and outward 0.02, n is (0, 1) and the band spans z from -0.02 to 0.1.
        Point2 d = (b - a).Normalized();
        Point2 n = d.Perpendicular;
        Point2 a2 = a - (d * extend);
        Point2 b2 = b + (d * extend);
        return new Polygon([a2 - (n * outward), b2 - (n * outward), b2 + (n * inward), a2 + (n * inward)]);
    }

    /// <summary>A band of given thickness around a polyline, closed at its ends with square caps.</summary>
    public static Polygon Thick(IReadOnlyList<Point2> line, double halfWidth)
    {
        var left = new List<Point2>();
        var right = new List<Point2>();
        for (int i = 0; i < line.Count; i++)
        {
            // Clamping the indices lets the end points use their only segment, while inner points
            // take the direction between both neighbours. The offset is not lengthened at bends:
            // between equal segments at a right angle, the corner lies only about 0.71 halfWidth
            // from each segment's line.
            Point2 prev = line[Math.Max(0, i - 1)];
            Point2 next = line[Math.Min(line.Count - 1, i + 1)];
            Point2 n = (next - prev).Normalized().Perpendicular;
            left.Add(line[i] + (n * halfWidth));
            right.Add(line[i] - (n * halfWidth));
        }

        // Reversed so the outline returns along the right side; otherwise the two long sides would
        // be joined crosswise.
        right.Reverse();
        left.AddRange(right);
        return new Polygon(left);
    }

    /// <summary>A zigzag band across the garment: the Nordic-knit motif.</summary>
    public static Polygon Zigzag(double zCentre, double amplitude, double period, double thickness)
    {
        var top = new List<Point2>();
        var bottom = new List<Point2>();
        // Covers x from -1 to at least 1 with one spare tooth. A period of 0.1 gives 21 teeth, so
        // 42 half steps ending at x = 1.1.
        int teeth = (int)Math.Ceiling(2.0 / period) + 1;
        for (int i = 0; i <= teeth * 2; i++)
        {
            double x = -1 + (i * period / 2);
            double z = zCentre + ((i % 2 == 0) ? amplitude : -amplitude);
            top.Add(new Point2(x, z + (thickness / 2)));
            bottom.Add(new Point2(x, z - (thickness / 2)));
        }

        bottom.Reverse();
        top.AddRange(bottom);
        return new Polygon(top);
    }

    /// <summary>A wavy band across the garment (sea waves).</summary>
    public static Polygon Wave(double zCentre, double amplitude, double period, double thickness, double phase = 0)
    {
        var top = new List<Point2>();
        var bottom = new List<Point2>();
        int n = 400;
        for (int i = 0; i <= n; i++)
        {
            // Spans x from -0.5 to 0.5 in steps of 0.0025, half the reach of Zigzag. The thickness
            // is measured along z, so steep stretches look thinner.
            double x = -0.5 + (i / (double)n);
            double z = zCentre + (amplitude * Math.Sin((2 * Math.PI * x / period) + phase));
            top.Add(new Point2(x, z + (thickness / 2)));
            bottom.Add(new Point2(x, z - (thickness / 2)));
        }

        bottom.Reverse();
        top.AddRange(bottom);
        return new Polygon(top);
    }

    /// <summary>A triangle, for rays and bunting.</summary>
    public static Polygon Triangle(Point2 a, Point2 b, Point2 c) => new([a, b, c]);
}
