/*
 * Draws the long garments, each as an outline path plus paint layers given to DesignBuilder.
 * Symmetrical pieces trace only the right half, from x = 0 back to x = 0, and MirrorClose adds the
 * left; the sock and the mitt trace the whole edge and use Close. Paint shapes often run far past
 * the cloth, because the outline clips them. Later layers cover earlier ones, so the order of the
 * Paint calls is part of each design, and each colour must remain visible or the mesher throws.
 */
using Crease.ContentBuilder.Geometry;

namespace Crease.ContentBuilder.Cloth.Designs;

/// <summary>Trousers, skirts, dresses and other long pieces, waist (or opening) away from the camera (+z).</summary>
internal static class BottomDesigns
{
    public static ClothDesign Trousers()
    {
        // Goes down the outer leg, across the hem and up the inner leg to the crotch at z = 0.20.
        // The inner hem corner at x = 0.075 leaves a gap of 0.15 between the mirrored legs.
        Polygon outline = new PathBuilder(0, 0.72)
            .LineTo(0.26, 0.72)
            .QuadTo(0.29, 0.55, 0.30, 0.38)
            .LineTo(0.29, -0.76)
            .LineTo(0.075, -0.76)
            .LineTo(0.02, 0.15)
            .QuadTo(0.0, 0.20, 0, 0.20)
            .MirrorClose();
        var loops = new List<Polygon>();
        foreach (double x in new[] { -0.20, -0.07, 0.07, 0.20 })
        {
            // Reaches from below the waistband's edge at 0.655 to above the waist at 0.72, so each
            // loop crosses the whole band.
            loops.Add(Shapes.Rect(x - 0.012, 0.63, x + 0.012, 0.74));
        }

        // Only the curve from (0.16, 0.66) outwards is meant to show as the pocket opening; the
        // other sides lie under the waistband's colour or off the cloth.
        Polygon pocket = new PathBuilder(0.16, 0.8)
            .LineTo(0.16, 0.66)
            .QuadTo(0.19, 0.50, 0.40, 0.46)
            .LineTo(0.40, 0.8)
            .Close();
        Polygon fly = Shapes.Thick(new PathBuilder(0.0, 0.66).LineTo(0.05, 0.66).LineTo(0.05, 0.36).QuadTo(0.05, 0.30, 0.0, 0.27).Points, 0.007);
        // The loops come after the waistband so that they lie on top of it. The band up to -0.71
        // leaves a cuff 0.05 high above the hem at -0.76.
        return new DesignBuilder("Trousers", "Jeans", Palette.Denim, Palette.LightDenim, Palette.Tangerine)
            .Outline(outline)
            .Paint(1, Shapes.BandZ(0.655, 1), pocket, pocket.MirroredX(), Shapes.BandZ(-1, -0.71))
            .Paint(2, loops)
            .Paint(2, fly, Shapes.Circle(0, 0.69, 0.014))
            .Build();
    }

    public static ClothDesign Shorts()
    {
        Polygon outline = new PathBuilder(0, 0.42)
            .LineTo(0.30, 0.42)
            .QuadTo(0.33, 0.25, 0.345, 0.05)
            .LineTo(0.36, -0.38)
            .LineTo(0.05, -0.42)
            .LineTo(0.02, -0.10)
            .QuadTo(0.0, -0.06, 0, -0.06)
            .MirrorClose();
        var cords = new List<Polygon>();
        foreach (double side in new[] { -1.0, 1.0 })
        {
            cords.Add(Shapes.Thick([new(side * 0.03, 0.37), new(side * 0.04, 0.28), new(side * 0.06, 0.20)], 0.0065));
            cords.Add(Shapes.Circle(side * 0.062, 0.19, 0.013));
        }

        // Starts at 0.36, just inside the waistband that begins at 0.35, and ends below the hem,
        // so no base colour shows at either end.
        Polygon stripe = Shapes.Thick([new(0.30, 0.36), new(0.318, 0.05), new(0.33, -0.40)], 0.013);
        // Uses the same two corner points as the outline's hem edge; move them together.
        Polygon hem = Shapes.Strip(new Point2(0.36, -0.38), new Point2(0.05, -0.42), 0.04, 0.05, 0.03);
        // The cords start at 0.37 in the waistband and share its sub-mesh, so they run into it
        // without a border. Painting them last keeps them above the base.
        return new DesignBuilder("Shorts", "Sports shorts", Palette.Mint, Palette.White, Palette.Teal)
            .Outline(outline)
            .Paint(1, Shapes.BandZ(0.35, 1))
            .Paint(2, stripe, stripe.MirroredX(), hem, hem.MirroredX())
            .Paint(1, cords)
            .Build();
    }

