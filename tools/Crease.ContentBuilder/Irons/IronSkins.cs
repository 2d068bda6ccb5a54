/*
 * Builds the fixed catalogue of iron looks as one list of IronStyle objects, created a single time
 * when the class is initialised. The colours and proportions are plain data, while the Decorate
 * delegates are just stored here and do nothing until a caller hands them the IronParts of an
 * iron. They then draw through IronDecor, or lay a shape directly on BodySurface with Polar, which
 * adds its triangles to the Body mesh. Materials written inside a delegate are created at each
 * run; those outside it are created with the list.
 */
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Irons;

/// <summary>
/// The 23 iron skins, in catalogue order. The bonus skins won from the key chest (2, 4, 7, 8, 11, 13, 17,
/// 20, 21, 22) are the premium ones: gold, chrome, antique, neon, faces and the like.
/// </summary>
internal static class IronSkins
{
    /// <summary>
    /// Static initialisers run from top to bottom, so these shared materials must stay above All.
    /// Moved below it, they would still be unset when the styles copy them.
    /// </summary>
    private static readonly MaterialDef Steel = new("Sole", "#C9CFD8", Finish.Metal);
    /// <summary>
    /// Carries the same material name as Steel, "Sole", with a darker colour, so a style can swap
    /// one for the other without changing the name its sole goes by. Antique and Camo use it.
    /// </summary>
    private static readonly MaterialDef DarkSteel = new("Sole", "#8E96A3", Finish.Metal);
    /// <summary>
    /// One object serves several slots and skins, so a change of this colour reaches bodies,
    /// handles, bands, stripes and dots alike.
    /// </summary>
    private static readonly MaterialDef White = new("White", "#F6F8FC", Finish.Glossy);
    private static readonly MaterialDef Black = new("Black", "#2B2A33", Finish.Glossy);
    /// <summary>
    /// Satin where Black is glossy; Galaxy's cord is what takes it.
    /// </summary>
    private static readonly MaterialDef Charcoal = new("Charcoal", "#474653", Finish.Satin);

