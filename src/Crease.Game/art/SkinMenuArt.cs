using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The pictures of the skin menu, the unlock popup and the unlock effect (Screens/SkinMenu/): cell cards, the
/// selection frame, badges, buttons, the die of the random skin, a soft glow and sparkles; and the menu's colours.
/// </summary>
internal sealed class SkinMenuArt
{
    public static readonly Color Cream = new(1f, 0.96f, 0.88f);
    public static readonly Color Orange = new(1f, 0.58f, 0.2f);
    public static readonly Color Teal = new(0.16f, 0.77f, 0.71f);
    public static readonly Color Ink = new(0.2f, 0.13f, 0.08f);
    public static readonly Color Night = new(0.07f, 0.12f, 0.17f);

    public SkinMenuArt(Func<string, Sprite> load)
    {
        Card = load("SkinMenu/Card");
        Shade = load("SkinMenu/Shade");
        SelectionFrame = load("SkinMenu/SelectionFrame");
        Pill = load("SkinMenu/Pill");
        Button = load("SkinMenu/Button");
        Panel = load("SkinMenu/Panel");
        Background = load("SkinMenu/Background");
        Gem = load("SkinMenu/Gem");
        Key = load("SkinMenu/Key");
        Padlock = load("SkinMenu/Padlock");
        Check = load("SkinMenu/Check");
        Disc = load("SkinMenu/Disc");
        Back = load("SkinMenu/Back");
        Star = load("SkinMenu/Star");
        Ring = load("SkinMenu/Ring");
        Glow = load("SkinMenu/Glow");
        Die = load("SkinMenu/Die");
    }

    /// <summary>The cream card of a cell, sliceable, with a darker lip under it.</summary>
    public Sprite Card { get; }

    /// <summary>A plain white rounded rectangle, sliceable, for tinted overlays.</summary>
    public Sprite Shade { get; }

    /// <summary>A glowing rounded frame with an empty middle, sliceable (draw it with the centre filled: it is clear there).</summary>
    public Sprite SelectionFrame { get; }

    /// <summary>A small white pill with a lip, sliceable, for tinted badges.</summary>
    public Sprite Pill { get; }

    /// <summary>A big white button with a lip, sliceable, for tinted buttons.</summary>
    public Sprite Button { get; }

    /// <summary>A dark translucent panel with a teal border, sliceable.</summary>
    public Sprite Panel { get; }

    /// <summary>The menu's background, dark teal to night.</summary>
    public Sprite Background { get; }

    public Sprite Gem { get; }

    public Sprite Key { get; }

    public Sprite Padlock { get; }

    public Sprite Check { get; }

    public Sprite Disc { get; }

    public Sprite Back { get; }

    public Sprite Star { get; }

    public Sprite Ring { get; }

    /// <summary>A white disc fading out from its middle.</summary>
    public Sprite Glow { get; }

    /// <summary>A white die showing five, for tinting: the random skin.</summary>
    public Sprite Die { get; }
}