    public static ClothDesign Skirt()
    {
        // A parabola from -0.58 in the middle to -0.50 at x = 0.36. The side seam ends at
        // Hem(0.36), where Follow takes over, so the path has no step.
        static double Hem(double x) => -0.58 + (0.08 * (x / 0.36) * (x / 0.36));
        Polygon outline = new PathBuilder(0, 0.50)
            .LineTo(0.21, 0.50)
            .QuadTo(0.27, 0.10, 0.36, Hem(0.36))
            .Follow(x => new Point2(x, Hem(x)), 0.36, 0, 40)
            .MirrorClose();
        var bands = new List<Polygon>();
        foreach (double x in new[] { -0.18, 0.0, 0.18 })
        {
            bands.Add(Shapes.BandX(x - 0.032, x + 0.032));
        }

        foreach (double z in new[] { 0.30, 0.06, -0.18, -0.42 })
        {
            bands.Add(Shapes.BandZ(z - 0.032, z + 0.032));
        }

        // Thin lines lie midway between the wide bands: 0.09 between 0 and 0.18, and 0.18 between
        // 0.06 and 0.30.
        var lines = new List<Polygon>();
        foreach (double x in new[] { -0.27, -0.09, 0.09, 0.27 })
        {
            lines.Add(Shapes.BandX(x - 0.007, x + 0.007));
        }

        foreach (double z in new[] { 0.18, -0.06, -0.30 })
        {
            lines.Add(Shapes.BandZ(z - 0.007, z + 0.007));
        }

        // The waistband from 0.44 covers the tartan, and the button sits at its mid-height, 0.47.
        // The shift turns the range -0.58 to 0.50 into -0.54 to 0.54, centred on z.
        return new DesignBuilder("Skirt", "Tartan skirt", Palette.Coral, Palette.DeepCoral, Palette.Lemon)
            .Outline(outline)
            .Paint(1, bands)
            .Paint(2, lines)
            .Paint(1, Shapes.BandZ(0.44, 1))
            .Paint(2, Shapes.Circle(0.16, 0.47, 0.014))
            .Shift(0, 0.04)
            .Build();
    }

    public static ClothDesign Dress()
    {
        // Rises from 0.50 in the middle to 0.62 at x = 0.09, where the inner edge of the strap
        // begins.
        static double Neck(double x) => 0.50 + (0.12 * (x / 0.09) * (x / 0.09));
        static double Hem(double x) => -0.70 + (0.08 * (x / 0.36) * (x / 0.36));
        // The sine is zero at each multiple of 0.072, which makes five scallops per half, each
        // dipping 0.022 below Hem. As 0.36 is such a multiple, the first point meets the end of
        // the side seam.
        static Point2 Scallop(double x) => new(x, Hem(x) - (0.022 * Math.Abs(Math.Sin(Math.PI * x / 0.072))));
        Polygon outline = new PathBuilder(0, Neck(0))
            .Follow(x => new Point2(x, Neck(x)), 0, 0.09, 20)
            .LineTo(0.09, 0.74)
            .LineTo(0.15, 0.74)
            .LineTo(0.15, 0.66)
            .QuadTo(0.16, 0.47, 0.215, 0.44)
            .QuadTo(0.20, 0.30, 0.185, 0.15)
            .QuadTo(0.26, -0.20, 0.36, Hem(0.36))
            .Follow(Scallop, 0.36, 0, 240)
            .MirrorClose();
        var dots = new List<Polygon>();
        for (int row = 0; row < 8; row++)
        {
            double z = 0.02 - (row * 0.095);
            // Odd rows start half a step further in. The limit of 0.37 leaves room for rounding in
            // the repeated addition, so even rows keep their seventh dot at 0.36, while odd rows
            // stop at 0.30.
            for (double x = row % 2 == 0 ? -0.36 : -0.30; x <= 0.37; x += 0.12)
            {
                dots.Add(Shapes.Circle(x, z, 0.021));
            }
        }

        // Both triangles have their tip at z = 0.155, the middle of the sash from 0.12 to 0.19,
        // and the circle covers the point where they meet.
        Polygon[] bow =
        [
            Shapes.Triangle(new(0, 0.155), new(-0.075, 0.205), new(-0.07, 0.105)),
            Shapes.Triangle(new(0, 0.155), new(0.075, 0.205), new(0.07, 0.105)),
            Shapes.Circle(0, 0.155, 0.02),
        ];
        return new DesignBuilder("Dress", "Summer dress", Palette.Pink, Palette.White, Palette.Rose)
            .Outline(outline)
            .Paint(1, Shapes.BandZ(0.12, 0.19))
            .Paint(1, dots)
            .Paint(2, bow)
            .Build();
    }

