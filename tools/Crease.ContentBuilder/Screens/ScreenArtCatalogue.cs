/*
 * Lists the recipes for the screens' pictures, pairing each path with a function that paints it.
 * Iterators, one for each screen set, yield the pairs, and All joins them into one list when the
 * class is first used; no picture is painted at that point. ScreenArtBuilder.Paint later calls the
 * functions in parallel, then walks the list in order to collect textures and nine-slice borders.
 * A path becomes both the PNG's name and its key in Slices.json, so it must be unique and match
 * what the game loads. The painting itself is done by SpriteFactory and ArtPainters.
 */
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.ContentBuilder.Screens;

/// <summary>
/// Every picture of the game's screens, by its path under Screens/ (the game's art sets load the same paths):
/// panels and buttons with gradients and lips, bars, badges, stars, gems, keys, gift pieces, icons and glows.
/// Each entry paints its picture when called; the same call always gives the same pixels.
/// </summary>
internal static class ScreenArtCatalogue
{
    /// <summary>
    /// The spreads run the iterators to their end during static initialisation, which builds the
    /// lambdas but does not call them. The bar sizes declared further down are usable already
    /// because they are constants; a static readonly field placed below this property would still
    /// hold its default if an iterator read it outside a lambda. The order of the sets here is also
    /// the order of the entries in Slices.json.
    /// </summary>
    public static IReadOnlyList<(string Path, Func<Sprite> Paint)> All { get; } = [.. Hud(), .. Home(), .. Chest(), .. SkinMenu(), .. Video()];

    // The HUD's bar: its track's height and the inset of its fill (the game lays the bar out with the same numbers).
    private const int BarWidth = 780;
    private const int BarHeight = 76;
    /// <summary>
    /// Taken off both sides of the track, so each dimension of the fill loses twice this value.
    /// </summary>
    private const int BarInset = 9;

    /// <summary>
    /// The lambdas capture the locals below and run later, possibly on several threads at once, so
    /// these locals must not be reassigned after they are set.
    /// </summary>
    private static IEnumerable<(string, Func<Sprite>)> Hud()
    {
        Color fillTop = new(1f, 0.93f, 0.45f, 1f);
        Color fillBottom = new(1f, 0.56f, 0.12f, 1f);
        Color white = new(1f, 1f, 1f, 0.95f);
        // 76 - 2 × 9 = 58 pixels, the height left for the fill inside the track.
        int fill = BarHeight - (2 * BarInset);
        yield return ("Hud/BarTrack", () => SpriteFactory.RoundedRect(160, BarHeight, BarHeight * 0.5f, new Color(0.08f, 0.1f, 0.24f, 0.62f), new Color(0.16f, 0.18f, 0.34f, 0.5f), 5f, white));
        // Painted at its full length, 780 - 18 = 762 by 58 pixels; a radius of 29, half the
        // height, makes both ends semicircles.
        yield return ("Hud/BarFill", () => SpriteFactory.RoundedRect(BarWidth - (2 * BarInset), fill, fill * 0.5f, fillTop, fillBottom));
        // With equal sides of 58 and a radius of 29 this is a circle, in the same colours and
        // curvature as the ends of the fill, so the two must change together.
        yield return ("Hud/BarCap", () => SpriteFactory.RoundedRect(fill, fill, fill * 0.5f, fillTop, fillBottom));
        yield return ("Hud/Panel", () => SpriteFactory.RoundedRect(160, 120, 60f, new Color(0.12f, 0.13f, 0.3f, 0.78f), new Color(0.05f, 0.06f, 0.16f, 0.78f), 5f, new Color(1f, 1f, 1f, 0.8f)));
        yield return ("Hud/BonusPanel", () => SpriteFactory.RoundedRect(200, 170, 70f, new Color(0.66f, 0.4f, 1f, 1f), new Color(0.38f, 0.16f, 0.78f, 1f), 7f, Color.White, 14f, new Color(0.2f, 0.07f, 0.45f, 1f)));
        yield return ("Hud/GreenButton", () => SpriteFactory.RoundedRect(240, 210, 70f, new Color(0.52f, 0.93f, 0.32f, 1f), new Color(0.18f, 0.68f, 0.2f, 1f), 7f, Color.White, 16f, new Color(0.07f, 0.4f, 0.12f, 1f)));
        // Home/OrangeButton and Chest/OrangeButton repeat these exact arguments because each set
        // has a file of its own; a new look has to be entered in all three places.
        yield return ("Hud/OrangeButton", () => SpriteFactory.RoundedRect(240, 210, 70f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 16f, new Color(0.66f, 0.24f, 0.05f, 1f)));
        yield return ("Hud/QuietButton", () => SpriteFactory.RoundedRect(160, 120, 60f, new Color(0.26f, 0.28f, 0.42f, 0.88f), new Color(0.14f, 0.15f, 0.26f, 0.88f), 4f, new Color(1f, 1f, 1f, 0.55f)));
        yield return ("Hud/Gem", () => SpriteFactory.Gem(160));
        yield return ("Hud/SmallGem", () => SpriteFactory.Gem(96));
        yield return ("Hud/Star", () => SpriteFactory.Star(170, ScreenColors.Gold, 10f, new Color(0.72f, 0.38f, 0.04f, 1f)));
        // Keeps the size of 170 and the border of 10 of Hud/Star, so one can take the other's
        // place without a shift in outline.
        yield return ("Hud/EmptyStar", () => SpriteFactory.Star(170, new Color(0.12f, 0.12f, 0.24f, 0.55f), 10f, new Color(1f, 1f, 1f, 0.55f)));
        // The 9 pixel border is cut inwards: Bolt fills only where the distance to the outline is
        // below about -9, so a thicker border shrinks the yellow and leaves the silhouette
        // unchanged.
        yield return ("Hud/Bolt", () => ArtPainters.Bolt(128, new Color(1f, 0.97f, 0.55f, 1f), 9f, new Color(0.55f, 0.2f, 0.02f, 1f)));
        yield return ("Hud/Play", () => ArtPainters.PlayBadge(96, new Color(0.2f, 0.66f, 0.22f, 1f)));
        yield return ("Hud/PlayOrange", () => ArtPainters.PlayBadge(96, new Color(0.9f, 0.38f, 0.08f, 1f)));
        // EdgeGlow takes no arguments, its size being fixed at 72 by 128, so the method itself
        // serves as the paint function.
        yield return ("Hud/HitGlow", ArtPainters.EdgeGlow);
    }

