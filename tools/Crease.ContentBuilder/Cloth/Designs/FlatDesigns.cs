/*
 * Builds the flat household cloths, each as an outline in x-z coordinates plus coats of paint. A
 * public method computes its polygons, passes them to a DesignBuilder and returns what Build
 * gives; the methods share no state and can be called in any order. Within one design the order of
 * Paint and PaintWhere calls matters, because a later coat lies over an earlier one. Bands often
 * run past the edge of the cloth, so that no strip of base colour is left at the hem. MirrorX and
 * MirrorZ save writing symmetric shapes twice.
 */
using Crease.ContentBuilder.Geometry;

namespace Crease.ContentBuilder.Cloth.Designs;

/// <summary>Household textiles: squares and rectangles made recognisable by their weaves and prints.</summary>
internal static class FlatDesigns
{
    public static ClothDesign Napkin()
    {
        // A stripe is 2 * band = 0.062 wide and repeats every 0.124, so stripes and gaps are
        // equal. Five stripes centred on 0 end at 0.248 + 0.031 = 0.279, inside the edge at 0.31.
        const double half = 0.31, period = 0.124, band = 0.031;
        var vertical = new List<Polygon>();
        var horizontal = new List<Polygon>();
        for (int k = -2; k <= 2; k++)
        {
            vertical.Add(Shapes.BandX((k * period) - band, (k * period) + band));
            horizontal.Add(Shapes.BandZ((k * period) - band, (k * period) + band));
        }

        // Tells whether a coordinate lies in a stripe, and must agree with the bands built above.
        // The remainder is near 0 just above a stripe's centre and near period just below it: v =
        // 0.1 gives 0.1 > 0.093, so it is in the stripe around 0.124.
        bool InBand(double v)
        {
            double m = Math.Abs(v) % period;
            return (m < band || m > period - band) && Math.Abs(v) < (2 * period) + band;
        }

        // The crossings are painted last so that they cover both sets of stripes. Their rule comes
        // without border shapes because its edges already lie on the edges of the bands.
        return new DesignBuilder("Napkin", "Gingham napkin", Palette.Cream, Palette.Pink, Palette.Rose)
            .Outline(Shapes.RoundedRect(0, 0, 2 * half, 2 * half, 0.02))
            .Paint(1, vertical)
            .Paint(1, horizontal)
            .PaintWhere(2, p => InBand(p.X) && InBand(p.Z))
            .Build();
    }

    public static ClothDesign BathTowel()
    {
        // The end bands start 0.045 inside the hems, at 0.695, clear of the outermost stripe,
        // which stops at 0.665.
        const double hx = 0.34, hz = 0.74;
        return new DesignBuilder("BathTowel", "Bath towel", Palette.Aqua, Palette.White, Palette.DeepAqua)
            .Outline(Shapes.RoundedRect(0, 0, 2 * hx, 2 * hz, 0.035))
            .Paint(2, Shapes.BandZ(hz - 0.045, 1), Shapes.BandZ(-1, -hz + 0.045))
            .Paint(1, MirrorZ(Shapes.BandZ(0.50, 0.56), Shapes.BandZ(0.59, 0.62), Shapes.BandZ(0.65, 0.665)))
            .Build();
    }

    public static ClothDesign TeaTowel()
    {
        const double hx = 0.28, top = 0.46, bottom = -0.48;
        // Runs down the right side, along the bottom and up the left, then over a hanging loop
        // 0.07 wide. The arc goes from 180 to 0 degrees so that it starts where the left side of
        // the loop ends, at (-0.035, 0.52).
        Polygon outline = new PathBuilder(0.035, top)
            .LineTo(hx, top)
            .LineTo(hx, bottom)
            .LineTo(-hx, bottom)
            .LineTo(-hx, top)
            .LineTo(-0.035, top)
            .LineTo(-0.035, 0.52)
            .Arc(0, 0.52, 0.035, 180, 0)
            .Close();
        Polygon hole = Shapes.Circle(0, 0.515, 0.014);
        // The cross bands are written out for each end because top and bottom are not symmetric
        // about z = 0. Both wide ones sit 0.08 from their hem: 0.46 - 0.38 and 0.48 - 0.40. The
        // band from top - 0.005 upwards colours the loop.
        return new DesignBuilder("TeaTowel", "Tea towel", Palette.Cream, Palette.Denim, Palette.Red)
            .Outline(outline, hole)
            .Paint(1, MirrorX(Shapes.BandX(0.195, 0.235)))
            .Paint(1, Shapes.BandZ(0.34, 0.38), Shapes.BandZ(-0.40, -0.36), Shapes.BandZ(top - 0.005, 1))
            .Paint(2, MirrorX(Shapes.BandX(0.165, 0.18)))
            .Paint(2, Shapes.BandZ(0.315, 0.33), Shapes.BandZ(-0.35, -0.335))
            .Build();
    }