    public static ClothDesign Apron()
    {
        Polygon outline = new PathBuilder(0, 0.76)
            .Arc(0, 0.66, 0.10, 90, 0)
            .LineTo(0.135, 0.56)
            .QuadTo(0.14, 0.34, 0.24, 0.275)
            .LineTo(0.36, 0.28)
            .LineTo(0.36, 0.24)
            .LineTo(0.25, 0.235)
            .LineTo(0.30, -0.68)
            .QuadTo(0.30, -0.74, 0.24, -0.74)
            .LineTo(0, -0.74)
            .MirrorClose();
        // The even-odd test makes this a hole because it lies wholly within the outline; a part
        // sticking out would become cloth instead. Radius 0.07 inside 0.10 leaves a neck strap
        // 0.03 wide.
        Polygon hole = new PathBuilder(0, 0.73)
            .Arc(0, 0.66, 0.07, 90, 0)
            .LineTo(0.095, 0.59)
            .LineTo(0, 0.59)
            .MirrorClose();
        // The hearts use sub-mesh 0 to bring the base colour back on top of the pocket. The
        // rectangles from 0.245 outwards colour only the side ties.
        return new DesignBuilder("Apron", "Kitchen apron", Palette.Coral, Palette.White, Palette.Lemon)
            .Outline(outline, hole)
            .Paint(1, Shapes.RoundedRect(0, -0.22, 0.42, 0.24, 0.03))
            .Paint(2, Shapes.Rect(-0.006, -0.34, 0.006, -0.10))
            .Paint(0, Shapes.Heart(-0.10, -0.22, 0.09), Shapes.Heart(0.10, -0.22, 0.09))
            .Paint(2, Shapes.BandZ(0.53, 1), Shapes.Rect(0.245, 0.2, 1, 0.3), Shapes.Rect(-1, 0.2, -0.245, 0.3), Shapes.BandZ(-1, -0.695))
            .Build();
    }

    /// <summary>A long sock, foot to the right.</summary>
    public static ClothDesign Sock()
    {
        // The toe arc turns about (0.20, -0.55) from 90 to -90 degrees, so it starts at z = -0.40
        // and ends at -0.70, where the neighbouring lines lie.
        Polygon outline = new PathBuilder(-0.30, 0.74)
            .LineTo(0.04, 0.74)
            .LineTo(0.04, -0.22)
            .QuadTo(0.05, -0.38, 0.16, -0.40)
            .LineTo(0.20, -0.40)
            .Arc(0.20, -0.55, 0.15, 90, -90)
            .LineTo(-0.12, -0.70)
            .QuadTo(-0.30, -0.70, -0.30, -0.50)
            .Close();
        // Heel and toe are circles centred on or beyond the edge, so only the part over the cloth
        // shows. The shift moves the x range from -0.30 to 0.35 to nearly even sides.
        return new DesignBuilder("Sock", "Striped sock", Palette.Sky, Palette.White, Palette.Coral)
            .Outline(outline)
            .Paint(1, Shapes.BandZ(0.60, 1), Shapes.BandZ(0.42, 0.47), Shapes.BandZ(0.30, 0.35), Shapes.BandZ(0.18, 0.23))
            .Paint(2, Shapes.Circle(-0.30, -0.70, 0.21), Shapes.Circle(0.42, -0.55, 0.21))
            .Shift(-0.02, 0)
            .Build();
    }

    /// <summary>A quilted oven mitt, thumb to the left.</summary>
    public static ClothDesign OvenMitt()
    {
        // The arcs must start where the path stands: 0.075 + 0.205 = 0.28 for the hand, and 15
        // degrees on the thumb's circle lies within 0.002 of (-0.215, 0.28).
        Polygon outline = new PathBuilder(-0.21, -0.74)
            .LineTo(0.27, -0.74)
            .LineTo(0.28, 0.30)
            .Arc(0.075, 0.30, 0.205, 0, 180)
            .LineTo(-0.13, 0.12)
            .QuadTo(-0.13, 0.05, -0.17, 0.08)
            .LineTo(-0.215, 0.28)
            .Arc(-0.265, 0.265, 0.052, 15, 195)
            .LineTo(-0.33, 0.02)
            .QuadTo(-0.30, -0.22, -0.23, -0.36)
            .Close();
        var quilt = new List<Polygon>();
        // Each k gives two diagonals, x = c + z and x = c - z, which cross at z = 0. With c from
        // -1.32 to 1.32 they reach past every corner of the mitt.
        for (int k = -12; k <= 12; k++)
        {
            double c = k * 0.11;
            quilt.Add(new Polygon([new(c - 1 - 0.006, -1), new(c - 1 + 0.006, -1), new(c + 1 + 0.006, 1), new(c + 1 - 0.006, 1)]));
            quilt.Add(new Polygon([new(c + 1 - 0.006, -1), new(c + 1 + 0.006, -1), new(c - 1 + 0.006, 1), new(c - 1 - 0.006, 1)]));
        }

        // The cuff is painted after the quilting so that it hides the lines below z = -0.52.
        return new DesignBuilder("OvenMitt", "Oven mitt", Palette.Red, Palette.Cream, Palette.DeepCoral)
            .Outline(outline)
            .Paint(2, quilt)
            .Paint(1, Shapes.BandZ(-1, -0.52))
            .Shift(0.02, 0)
            .Build();
    }
}