    private static IEnumerable<(string, Func<Sprite>)> Home()
    {
        Color rim = new(1f, 1f, 1f, 0.85f);
        yield return ("Home/Panel", () => SpriteFactory.RoundedRect(220, 220, 80f, new Color(0.15f, 0.16f, 0.36f, 0.94f), new Color(0.06f, 0.07f, 0.19f, 0.94f), 7f, rim, 18f, new Color(0.02f, 0.02f, 0.08f, 0.6f)));
        yield return ("Home/Card", () => SpriteFactory.RoundedRect(160, 160, 50f, ScreenColors.Cream, new Color(0.98f, 0.87f, 0.7f, 1f), 5f, Color.White));
        yield return ("Home/Header", () => SpriteFactory.RoundedRect(240, 170, 70f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 16f, new Color(0.66f, 0.24f, 0.05f, 1f)));
        yield return ("Home/OrangeButton", () => SpriteFactory.RoundedRect(240, 210, 70f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 16f, new Color(0.66f, 0.24f, 0.05f, 1f)));
        yield return ("Home/TealButton", () => SpriteFactory.RoundedRect(240, 210, 70f, new Color(0.36f, 0.9f, 0.84f, 1f), new Color(0.08f, 0.6f, 0.62f, 1f), 7f, Color.White, 16f, new Color(0.03f, 0.36f, 0.4f, 1f)));
        yield return ("Home/GreyButton", () => SpriteFactory.RoundedRect(240, 210, 70f, new Color(0.7f, 0.72f, 0.8f, 1f), new Color(0.46f, 0.48f, 0.58f, 1f), 7f, Color.White, 16f, new Color(0.26f, 0.27f, 0.36f, 1f)));
        // The height is the width plus the 14 given for the lip, which leaves a 200 by 200 face
        // that a radius of 100 turns into a circle. Home/RoundGrey follows the same rule with 160
        // + 12 = 172.
        yield return ("Home/RoundTeal", () => SpriteFactory.RoundedRect(200, 214, 100f, new Color(0.36f, 0.9f, 0.84f, 1f), new Color(0.08f, 0.6f, 0.62f, 1f), 7f, Color.White, 14f, new Color(0.03f, 0.36f, 0.4f, 1f)));
        yield return ("Home/RoundGrey", () => SpriteFactory.RoundedRect(160, 172, 80f, new Color(0.7f, 0.72f, 0.8f, 1f), new Color(0.46f, 0.48f, 0.58f, 1f), 6f, Color.White, 12f, new Color(0.26f, 0.27f, 0.36f, 1f)));
        yield return ("Home/Badge", () => SpriteFactory.Disc(120, new Color(0.95f, 0.18f, 0.28f, 1f), 8f, Color.White));
        yield return ("Home/Cog", () => SpriteFactory.Cog(128, Color.White));
        yield return ("Home/Back", () => SpriteFactory.BackChevron(96, Color.White));
        yield return ("Home/Star", () => SpriteFactory.Star(200, ScreenColors.Gold, 10f, new Color(0.72f, 0.38f, 0.04f, 1f)));
        yield return ("Home/Heart", () => SpriteFactory.Heart(220, new Color(0.95f, 0.3f, 0.38f, 1f), 10f, Color.White));
        yield return ("Home/SwitchTrack", () => SpriteFactory.RoundedRect(120, 64, 32f, Color.White));
        yield return ("Home/SwitchKnob", () => SpriteFactory.Disc(96, Color.White, 5f, new Color(0.82f, 0.84f, 0.9f, 1f)));
        yield return ("Home/Frame", () => SpriteFactory.RoundedRect(160, 160, 50f, new Color(0.1f, 0.11f, 0.24f, 0.5f), new Color(0.1f, 0.11f, 0.24f, 0.5f), 5f, new Color(1f, 1f, 1f, 0.4f)));
    }