    public static ClothDesign Pillowcase()
    {
        const double hx = 0.33, hz = 0.55, flange = 0.05;
        Polygon inner = Shapes.Rect(-hx + flange, -hz + flange, hx - flange, hz - flange);
        var stars = new List<Polygon>();
        for (int row = 0; row < 5; row++)
        {
            // Rows run from z = -0.36 to 0.36 and alternate two and three stars, so that
            // neighbouring rows are staggered. The outermost star reaches x = 0.19 + 0.05 = 0.24,
            // short of the flange at 0.28.
            double z = -0.36 + (row * 0.18);
            double[] xs = row % 2 == 0 ? [-0.13, 0.13] : [-0.19, 0, 0.19];
            for (int i = 0; i < xs.Length; i++)
            {
                stars.Add(Shapes.Star(xs[i], z, 0.05, 0.022, 5, ((row * 3) + i) % 3 * 12 - 12));
            }
        }

        // The rule selects the frame outside the inner rectangle, while the rectangle itself is
        // passed as the border where the colour changes.
        return new DesignBuilder("Pillowcase", "Pillowcase", Palette.Lavender, Palette.DeepLavender, Palette.Lemon)
            .Outline(Shapes.RoundedRect(0, 0, 2 * hx, 2 * hz, 0.012))
            .PaintWhere(1, p => !inner.Contains(p), inner)
            .Paint(2, stars)
            .Build();
    }

    public static ClothDesign BeachTowel()
    {
        const double hx = 0.35, hz = 0.76;
        var sun = new List<Polygon> { Shapes.Circle(0, 0.40, 0.12) };
        for (int i = 0; i < 12; i++)
        {
            // Rays point at 15, 45, ... 345 degrees. Each has its base 0.145 from the centre,
            // leaving a gap of 0.025 around the disc of radius 0.12, and its tip at 0.215.
            double a = (i * 30 + 15) * Math.PI / 180;
            var dir = new Point2(Math.Cos(a), Math.Sin(a));
            var side = dir.Perpendicular * 0.028;
            var centre = new Point2(0, 0.40);
            sun.Add(Shapes.Triangle(centre + (dir * 0.145) + side, centre + (dir * 0.145) - side, centre + (dir * 0.215)));
        }

        // The shapes overlap on purpose: a coat without a rule covers a point that is inside any
        // of its shapes, so they read as two clouds.
        Polygon[] cloud =
        [
            Shapes.Circle(-0.19, 0.06, 0.045),
            Shapes.Circle(-0.13, 0.09, 0.062),
            Shapes.Circle(-0.065, 0.065, 0.045),
            Shapes.RoundedRect(-0.13, 0.045, 0.16, 0.05, 0.02),
            Shapes.Circle(0.20, 0.62, 0.035),
            Shapes.Circle(0.245, 0.645, 0.045),
            Shapes.Circle(0.29, 0.625, 0.035),
            Shapes.RoundedRect(0.245, 0.605, 0.11, 0.035, 0.015),
        ];
        return new DesignBuilder("BeachTowel", "Beach towel", Palette.Sky, Palette.Lemon, Palette.White)
            .Outline(Shapes.RoundedRect(0, 0, 2 * hx, 2 * hz, 0.03))
            .Paint(1, sun)
            .Paint(2, cloud)
            .Paint(2, Shapes.Wave(-0.25, 0.025, 0.17, 0.035), Shapes.Wave(-0.43, 0.025, 0.17, 0.035, 1.5), Shapes.Wave(-0.61, 0.025, 0.17, 0.035, 3))
            .Build();
    }

