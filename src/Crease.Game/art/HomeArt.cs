using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The pictures of the home, win and lose screens and of the kit's popups (settings, rating), in Screens/Home/:
/// dark translucent panels with white rims, orange, teal and grey buttons with a darker lip, a cream card, gold
/// stars, the cog, the back chevron and the switch of a toggle; and the inks their labels are outlined with.
/// </summary>
internal sealed class HomeArt
{
    public static readonly Color OrangeInk = new(0.5f, 0.17f, 0.02f, 1f);
    public static readonly Color TealInk = new(0.02f, 0.26f, 0.28f, 1f);
    public static readonly Color GreyInk = new(0.16f, 0.17f, 0.24f, 1f);
    public static readonly Color Backdrop = new(0.03f, 0.03f, 0.09f, 0.6f);

    public HomeArt(Func<string, Sprite> load)
    {
        Panel = load("Home/Panel");
        Card = load("Home/Card");
        Header = load("Home/Header");
        OrangeButton = load("Home/OrangeButton");
        TealButton = load("Home/TealButton");
        GreyButton = load("Home/GreyButton");
        RoundTeal = load("Home/RoundTeal");
        RoundGrey = load("Home/RoundGrey");
        Badge = load("Home/Badge");
        Cog = load("Home/Cog");
        Back = load("Home/Back");
        Star = load("Home/Star");
        Heart = load("Home/Heart");
        Track = load("Home/SwitchTrack");
        Knob = load("Home/SwitchKnob");
        Frame = load("Home/Frame");
    }

    /// <summary>A dark translucent panel with a white rim: popups and banners.</summary>
    public Sprite Panel { get; }

    /// <summary>A cream card: the rows of a popup.</summary>
    public Sprite Card { get; }

    /// <summary>The orange ribbon on top of a popup or a screen.</summary>
    public Sprite Header { get; }

    public Sprite OrangeButton { get; }

    public Sprite TealButton { get; }

    public Sprite GreyButton { get; }

    /// <summary>A round teal button with a lip (the settings cog sits on it).</summary>
    public Sprite RoundTeal { get; }

    /// <summary>A small round grey button (back, close).</summary>
    public Sprite RoundGrey { get; }

    /// <summary>The red notification disc of the new-skin indicator.</summary>
    public Sprite Badge { get; }

    public Sprite Cog { get; }

    public Sprite Back { get; }

    public Sprite Star { get; }

    public Sprite Heart { get; }

    /// <summary>A toggle's track (white, tinted on or off) and its knob.</summary>
    public Sprite Track { get; }

    public Sprite Knob { get; }

    /// <summary>The thin frame of the cross-promotion view.</summary>
    public Sprite Frame { get; }
}