    /// <summary>
    /// Position is meaningful: the bonus numbers in the class summary count from zero, so 2 is
    /// Gold, 4 is Chrome and 22 is Galaxy. Inserting or moving an entry shifts the number of each
    /// skin after it, and the summary's list would then point at other skins.
    /// </summary>
    public static IReadOnlyList<IronStyle> All { get; } =
    [
        new()
        {
            // Name, Sole, Body, Handle and Accent are required and the compiler rejects an entry
            // without them. What is left out keeps the IronStyle default: here a closed handle,
            // heights of 0.050 and 0.020, dial, buttons and cord stub present, and no decoration.
            Name = "Classic", Sole = Steel, Body = White, Handle = White, Accent = Colour("#3E9BFF"),
            Band = Colour("#5FB0FF"), Grip = Colour("#8CC6FF", Finish.Satin, "Grip"),
        },
        new()
        {
            Name = "Mint", Sole = Steel, Body = Colour("#6FE0B0", Finish.Glossy, "Body"), Handle = White, Accent = Colour("#1FA887"),
            HandleShape = HandleShape.Sloped, Band = White,
        },
        new()
        {
            Name = "Gold", Sole = new("Sole", "#E0B03A", Finish.Metal), Body = new("Body", "#FFC93C", Finish.Metal), Handle = Black,
            Accent = new("Accent", "#FFE58A", Finish.Metal), Grip = Black, Band = new("Band", "#E8A417", Finish.Metal),
            HandleShape = HandleShape.Loop, BackHeight = 0.054f, Cord = Black,
            Decorate = p => IronDecor.Studs(p, new("Jewel", "#FFFFFF", Finish.Chrome), 0.2f, 9),
        },
        new()
        {
            Name = "Racing", Sole = Steel, Body = Colour("#FF4B55", Finish.Glossy, "Body"), Handle = Black, Accent = White,
            HandleShape = HandleShape.Sloped, BackHeight = 0.044f, Roundness = 3.2f, Cord = Black,
            Decorate = p => IronDecor.RacingStripes(p, White, 0.0085f, 0.0035f),
        },
        new()
        {
            Name = "Chrome", Sole = new("Sole", "#D9DEE6", Finish.Chrome), Body = new("Body", "#E3E8F0", Finish.Chrome), Handle = Black,
            Accent = Colour("#FF4040"), Band = Black, BackHeight = 0.056f, Cord = Black,
        },
        new()
        {
            Name = "Lemon", Sole = Steel, Body = Colour("#FFE14D", Finish.Glossy, "Body"), Handle = Colour("#8A8FA0", Finish.Satin, "Handle"),
            Accent = Colour("#FF9F1C"), HandleShape = HandleShape.Loop,
        },
        new()
        {
            Name = "Sunset", Sole = Steel, Body = Colour("#FF9A3D", Finish.Glossy, "Body"), Handle = White, Accent = Colour("#FF4F8B"),
            HandleShape = HandleShape.Sloped,
            Decorate = p =>
            {
                // The cap and the first stripe below share the number 0.95, so change both
                // together or the line no longer goes with the edge of the pink top.
                IronDecor.Cap(p, Colour("#FF6FA8", Finish.Glossy, "Top"), 0.95f, 0.0004f);
                // The last two arguments mirror each other about π/2: 0.95 and π − 0.95 ≈ 2.19
                // both lie about 0.62 away from it. Writing the second as π minus the first keeps
                // the two sides symmetric when the number is tuned.
                IronDecor.LongStripes(p, Colour("#FFE066", Finish.Glossy, "Line"), 0.0016f, 0, 0.0008f, 0.95f, MathF.PI - 0.95f);
            },
        },
        new()
        {
            Name = "Antique", Sole = DarkSteel, Body = new("Body", "#34343C", Finish.Metal), Handle = new("Wood", "#B97A43", Finish.Satin),
            Accent = new("Brass", "#D9A640", Finish.Metal), Band = new("Brass", "#D9A640", Finish.Metal),
            HandleShape = HandleShape.Loop, BackHeight = 0.060f, FrontHeight = 0.026f, TipPower = 1.4f, Roundness = 2.2f,
            Dial = false, Buttons = false, CordStub = false,
            Decorate = p => IronDecor.HandleGrain(p, new("Grain", "#7E4E26", Finish.Satin), 7),
        },
        new()
        {
            Name = "Neon", Sole = Steel, Body = Colour("#23233A", Finish.Glossy, "Body"), Handle = Colour("#23233A", Finish.Glossy, "Handle"),
            Accent = Colour("#FF3DDB"), Grip = Colour("#5CFF8F", Finish.Glossy, "Grip"), Band = Colour("#FF3DDB", Finish.Glossy, "Band"),
            HandleShape = HandleShape.Sloped, Roundness = 3.4f, Cord = Colour("#23233A", Finish.Glossy, "Cord"),
            Decorate = p => IronDecor.RacingStripes(p, Colour("#3DF5FF", Finish.Glossy, "Stripe"), 0.007f, 0.0022f),
        },
        new()
        {
            Name = "Lavender", Sole = Steel, Body = Colour("#C7A8FF", Finish.Glossy, "Body"), Handle = White, Accent = Colour("#8A5CF5"),
            Decorate = p => IronDecor.LongStripes(p, White, 0.0013f, 0, 0.0004f, 0.55f, 0.95f, 1.35f, 1.79f, 2.19f, 2.59f),
        },
        new()
        {
            Name = "Ocean", Sole = Steel, Body = Colour("#3559C9", Finish.Glossy, "Body"), Handle = White, Accent = Colour("#38D1E8"),
            Window = Colour("#8FE9FF", Finish.Glossy, "Window"),
            Decorate = p => IronDecor.Waves(p, White, 0.30f, 0.0022f),
        },
        new()
        {
            Name = "Smiley", Sole = Steel, Body = Colour("#FF9E3D", Finish.Glossy, "Body"), Handle = Colour("#FFD23D", Finish.Glossy, "Handle"),
            Accent = Colour("#FF5A5A"), HandleShape = HandleShape.Loop, Roundness = 2.2f, BackHeight = 0.056f, FrontHeight = 0.026f,
            Decorate = p =>
            {
                // The face is made of three separate calls with hand-matched numbers, so moving
                // one feature does not carry the others along.
                IronDecor.Eyes(p, 0.765f, 0.5f, 0.0075f);
                // Gets the same 0.845 as the cheeks below; adjust the two together to keep the
                // mouth and cheeks in line.
                IronDecor.Smile(p, Colour("#5A2A1A", Finish.Satin, "Mouth"), 0.845f, 0.34f);
                IronDecor.Cheeks(p, Colour("#FF6F91", Finish.Satin, "Cheek"), 0.845f, 0.9f, 0.0062f);
            },
        },
        new()
        {
            Name = "Bubblegum", Sole = Steel, Body = Colour("#FF8CC6", Finish.Glossy, "Body"), Handle = White, Accent = Colour("#FF3D9A"),
            HandleShape = HandleShape.Sloped,
            Decorate = p => IronDecor.Dots(p, White, 0.0042f, 0.085f, 0.42f),
        },
        new()
        {
            Name = "Cat", Sole = Steel, Body = Colour("#FFB35C", Finish.Glossy, "Body"), Handle = Colour("#FFF3E0", Finish.Glossy, "Handle"),
            Accent = Colour("#FF7FA3"), HandleShape = HandleShape.Loop, Roundness = 2.3f, BackHeight = 0.055f, FrontHeight = 0.025f,
            Decorate = p =>
            {
                // Four stripes in two mirrored pairs about π/2: 0.45 with about 2.69, and 0.95
                // with about 2.19. Editing an angle without its π-minus partner makes the coat
                // lopsided.
                IronDecor.LongStripes(p, Colour("#E8832A", Finish.Glossy, "Tabby"), 0.0028f, 0.05f, 0.0004f, 0.45f, 0.95f, MathF.PI - 0.95f, MathF.PI - 0.45f);
                // The outer ear repeats the colour, finish and name of this skin's Body material,
                // so the ears match the coat. A new body colour has to be entered here as well.
                IronDecor.Ears(p, Colour("#FFB35C", Finish.Glossy, "Body"), Colour("#FF9FBF", Finish.Satin, "InnerEar"), 0.16f, 0.62f, pointed: true);
                IronDecor.Eyes(p, 0.755f, 0.48f, 0.007f);
                // Polar calls the lambda with an angle measured from the +u direction towards +v
                // and takes the result as a radius in scene units, so the nose keeps its size
                // however the surface is stretched. A v of π/2 puts it midway between the mirrored
                // stripe angles. The default 32 segments and 4 rings give 32 + 3 × 64 = 224
                // triangles.
                p.BodySurface.Polar(p.Body, 0.865f, MathF.PI / 2, a => IronFactory.Ellipse(a, 0.0035f, 0.005f), Colour("#FF6F91", Finish.Glossy, "Nose"));
                // Uses the nose's 0.865, so that whiskers and nose move together only if both
                // numbers are edited.
                IronDecor.Whiskers(p, Colour("#5A3A2A", Finish.Satin, "Whisker"), 0.865f);
            },
        },
        new()
        {
            Name = "Camo", Sole = DarkSteel, Body = Colour("#7C9A52", Finish.Satin, "Body"), Handle = Colour("#4A5A33", Finish.Satin, "Handle"),
            Accent = Colour("#C9B27C"), Roundness = 3.2f, Cord = Colour("#4A5A33", Finish.Satin, "Cord"),
            Decorate = p => IronDecor.Blobs(p, 14, 22, 0.008f, 0.014f, Colour("#4F6B34", Finish.Satin, "Camo1"), Colour("#B8A66E", Finish.Satin, "Camo2"), Colour("#2F3B24", Finish.Satin, "Camo3")),
        },
        new()
        {
            Name = "Sky", Sole = Steel, Body = Colour("#8CCBFF", Finish.Glossy, "Body"), Handle = White, Accent = Colour("#FFFFFF"),
            HandleShape = HandleShape.Sloped, Window = Colour("#DFF4FF", Finish.Glossy, "Window"), Band = White,
        },
        new()
        {
            Name = "Checkers", Sole = Steel, Body = White, Handle = Black, Accent = Colour("#FF4B55"), Cord = Black,
            Decorate = p => IronDecor.Checks(p, Colour("#2B2A33", Finish.Glossy, "Check"), 9, 8),
        },
        new()
        {
            Name = "Fire", Sole = new("Sole", "#D9DEE6", Finish.Chrome), Body = Colour("#D9262E", Finish.Glossy, "Body"), Handle = Black,
            Accent = Colour("#FFB020"), HandleShape = HandleShape.Sloped, Roundness = 3.0f, Cord = Black,
            Decorate = p => IronDecor.Flames(p, Colour("#FF8A1F", Finish.Glossy, "Flame"), Colour("#FFE14D", Finish.Glossy, "FlameCore")),
        },
        new()
        {
            Name = "Watermelon", Sole = Steel, Body = Colour("#3FAE4F", Finish.Glossy, "Body"), Handle = Colour("#2E7D3A", Finish.Glossy, "Handle"),
            Accent = Colour("#FF5A6A"), HandleShape = HandleShape.Loop,
            Decorate = p =>
            {
                // The stripe angles 0.25 and 0.62, with their mirrors at about 2.89 and 2.52, stay
                // outside the span from 0.98 to π − 0.98 ≈ 2.16 that the pith's number marks off,
                // which leaves the green rind for them.
                IronDecor.LongStripes(p, Colour("#237A33", Finish.Glossy, "Rind"), 0.0032f, 0.06f, 0.0004f, 0.25f, 0.62f, MathF.PI - 0.62f, MathF.PI - 0.25f);
                // Goes with the flesh call below: 0.98 here against 1.06 there leaves a pale
                // margin of 0.08 between rind and flesh.
                IronDecor.Cap(p, Colour("#FFF6E0", Finish.Glossy, "Pith"), 0.98f, 0.0006f);
                // The last argument climbs from layer to layer, 0.0004 for the rind, 0.0006 for
                // the pith and 0.0009 here; keep that order when changing one of them.
                IronDecor.Cap(p, Colour("#FF5A6A", Finish.Glossy, "Flesh"), 1.06f, 0.0009f);
                // Hand-placed (u, v) pairs rather than random ones, so the seeds come out the same
                // in each build. Their v values run from 1.16 to 1.98, inside the range from 1.06
                // to π − 1.06 ≈ 2.08 that belongs to the flesh; a new seed should keep within it
                // with room for its own radius.
                foreach ((float u, float v) in new[] { (0.14f, 1.32f), (0.22f, 1.80f), (0.33f, 1.45f), (0.45f, 1.72f), (0.55f, 1.38f), (0.66f, 1.66f), (0.28f, 1.16f), (0.48f, 1.98f) })
                {
                    // The lift of 0.0013 replaces Polar's default of 0.0004 and must stay above
                    // the 0.0009 given to the flesh, or the seeds could sink beneath it. With 20
                    // segments and 2 rings a seed costs 20 + 40 = 60 triangles, 480 for the eight,
                    // instead of 224 each at the defaults.
                    p.BodySurface.Polar(p.Body, u, v, a => IronFactory.Ellipse(a, 0.0045f, 0.0025f), Colour("#2B2A33", Finish.Glossy, "Seed"), 20, 2, 0.0013f);
                }
            },
        },
        new()
        {
            Name = "Rainbow", Sole = Steel, Body = White, Handle = Colour("#FFC93C", Finish.Metal, "Handle"), Accent = Colour("#FF5A9A"),
            Decorate = p => IronDecor.CrossBands(
                p,
                (0.04f, 0.15f, Colour("#FF5A5F", Finish.Glossy, "Red")),
                (0.15f, 0.26f, Colour("#FFA64D", Finish.Glossy, "Orange")),
                (0.26f, 0.37f, Colour("#FFE14D", Finish.Glossy, "Yellow")),
                (0.37f, 0.48f, Colour("#5FD68A", Finish.Glossy, "Green")),
                (0.48f, 0.59f, Colour("#4FA8FF", Finish.Glossy, "Blue")),
                (0.59f, 0.70f, Colour("#9C6BFF", Finish.Glossy, "Violet"))),
        },
        new()
        {
            Name = "Crystal", Sole = new("Sole", "#D9DEE6", Finish.Chrome), Body = Colour("#8FEFFF", Finish.Glossy, "Body"),
            Handle = Colour("#5CC8F0", Finish.Glossy, "Handle"), Accent = Colour("#FFFFFF"), Faceted = true,
            Decorate = p => IronDecor.Stars(p, 20, 7, 0.007f, 0.0004f, Colour("#FFFFFF", Finish.Glossy, "Sparkle")),
        },
        new()
        {
            Name = "Panda", Sole = Steel, Body = White, Handle = Black, Accent = Colour("#7FD07F"), HandleShape = HandleShape.Loop,
            Roundness = 2.2f, BackHeight = 0.056f, FrontHeight = 0.026f, Cord = Black,
            Decorate = p =>
            {
                // Passes null where Cat gives its inner-ear material, so these ears have the one
                // black colour.
                IronDecor.Ears(p, Black, null, 0.15f, 0.62f, pointed: false);
                // Cheeks serves here to draw the dark patches around the eyes, not cheeks. It
                // shares the 0.5 of the Eyes call, and its 0.0105 is nearly twice the eyes'
                // 0.0055, which leaves a dark rim showing around them.
                IronDecor.Cheeks(p, Colour("#2B2A33", Finish.Glossy, "Patch"), 0.75f, 0.5f, 0.0105f);
                IronDecor.Eyes(p, 0.755f, 0.5f, 0.0055f);
                // The same placement and ellipse as Cat's nose except for u, 0.875 instead of
                // 0.865. The colour is the hex of Black under its own material name.
                p.BodySurface.Polar(p.Body, 0.875f, MathF.PI / 2, a => IronFactory.Ellipse(a, 0.0035f, 0.005f), Colour("#2B2A33", Finish.Glossy, "Nose"));
            },
        },
        new()
        {
            Name = "Galaxy", Sole = new("Sole", "#D9DEE6", Finish.Chrome), Body = Colour("#33226E", Finish.Glossy, "Body"),
            Handle = new("Handle", "#FFC93C", Finish.Metal), Accent = Colour("#FF7AD9"), HandleShape = HandleShape.Sloped, Cord = Charcoal,
            Decorate = p =>
            {
                // The colours at the end form a list of variable length: two here, three for Camo
                // and a single one for Crystal's stars.
                IronDecor.Blobs(p, 22, 10, 0.010f, 0.016f, Colour("#6A3FC8", Finish.Glossy, "Nebula1"), Colour("#B04FC8", Finish.Glossy, "Nebula2"));
                IronDecor.Stars(p, 23, 16, 0.0045f, 0.0008f, Colour("#FFFFFF", Finish.Glossy, "Star"), Colour("#FFE14D", Finish.Glossy, "GoldStar"));
            },
        },
    ];

    /// <summary>
    /// Gives a glossy material named "Accent" when just a hex is passed, which suits the Accent
    /// slots. Other slots generally pass their own name, and since finish comes before name, a
    /// positional call must state the finish too.
    /// </summary>
    private static MaterialDef Colour(string hex, Finish finish = Finish.Glossy, string name = "Accent") => new(name, hex, finish);
}