    /// <summary>A knitted scarf lying in a loose S, fringed at both ends.</summary>
    public static ClothDesign Scarf()
    {
        const double halfWidth = 0.13, length = 0.64, sway = 0.1, fringe = 0.07;
        Point2 Centre(double t) => new(sway * Math.Sin(Math.PI * t), length * t);
        // This is the normalised derivative of Centre, so a change to the curve must be made in
        // both. Side relies on it to keep the width even through the bends.
        Point2 Tangent(double t) => new Point2(sway * Math.PI * Math.Cos(Math.PI * t), length).Normalized();
        Point2 Side(double t, double offset) => Centre(t) + (Tangent(t).Perpendicular * offset);
        const int n = 160;
        var left = new List<Point2>();
        var right = new List<Point2>();
        for (int i = 0; i <= n; i++)
        {
            double t = -1 + (2.0 * i / n);
            right.Add(Side(t, -halfWidth));
            left.Add(Side(t, halfWidth));
        }

        // The contour must go round once without crossing itself: along one edge from t = -1 to 1,
        // across the far fringe, back along the other edge, then across the near fringe. That is
        // why left is reversed before it is appended, and why the fringes start from opposite
        // edges.
        var outline = new List<Point2>(right);
        outline.AddRange(Fringe(1, -halfWidth));
        left.Reverse();
        outline.AddRange(left);
        outline.AddRange(Fringe(-1, halfWidth));

        IEnumerable<Point2> Fringe(double t, double from)
        {
            const int tassels = 9;
            double pitch = 2 * halfWidth / tassels;
            // Multiplying by the sign of t turns the tangent outwards at either end, and dir leads
            // from the starting edge to the opposite one. So t must be -1 or 1 here, and from must
            // not be 0.
            Point2 c = Centre(t), tan = Tangent(t) * Math.Sign(t), nrm = Tangent(t).Perpendicular;
            double dir = -Math.Sign(from);
            for (int k = 0; k < tassels; k++)
            {
                // A tassel fills the middle 60% of its pitch of about 0.0289. With from = -0.13
                // the first spans -0.1242 to -0.1069, and the gaps between tassels are about
                // 0.0116.
                double a = from + (dir * ((k * pitch) + (pitch * 0.2)));
                double b = from + (dir * ((k * pitch) + (pitch * 0.8)));
                yield return c + (nrm * a);
                yield return c + (nrm * a) + (tan * fringe);
                yield return c + (nrm * b) + (tan * fringe);
                yield return c + (nrm * b);
            }
        }

        Polygon Band(double t0, double t1)
        {
            // Goes out along one side and back along the other, in eight steps so that the stripe
            // bends with the scarf. The offset of 0.2 exceeds the half width of 0.13, so the
            // stripe reaches both edges.
            var pts = new List<Point2>();
            for (int i = 0; i <= 8; i++)
            {
                pts.Add(Side(t0 + ((t1 - t0) * i / 8), -0.2));
            }

            for (int i = 8; i >= 0; i--)
            {
                pts.Add(Side(t0 + ((t1 - t0) * i / 8), 0.2));
            }

            return new Polygon(pts);
        }

        var wide = new List<Polygon>();
        var thin = new List<Polygon>();
        for (int k = -4; k <= 4; k++)
        {
            double t = k * 0.2;
            wide.Add(Band(t - 0.045, t + 0.045));
            thin.Add(Band(t + 0.085, t + 0.105));
        }

        // The end colour runs on to t = 1.2, which is 0.128 further in z and so takes in the
        // fringe of 0.07.
        wide.Add(Band(0.955, 1.2));
        wide.Add(Band(-1.2, -0.955));
        return new DesignBuilder("Scarf", "Striped scarf", Palette.Teal, Palette.White, Palette.Lemon)
            .Outline(new Polygon(outline))
            .Paint(1, wide)
            .Paint(2, thin)
            .Build();
    }

    public static ClothDesign Bandana()
    {
        const double half = 0.33;
        Polygon inner1 = Shapes.Rect(-half + 0.035, -half + 0.035, half - 0.035, half - 0.035);
        Polygon inner2 = Shapes.Rect(-half + 0.05, -half + 0.05, half - 0.05, half - 0.05);
        Polygon inner3 = Shapes.Rect(-half + 0.085, -half + 0.085, half - 0.085, half - 0.085);
        Polygon inner4 = Shapes.Rect(-half + 0.1, -half + 0.1, half - 0.1, half - 0.1);
        var dots = new List<Polygon>();
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            dots.Add(Shapes.Circle(0.15 * Math.Cos(a), 0.15 * Math.Sin(a), 0.02));
        }

        foreach (double x in new[] { -1.0, 1.0 })
        {
            foreach (double z in new[] { -1.0, 1.0 })
            {
                dots.Add(Shapes.Star(x * 0.17, z * 0.17, 0.045, 0.018, 4, 0));
            }
        }

        // Going inwards from the edge, the frame shows colour 1 up to 0.035, base up to 0.05,
        // colour 1 up to 0.085, colour 2 up to 0.1, then base. The point (0.27, 0) is 0.06 in, so
        // it gets colour 1. In the middle, the star of radius 0.07 must follow the disc of radius
        // 0.085, or the disc would hide it.
        return new DesignBuilder("Bandana", "Bandana", Palette.Red, Palette.White, Palette.Navy)
            .Outline(Shapes.RoundedRect(0, 0, 2 * half, 2 * half, 0.01))
            .PaintWhere(1, p => !inner1.Contains(p) || (inner2.Contains(p) && !inner3.Contains(p)), inner1, inner2, inner3)
            .PaintWhere(2, p => inner3.Contains(p) && !inner4.Contains(p), inner4)
            .Paint(1, dots)
            .Paint(2, Shapes.Circle(0, 0, 0.085))
            .Paint(1, Shapes.Star(0, 0, 0.07, 0.03, 8, 0))
            .Build();
    }

    /// <summary>
    /// Returns the given shapes followed by their reflections in z = 0. Pass shapes from one side
    /// only, since one that crosses the axis would overlap its own copy.
    /// </summary>
    private static Polygon[] MirrorZ(params Polygon[] shapes)
    {
        var all = new List<Polygon>(shapes);
        foreach (Polygon s in shapes)
        {
            all.Add(s.Transformed(p => new Point2(p.X, -p.Z)));
        }

        return all.ToArray();
    }

    private static Polygon[] MirrorX(params Polygon[] shapes)
    {
        var all = new List<Polygon>(shapes);
        foreach (Polygon s in shapes)
        {
            all.Add(s.MirroredX());
        }

        return all.ToArray();
    }
}