    private static IEnumerable<(string, Func<Sprite>)> Chest()
    {
        Color ribbonTop = new(1f, 0.92f, 0.45f, 1f);
        Color ribbonBottom = new(0.95f, 0.64f, 0.12f, 1f);
        Color ribbonEdge = new(0.62f, 0.36f, 0.04f, 1f);
        // The colour varies only from top to bottom, so a few columns are enough whatever width it
        // is stretched to.
        yield return ("Chest/Backdrop", () => SpriteFactory.VerticalGradient(8, 256, new Color(0.2f, 0.12f, 0.4f, 0.94f), new Color(0.03f, 0.16f, 0.24f, 0.96f)));
        yield return ("Chest/Panel", () => SpriteFactory.RoundedRect(200, 200, 70f, new Color(0.24f, 0.17f, 0.46f, 0.9f), new Color(0.1f, 0.07f, 0.24f, 0.9f), 6f, new Color(1f, 1f, 1f, 0.75f)));
        yield return ("Chest/Pill", () => SpriteFactory.RoundedRect(160, 120, 58f, new Color(0.12f, 0.13f, 0.3f, 0.8f), new Color(0.05f, 0.06f, 0.16f, 0.8f), 5f, new Color(1f, 1f, 1f, 0.8f)));
        yield return ("Chest/Tile", () => SpriteFactory.RoundedRect(200, 200, 56f, new Color(1f, 0.98f, 0.92f, 1f), new Color(0.98f, 0.85f, 0.66f, 1f), 6f, Color.White, 14f, new Color(0.72f, 0.5f, 0.3f, 1f)));
        yield return ("Chest/Banner", () => SpriteFactory.RoundedRect(240, 150, 60f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 14f, new Color(0.66f, 0.24f, 0.05f, 1f)));
        yield return ("Chest/OrangeButton", () => SpriteFactory.RoundedRect(240, 210, 70f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 16f, new Color(0.66f, 0.24f, 0.05f, 1f)));
        // Close to Home/TealButton but not equal to it: all three colours differ slightly, so the
        // two files are not interchangeable.
        yield return ("Chest/TealButton", () => SpriteFactory.RoundedRect(240, 210, 70f, new Color(0.4f, 0.92f, 0.84f, 1f), new Color(0.1f, 0.62f, 0.6f, 1f), 7f, Color.White, 16f, new Color(0.03f, 0.36f, 0.36f, 1f)));
        yield return ("Chest/QuietButton", () => SpriteFactory.RoundedRect(160, 120, 58f, new Color(0.3f, 0.3f, 0.46f, 0.85f), new Color(0.16f, 0.16f, 0.28f, 0.85f), 4f, new Color(1f, 1f, 1f, 0.55f)));
        yield return ("Chest/Frame", () => SpriteFactory.Disc(320, ScreenColors.Cream, 12f, ScreenColors.Teal));
        yield return ("Chest/Badge", () => SpriteFactory.Disc(160, new Color(0.3f, 0.16f, 0.55f, 1f), 8f, Color.White));
        // The colour's name goes straight into the paths, giving Chest/GiftRedBody,
        // Chest/GiftRedLid and Chest/GiftRedInside; renaming it renames the files.
        foreach ((string, Func<Sprite>) piece in Gift("Red", new Color(1f, 0.45f, 0.38f, 1f), new Color(0.85f, 0.16f, 0.26f, 1f), new Color(0.5f, 0.06f, 0.12f, 1f)))
        {
            yield return piece;
        }

        foreach ((string, Func<Sprite>) piece in Gift("Teal", new Color(0.38f, 0.9f, 0.84f, 1f), new Color(0.06f, 0.56f, 0.58f, 1f), new Color(0.02f, 0.3f, 0.34f, 1f)))
        {
            yield return piece;
        }

        yield return ("Chest/Ribbon", () => SpriteFactory.RoundedRect(48, 48, 8f, ribbonTop, ribbonBottom, 4f, ribbonEdge));
        yield return ("Chest/BowLoop", () => SpriteFactory.Ring(120, 30f, ScreenColors.Gold));
        yield return ("Chest/Knot", () => SpriteFactory.Disc(64, new Color(0.95f, 0.64f, 0.12f, 1f), 4f, ribbonEdge));
        yield return ("Chest/Key", () => SpriteFactory.Key(160));
        yield return ("Chest/EmptyKey", () => SpriteFactory.Key(160, new Color(0.3f, 0.3f, 0.46f, 0.7f)));
        yield return ("Chest/Lock", () => SpriteFactory.Padlock(128));
        yield return ("Chest/Gem", () => SpriteFactory.Gem(160));
        yield return ("Chest/SmallGem", () => SpriteFactory.Gem(72));
        // Fourteen beams stand about 25.7 degrees apart (360 / 14) and fade to full transparency
        // 256 pixels from the centre.
        yield return ("Chest/Rays", () => ArtPainters.Rays(512, 14));
        yield return ("Chest/Sparkle", () => ArtPainters.Sparkle(128));
    }

