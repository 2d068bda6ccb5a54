using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The HUD's sprites, drawn once per process: panels and buttons with gradients and lips, the progress bar,
/// stars lit and unlit, gems, and the two icons the engine's factory lacks (a lightning bolt, a play badge).
/// </summary>
internal sealed class HudArt
{
    public const int BarWidth = 780;
    public const int BarHeight = 76;
    public const int BarInset = 9;

    private static readonly Lazy<HudArt> _shared = new(() => new HudArt());

    private static readonly Color _fillTop = new(1f, 0.93f, 0.45f, 1f);
    private static readonly Color _fillBottom = new(1f, 0.56f, 0.12f, 1f);
    private static readonly Color _white = new(1f, 1f, 1f, 0.95f);

    private HudArt()
    {
        int fill = BarHeight - (2 * BarInset);
        BarTrack = SpriteFactory.RoundedRect(160, BarHeight, BarHeight * 0.5f, new Color(0.08f, 0.1f, 0.24f, 0.62f), new Color(0.16f, 0.18f, 0.34f, 0.5f), 5f, _white, name: "hud-bar-track");
        BarFill = SpriteFactory.RoundedRect(BarWidth - (2 * BarInset), fill, fill * 0.5f, _fillTop, _fillBottom, name: "hud-bar-fill");
        BarCap = SpriteFactory.RoundedRect(fill, fill, fill * 0.5f, _fillTop, _fillBottom, name: "hud-bar-cap");
        Panel = SpriteFactory.RoundedRect(160, 120, 60f, new Color(0.12f, 0.13f, 0.3f, 0.78f), new Color(0.05f, 0.06f, 0.16f, 0.78f), 5f, new Color(1f, 1f, 1f, 0.8f), name: "hud-panel");
        BonusPanel = SpriteFactory.RoundedRect(200, 170, 70f, new Color(0.66f, 0.4f, 1f, 1f), new Color(0.38f, 0.16f, 0.78f, 1f), 7f, Color.White, 14f, new Color(0.2f, 0.07f, 0.45f, 1f), "hud-bonus-panel");
        GreenButton = SpriteFactory.RoundedRect(240, 210, 70f, new Color(0.52f, 0.93f, 0.32f, 1f), new Color(0.18f, 0.68f, 0.2f, 1f), 7f, Color.White, 16f, new Color(0.07f, 0.4f, 0.12f, 1f), "hud-green-button");
        OrangeButton = SpriteFactory.RoundedRect(240, 210, 70f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 16f, new Color(0.66f, 0.24f, 0.05f, 1f), "hud-orange-button");
        QuietButton = SpriteFactory.RoundedRect(160, 120, 60f, new Color(0.26f, 0.28f, 0.42f, 0.88f), new Color(0.14f, 0.15f, 0.26f, 0.88f), 4f, new Color(1f, 1f, 1f, 0.55f), name: "hud-quiet-button");
        Gem = SpriteFactory.Gem(160, name: "hud-gem");
        SmallGem = SpriteFactory.Gem(96, name: "hud-gem-small");
        Star = SpriteFactory.Star(170, Palette.Gold, 10f, new Color(0.72f, 0.38f, 0.04f, 1f), name: "hud-star");
        EmptyStar = SpriteFactory.Star(170, new Color(0.12f, 0.12f, 0.24f, 0.55f), 10f, new Color(1f, 1f, 1f, 0.55f), name: "hud-star-empty");
        Bolt = Polygon(128, BoltOutline, new Color(1f, 0.97f, 0.55f, 1f), 9f, new Color(0.55f, 0.2f, 0.02f, 1f), "hud-bolt");
        Play = PlayBadge(96, new Color(0.2f, 0.66f, 0.22f, 1f), "hud-play");
        PlayOrange = PlayBadge(96, new Color(0.9f, 0.38f, 0.08f, 1f), "hud-play-orange");
    }

    /// <summary>The sprites, made at the first call.</summary>
    public static HudArt Shared => _shared.Value;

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

    // A lightning bolt in a unit square, y down.
    private static Vector2[] BoltOutline =>
    [
        new(0.62f, 0.04f), new(0.2f, 0.56f), new(0.46f, 0.56f), new(0.34f, 0.96f),
        new(0.8f, 0.42f), new(0.54f, 0.42f), new(0.7f, 0.04f),
    ];

    // A polygon given in unit coordinates, filled, with a border of its own colour around it.
    private static Sprite Polygon(int size, Vector2[] unit, Color fill, float border, Color borderColor, string name)
    {
        Vector2[] points = new Vector2[unit.Length];
        for (int i = 0; i < unit.Length; i++)
        {
            points[i] = unit[i] * size;
        }

        return SpriteFactory.Paint(size, size, p =>
        {
            float d = Sdf.Polygon(p, points);
            return Over(Cover(d + border, fill), Cover(d, borderColor));
        }, name);
    }

    // A white disc with a rim and a play triangle.
    private static Sprite PlayBadge(int size, Color sign, string name)
    {
        float r = size * 0.5f;
        var c = new Vector2(r, r);
        Vector2[] triangle = [c + new Vector2(-0.22f * size, -0.26f * size), c + new Vector2(0.3f * size, 0f), c + new Vector2(-0.22f * size, 0.26f * size)];
        return SpriteFactory.Paint(size, size, p =>
        {
            float disc = Vector2.Distance(p, c) - (r - 1f);
            Color body = Over(Cover(disc + 5f, Color.White), Cover(disc, sign));
            return Over(Cover(Sdf.Polygon(p, triangle) + 2f, sign), body);
        }, name);
    }

    // The colour with its alpha scaled by how much of the pixel lies inside the shape (distance < 0).
    private static Color Cover(float distance, Color color) => color.WithAlpha(color.a * Math.Clamp(0.5f - distance, 0f, 1f));

    // Straight-alpha "over".
    private static Color Over(Color top, Color bottom)
    {
        float a = top.a + (bottom.a * (1f - top.a));
        if (a <= 0f)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        float k = bottom.a * (1f - top.a);
        return new Color(((top.r * top.a) + (bottom.r * k)) / a, ((top.g * top.a) + (bottom.g * k)) / a, ((top.b * top.a) + (bottom.b * k)) / a, a);
    }
}
