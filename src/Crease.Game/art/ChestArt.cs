using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The pictures of the key chest and the big gift (Screens/Chest/): the backdrop, panels and tiles, the pieces
/// a gift box is built from (body, lid, ribbon, bow) in red and in teal, keys filled and empty, the lock, gems,
/// shining rays and a four-pointed sparkle.
/// </summary>
internal sealed class ChestArt
{
    public static readonly Color Orange = new(1f, 0.55f, 0.2f, 1f);
    public static readonly Color Teal = new(0.18f, 0.77f, 0.71f, 1f);
    public static readonly Color Mist = new(0.78f, 0.82f, 0.95f, 1f);

    public ChestArt(Func<string, Sprite> load)
    {
        Backdrop = load("Chest/Backdrop");
        Panel = load("Chest/Panel");
        Pill = load("Chest/Pill");
        Tile = load("Chest/Tile");
        Banner = load("Chest/Banner");
        OrangeButton = load("Chest/OrangeButton");
        TealButton = load("Chest/TealButton");
        QuietButton = load("Chest/QuietButton");
        Frame = load("Chest/Frame");
        Badge = load("Chest/Badge");
        RedBox = new GiftArt(load, "Red");
        TealBox = new GiftArt(load, "Teal");
        Ribbon = load("Chest/Ribbon");
        BowLoop = load("Chest/BowLoop");
        Knot = load("Chest/Knot");
        Key = load("Chest/Key");
        EmptyKey = load("Chest/EmptyKey");
        Lock = load("Chest/Lock");
        Gem = load("Chest/Gem");
        SmallGem = load("Chest/SmallGem");
        Rays = load("Chest/Rays");
        Sparkle = load("Chest/Sparkle");
    }

    public Sprite Backdrop { get; }

    public Sprite Panel { get; }

    public Sprite Pill { get; }

    /// <summary>The cream cell a chest gift sits on.</summary>
    public Sprite Tile { get; }

    public Sprite Banner { get; }

    public Sprite OrangeButton { get; }

    public Sprite TealButton { get; }

    public Sprite QuietButton { get; }

    /// <summary>The round frame of the bonus skin.</summary>
    public Sprite Frame { get; }

    public Sprite Badge { get; }

    /// <summary>The chest's gifts.</summary>
    public GiftArt RedBox { get; }

    /// <summary>The big gift.</summary>
    public GiftArt TealBox { get; }

    public Sprite Ribbon { get; }

    public Sprite BowLoop { get; }

    public Sprite Knot { get; }

    public Sprite Key { get; }

    public Sprite EmptyKey { get; }

    public Sprite Lock { get; }

    public Sprite Gem { get; }

    public Sprite SmallGem { get; }

    /// <summary>Soft light rays around a glowing core, white for tinting; transparent at the rim.</summary>
    public Sprite Rays { get; }

    public Sprite Sparkle { get; }
}