    // The pieces of one colour of gift box: the body, the lid, and the dark mouth of an opened box; all sliceable.
    private static IEnumerable<(string, Func<Sprite>)> Gift(string colour, Color top, Color bottom, Color edge)
    {
        string at = "Chest/Gift" + colour;
        yield return (at + "Body", () => SpriteFactory.RoundedRect(96, 96, 18f, top, bottom, 5f, edge, 10f, Shade(edge, 0.8f)));
        // The lid's lower colour is the body's upper one, so the shading carries on from lid to
        // body. Its upper colour is a quarter of the way to white: for the red box, green goes
        // from 0.45 to 0.45 + 0.55 × 0.25 = 0.5875.
        yield return (at + "Lid", () => SpriteFactory.RoundedRect(96, 64, 16f, Color.Lerp(top, Color.White, 0.25f), top, 5f, edge, 8f, edge));
        // The upper colour is the darker one here, unlike on the body: for the red box, red rises
        // from 0.5 × 0.6 = 0.3 at the top to 0.85 × 0.55 = 0.4675 at the bottom, which gives the
        // mouth its depth.
        yield return (at + "Inside", () => SpriteFactory.RoundedRect(96, 48, 16f, Shade(edge, 0.6f), Shade(bottom, 0.55f), 4f, edge));
    }

