/*
 * Builds the upper-body garments as outlines with coats of paint. Each outline traces the right
 * half from the neck centre, round the sleeve or armhole, down to the hem at x = 0, and
 * MirrorClose supplies the left half. Trims such as cuffs and bindings reuse the outline's corner
 * coordinates as literals, so a change to one must be made in the other. Garments with a curved
 * neck define a local Neck function that shapes both the outline and the trim along it. Later
 * coats cover earlier ones, and designs that call Shift give their coordinates as they are before
 * it.
 */
using Crease.ContentBuilder.Geometry;

namespace Crease.ContentBuilder.Cloth.Designs;

/// <summary>Garments for the upper body, laid flat with the neck away from the camera (+z).</summary>
internal static class TopDesigns
{
    public static ClothDesign TShirt()
    {
        // The neckline height, lowest at the centre: 0.50 at x = 0 and 0.60 at x = 0.10, where the
        // shoulder begins. It must stay even in x, because the outline is mirrored and NeckRib
        // uses one end's height for both.
        static double Neck(double x) => 0.50 + (10 * x * x);
        Polygon outline = new PathBuilder(0, Neck(0))
            .Follow(x => new Point2(x, Neck(x)), 0, 0.10, 20)
            .LineTo(0.24, 0.55)
            .LineTo(0.36, 0.37)
            .LineTo(0.275, 0.30)
            .LineTo(0.238, 0.345)
            .LineTo(0.25, -0.33)
            .QuadTo(0.125, -0.365, 0, -0.36)
            .MirrorClose();
        // The two points are the corners of the sleeve opening in the outline above.
        Polygon cuff = Shapes.Strip(new Point2(0.275, 0.30), new Point2(0.36, 0.37), 0.1, 0.035, 0.05);
        // The garment spans about z = -0.36 to 0.60, whose middle is 0.12, so the shift of -0.12
        // centres it.
        return new DesignBuilder("TShirt", "T-shirt", Palette.Sky, Palette.White, Palette.Pink)
            .Outline(outline)
            .Paint(1, NeckRib(Neck, 0.16, 0.035), cuff, cuff.MirroredX(), Shapes.BandZ(-1, -0.31))
            .Paint(2, Shapes.Heart(0, 0.17, 0.20))
            .Shift(0, -0.12)
            .Build();
    }

    public static ClothDesign Shirt()
    {
        // After the shoulder the path goes down the outside of the sleeve to its opening at z =
        // -0.20, back up the inside to the armpit at (0.226, 0.35), and only then down the body.
        // This leaves a narrow gap between sleeve and body.
        Polygon outline = new PathBuilder(0, 0.66)
            .LineTo(0.085, 0.66)
            .LineTo(0.10, 0.63)
            .LineTo(0.23, 0.58)
            .QuadTo(0.31, 0.53, 0.33, 0.38)
            .LineTo(0.36, -0.20)
            .LineTo(0.28, -0.225)
            .LineTo(0.226, 0.35)
            .LineTo(0.215, -0.56)
            .CubicTo(0.20, -0.66, 0.10, -0.72, 0, -0.72)
            .MirrorClose();
        // The upper edge at 0.70 lies above the cloth's top at 0.66, so the collar fills the neck
        // completely. The two low points at z = 0.425 are its tips, with the opening between them.
        Polygon collar = new([
            new(-0.12, 0.70), new(0.12, 0.70), new(0.12, 0.62), new(0.085, 0.50), new(0.045, 0.425),
            new(0, 0.535), new(-0.045, 0.425), new(-0.085, 0.50), new(-0.12, 0.62),
        ]);
        Polygon cuff = Shapes.Strip(new Point2(0.28, -0.225), new Point2(0.36, -0.20), 0.065, 0.05, 0.04);
        var buttons = new List<Polygon>();
        // Gives seven buttons, from 0.40 down to -0.50. The next would be at -0.65, far enough
        // past the limit that rounding in the repeated subtraction cannot change the count.
        for (double z = 0.40; z > -0.60; z -= 0.15)
        {
            buttons.Add(Shapes.Circle(0, z, 0.0115));
        }

        // The pocket is given by centre and size, so it spans x 0.065 to 0.155 with its top at
        // 0.35. The strip painted last has the same width and straddles that top edge; move the
        // two together.
        return new DesignBuilder("Shirt", "Button-up shirt", Palette.Powder, Palette.White, Palette.Navy)
            .Outline(outline)
            .Paint(1, collar, Shapes.Rect(-0.02, -1, 0.02, 0.5), cuff, cuff.MirroredX(), Shapes.RoundedRect(0.11, 0.30, 0.09, 0.10, 0.01))
            .Paint(2, buttons)
            .Paint(2, Shapes.Rect(0.065, 0.345, 0.155, 0.36))
            .Build();
    }

