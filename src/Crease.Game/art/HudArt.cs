using Crease.Engine.Graphics;

namespace Quazel;

/// <summary>
/// The HUD's pictures (Screens/Hud/): panels and buttons with gradients and lips, the progress bar, stars lit
/// and unlit, gems, a lightning bolt, the play badges and the glow a hit flashes along the screen's edges.
/// </summary>
internal sealed class HudArt
{
    // The bar's pictures are made to these sizes: the fill is the track's width less the inset on each side.
    public const int BarWidth = 780;
    public const int BarHeight = 76;
    public const int BarInset = 9;

    public HudArt(Func<string, Sprite> load)
    {
        BarTrack = load("Hud/BarTrack");
        BarFill = load("Hud/BarFill");
        BarCap = load("Hud/BarCap");
        Panel = load("Hud/Panel");
        BonusPanel = load("Hud/BonusPanel");
        GreenButton = load("Hud/GreenButton");
        OrangeButton = load("Hud/OrangeButton");
        QuietButton = load("Hud/QuietButton");
        Gem = load("Hud/Gem");
        SmallGem = load("Hud/SmallGem");
        Star = load("Hud/Star");
        EmptyStar = load("Hud/EmptyStar");
        Bolt = load("Hud/Bolt");
        Play = load("Hud/Play");
        PlayOrange = load("Hud/PlayOrange");
        HitGlow = load("Hud/HitGlow");
    }

    public Sprite BarTrack { get; }

    /// <summary>The fill at the bar's inner size: drawn filled from the left, never stretched.</summary>
    public Sprite BarFill { get; }

    /// <summary>A disc in the fill's gradient that rounds the fill's cut end.</summary>
    public Sprite BarCap { get; }

    public Sprite Panel { get; }

    public Sprite BonusPanel { get; }

    public Sprite GreenButton { get; }

    public Sprite OrangeButton { get; }

    public Sprite QuietButton { get; }

    public Sprite Gem { get; }

    public Sprite SmallGem { get; }

    public Sprite Star { get; }

    public Sprite EmptyStar { get; }

    public Sprite Bolt { get; }

    /// <summary>A white badge with a green play sign: "watch a video".</summary>
    public Sprite Play { get; }

    public Sprite PlayOrange { get; }

    /// <summary>White along the edges, fading to nothing a fifth of the way in; stretched over the screen and tinted.</summary>
    public Sprite HitGlow { get; }
}