    private static IEnumerable<(string, Func<Sprite>)> SkinMenu()
    {
        yield return ("SkinMenu/Card", () => SpriteFactory.RoundedRect(144, 160, 34f, new Color(1f, 0.97f, 0.9f), new Color(0.98f, 0.85f, 0.68f), 5f, new Color(0.85f, 0.62f, 0.38f), 9f, new Color(0.62f, 0.4f, 0.22f)));
        yield return ("SkinMenu/Shade", () => SpriteFactory.RoundedRect(120, 120, 30f, Color.White));
        // The ring's middle line is inset by 14 + 5.5 = 19.5 pixels, so the glow reaches zero just
        // at the picture's edge. The slice border is 40 + 19.5 + 5.5 = 65 on each side, leaving a
        // stretchable middle of 30 by 50; a larger radius, thickness or glow eats into that middle
        // and needs a larger picture.
        yield return ("SkinMenu/SelectionFrame", () => ArtPainters.SelectionFrame(160, 180, 40f, 11f, 14f));
        // White and neutral greys have no hue, so a tint multiplied over them decides the colour
        // while the shading stays.
        yield return ("SkinMenu/Pill", () => SpriteFactory.RoundedRect(96, 72, 34f, Color.White, new Color(0.86f, 0.86f, 0.86f), 4f, new Color(1f, 1f, 1f, 0.9f), 6f, new Color(0.55f, 0.55f, 0.55f)));
        yield return ("SkinMenu/Button", () => SpriteFactory.RoundedRect(120, 120, 52f, Color.White, new Color(0.82f, 0.82f, 0.82f), 5f, new Color(1f, 1f, 1f, 0.85f), 12f, new Color(0.5f, 0.5f, 0.5f)));
        yield return ("SkinMenu/Panel", () => SpriteFactory.RoundedRect(200, 200, 64f, new Color(0.13f, 0.22f, 0.3f, 0.97f), new Color(0.07f, 0.12f, 0.18f, 0.97f), 8f, new Color(0.16f, 0.77f, 0.71f), 0f, null));
        yield return ("SkinMenu/Background", () => SpriteFactory.VerticalGradient(8, 256, new Color(0.11f, 0.25f, 0.33f), new Color(0.05f, 0.1f, 0.15f)));
        yield return ("SkinMenu/Gem", () => SpriteFactory.Gem(96));
        yield return ("SkinMenu/Key", () => SpriteFactory.Key(96, new Color(1f, 0.8f, 0.25f)));
        yield return ("SkinMenu/Padlock", () => SpriteFactory.Padlock(128));
        yield return ("SkinMenu/Check", () => SpriteFactory.CheckMark(64, Color.White));
        yield return ("SkinMenu/Disc", () => SpriteFactory.Disc(96, Color.White, 6f, new Color(1f, 1f, 1f, 0.85f)));
        yield return ("SkinMenu/Back", () => SpriteFactory.BackChevron(96, Color.White));
        yield return ("SkinMenu/Star", () => SpriteFactory.Star(64, Color.White, innerRatio: 0.4f));
        yield return ("SkinMenu/Ring", () => SpriteFactory.Ring(256, 14f, Color.White));
        yield return ("SkinMenu/Glow", () => ArtPainters.Glow(128));
        // At 160 pixels the rim is 7.2 wide, the pips have a radius of 13.6 and the outer four sit
        // 38.4 from the centre along each axis; all of these scale with the size.
        yield return ("SkinMenu/Die", () => ArtPainters.Die(160));
    }

    // The simulated ad SDK's rewarded video.
    private static IEnumerable<(string, Func<Sprite>)> Video()
    {
        yield return ("Video/Badge", () => SpriteFactory.RoundedRect(150, 90, 24f, new Color(1f, 0.78f, 0.22f, 1f)));
        yield return ("Video/CloseDisc", () => SpriteFactory.Disc(170, Color.White));
        // Corners of 48 leave straight edges of 404 pixels on each side.
        yield return ("Video/Screen", () => SpriteFactory.RoundedRect(500, 500, 48f, new Color(0.42f, 0.72f, 0.98f, 1f), new Color(0.16f, 0.3f, 0.66f, 1f), 6f, Color.White));
        yield return ("Video/Star", () => SpriteFactory.Star(320, new Color(1f, 0.84f, 0.3f, 1f), 10f, new Color(1f, 0.95f, 0.7f, 1f)));
        yield return ("Video/Shadow", () => SpriteFactory.Disc(128, new Color(0f, 0f, 0f, 0.35f)));
    }

    /// <summary>
    /// Scales the colour channels and leaves alpha alone, so a shaded edge stays as opaque as it
    /// was. A factor from 0 to 1 darkens: 0.8 turns (0.5, 0.06, 0.12) into (0.4, 0.048, 0.096).
    /// Nothing is clamped here, so a factor above 1 can push a channel past 1.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