    public static ClothDesign Hoodie()
    {
        // The step inwards from 0.225 to 0.21 at z = -0.60 marks the top of the waist rib, which
        // is where the hem band below starts.
        Polygon outline = new PathBuilder(0, 0.77)
            .CubicTo(0.10, 0.77, 0.175, 0.73, 0.18, 0.62)
            .LineTo(0.19, 0.56)
            .LineTo(0.24, 0.53)
            .QuadTo(0.31, 0.48, 0.33, 0.34)
            .LineTo(0.36, -0.30)
            .LineTo(0.28, -0.32)
            .LineTo(0.226, 0.30)
            .LineTo(0.225, -0.58)
            .LineTo(0.21, -0.60)
            .LineTo(0.21, -0.70)
            .LineTo(0, -0.70)
            .MirrorClose();
        Polygon cuff = Shapes.Strip(new Point2(0.28, -0.32), new Point2(0.36, -0.30), 0.06, 0.05, 0.04);
        Polygon pocket = new PathBuilder(-0.15, -0.46)
            .LineTo(0.15, -0.46)
            .QuadTo(0.10, -0.30, 0.11, -0.17)
            .LineTo(-0.11, -0.17)
            .QuadTo(-0.10, -0.30, -0.15, -0.46)
            .Close();
        var strings = new List<Polygon>();
        foreach (double side in new[] { -1.0, 1.0 })
        {
            // The cord starts at the rim of the hood opening and ends at z = 0.29, exactly at the
            // top of the tip, which is 0.04 high around z = 0.27.
            strings.Add(Shapes.Thick([new(side * 0.05, 0.52), new(side * 0.055, 0.40), new(side * 0.062, 0.29)], 0.0065));
            strings.Add(Shapes.RoundedRect(side * 0.062, 0.27, 0.02, 0.04, 0.008));
        }

        // Painting a smaller ellipse in colour 0 over the larger one in colour 1 brings the base
        // back and leaves a ring round the hood opening. The cords come after both, or their upper
        // ends would be covered.
        return new DesignBuilder("Hoodie", "Hoodie", Palette.Tangerine, Palette.Butter, Palette.White)
            .Outline(outline)
            .Paint(1, Shapes.Ellipse(0, 0.615, 0.115, 0.145, 0), pocket, cuff, cuff.MirroredX(), Shapes.BandZ(-1, -0.60))
            .Paint(0, Shapes.Ellipse(0, 0.60, 0.075, 0.11, 0))
            .Paint(2, strings)
            .Build();
    }

    public static ClothDesign Sweater()
    {
        static double Neck(double x) => 0.55 + (0.08 * (x / 0.11) * (x / 0.11));
        Polygon outline = new PathBuilder(0, Neck(0))
            .Follow(x => new Point2(x, Neck(x)), 0, 0.11, 20)
            .LineTo(0.24, 0.57)
            .QuadTo(0.31, 0.52, 0.33, 0.38)
            .LineTo(0.36, -0.30)
            .LineTo(0.28, -0.32)
            .LineTo(0.226, 0.33)
            .LineTo(0.225, -0.70)
            .LineTo(0, -0.70)
            .MirrorClose();
        Polygon cuff = Shapes.Strip(new Point2(0.28, -0.32), new Point2(0.36, -0.30), 0.06, 0.05, 0.04);
        var flakes = new List<Polygon>();
        // The flakes sit at z = 0.205, midway between the zigzags at 0.31 and 0.10. The outer two,
        // at x = 0.30 and -0.30, fall on the sleeves, which span roughly 0.236 to 0.338 at that
        // height.
        foreach (double x in new[] { -0.30, -0.13, 0.0, 0.13, 0.30 })
        {
            flakes.Add(Shapes.Star(x, 0.205, 0.035, 0.013, 6, 0));
        }

        return new DesignBuilder("Sweater", "Nordic sweater", Palette.Red, Palette.White, Palette.DeepCoral)
            .Outline(outline)
            .Paint(1, Shapes.Zigzag(0.31, 0.022, 0.08, 0.024), Shapes.Zigzag(0.10, 0.022, 0.08, 0.024), Shapes.BandZ(-0.47, -0.45), Shapes.BandZ(-0.51, -0.49))
            .Paint(1, flakes)
            .Paint(2, NeckRib(Neck, 0.17, 0.035), cuff, cuff.MirroredX(), Shapes.BandZ(-1, -0.63))
            .Build();
    }

    public static ClothDesign Bodysuit()
    {
        static double Neck(double x) => 0.42 + (0.08 * (x / 0.10) * (x / 0.10));
        // Repeats the leg curve of the outline as an open path, so that the binding can be laid
        // along it. Start, control and end points must match the outline's.
        var legCurve = new PathBuilder(0.222, -0.20).QuadTo(0.13, -0.24, 0.075, -0.48);
        Polygon outline = new PathBuilder(0, Neck(0))
            .Follow(x => new Point2(x, Neck(x)), 0, 0.10, 20)
            .LineTo(0.20, 0.48)
            .LineTo(0.33, 0.33)
            .LineTo(0.265, 0.25)
            .LineTo(0.21, 0.30)
            .LineTo(0.222, -0.20)
            .QuadTo(0.13, -0.24, 0.075, -0.48)
            .LineTo(0.075, -0.56)
            .LineTo(0, -0.56)
            .MirrorClose();
        Polygon sleeve = Shapes.Strip(new Point2(0.265, 0.25), new Point2(0.33, 0.33), 0.1, 0.028, 0.05);
        Polygon leg = Shapes.Thick(legCurve.Points, 0.024);
        var snaps = new List<Polygon>();
        // The snaps lie on the tab below the leg openings, which spans z = -0.56 to -0.48 and is
        // 0.15 wide.
        foreach (double x in new[] { -0.04, 0.0, 0.04 })
        {
            snaps.Add(Shapes.Circle(x, -0.53, 0.011));
        }

        // The two small discs lie on the star and have to be painted after it. The cloth spans z =
        // -0.56 to 0.50, so a shift of 0.03 centres it.
        return new DesignBuilder("Bodysuit", "Baby bodysuit", Palette.Lemon, Palette.White, Palette.Sky)
            .Outline(outline)
            .Paint(1, NeckRib(Neck, 0.16, 0.03), sleeve, sleeve.MirroredX(), leg, leg.MirroredX())
            .Paint(2, snaps)
            .Paint(2, Shapes.Star(0, 0.08, 0.12, 0.055, 5, 0))
            .Paint(1, Shapes.Circle(-0.03, 0.10, 0.012), Shapes.Circle(0.03, 0.10, 0.012))
            .Shift(0, 0.03)
            .Build();
    }

    public static ClothDesign TankTop()
    {
        static double Neck(double x) => 0.42 + (0.18 * (x / 0.11) * (x / 0.11));
        // The same curve as the armhole in the outline, kept separately for its binding; change
        // both together.
        var armhole = new PathBuilder(0.17, 0.70).QuadTo(0.18, 0.42, 0.27, 0.36);
        Polygon outline = new PathBuilder(0, Neck(0))
            .Follow(x => new Point2(x, Neck(x)), 0, 0.11, 20)
            .LineTo(0.11, 0.70)
            .LineTo(0.17, 0.70)
            .QuadTo(0.18, 0.42, 0.27, 0.36)
            .LineTo(0.28, -0.60)
            .QuadTo(0.14, -0.64, 0, -0.64)
            .MirrorClose();
        // The neck edge turns straight up at x = 0.11 and -0.11, which a function of x cannot
        // describe, so the trim follows a list of points instead. It starts and ends at 0.72,
        // above the strap tops at 0.70, so that the trim runs off the cloth.
        var neckLine = new List<Point2> { new(-0.11, 0.72) };
        for (int i = 0; i <= 30; i++)
        {
            double x = -0.11 + (0.22 * i / 30);
            neckLine.Add(new Point2(x, Neck(x)));
        }

        neckLine.Add(new Point2(0.11, 0.72));

        Polygon binding = Shapes.Thick(armhole.Points, 0.02);
        return new DesignBuilder("TankTop", "Tank top", Palette.Periwinkle, Palette.White, Palette.Lemon)
            .Outline(outline)
            .Paint(2, Shapes.BandZ(0.02, 0.09), Shapes.BandZ(-0.06, -0.03))
            .Paint(1, Shapes.Thick(neckLine, 0.02), binding, binding.MirroredX(), Shapes.BandZ(-1, -0.57))
            .Shift(0, 0.03)
            .Build();
    }

    /// <summary>A rib band of the given width just under a neckline z = neck(x).</summary>
    private static Polygon NeckRib(Func<double, double> neck, double halfSpan, double width) =>
        new PathBuilder(-halfSpan, 0.95)
            .LineTo(-halfSpan, neck(halfSpan) - width)
            .Follow(x => new Point2(x, neck(x) - width), -halfSpan, halfSpan, 40)
            .LineTo(halfSpan, 0.95)
            .Close();
}
