using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The sprites of the home, win and lose screens and of the kit's popups (settings, rating), drawn once per
/// process in the HUD's palette: dark translucent panels with white rims, orange, teal and grey buttons with a
/// darker lip, a cream card, gold stars, the cog, the back chevron and the switch of a toggle.
/// </summary>
internal sealed class HomeArt
{
    public static readonly Color OrangeInk = new(0.5f, 0.17f, 0.02f, 1f);
    public static readonly Color TealInk = new(0.02f, 0.26f, 0.28f, 1f);
    public static readonly Color GreyInk = new(0.16f, 0.17f, 0.24f, 1f);
    public static readonly Color Backdrop = new(0.03f, 0.03f, 0.09f, 0.6f);

    private static readonly Lazy<HomeArt> _shared = new(() => new HomeArt());

    private static readonly Color _rim = new(1f, 1f, 1f, 0.85f);

    private HomeArt()
    {
        Panel = SpriteFactory.RoundedRect(220, 220, 80f, new Color(0.15f, 0.16f, 0.36f, 0.94f), new Color(0.06f, 0.07f, 0.19f, 0.94f), 7f, _rim, 18f, new Color(0.02f, 0.02f, 0.08f, 0.6f), "home-panel");
        Card = SpriteFactory.RoundedRect(160, 160, 50f, Palette.Cream, new Color(0.98f, 0.87f, 0.7f, 1f), 5f, Color.White, name: "home-card");
        Header = SpriteFactory.RoundedRect(240, 170, 70f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 16f, new Color(0.66f, 0.24f, 0.05f, 1f), "home-header");
        OrangeButton = SpriteFactory.RoundedRect(240, 210, 70f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 16f, new Color(0.66f, 0.24f, 0.05f, 1f), "home-orange-button");
        TealButton = SpriteFactory.RoundedRect(240, 210, 70f, new Color(0.36f, 0.9f, 0.84f, 1f), new Color(0.08f, 0.6f, 0.62f, 1f), 7f, Color.White, 16f, new Color(0.03f, 0.36f, 0.4f, 1f), "home-teal-button");
        GreyButton = SpriteFactory.RoundedRect(240, 210, 70f, new Color(0.7f, 0.72f, 0.8f, 1f), new Color(0.46f, 0.48f, 0.58f, 1f), 7f, Color.White, 16f, new Color(0.26f, 0.27f, 0.36f, 1f), "home-grey-button");
        RoundTeal = SpriteFactory.RoundedRect(200, 214, 100f, new Color(0.36f, 0.9f, 0.84f, 1f), new Color(0.08f, 0.6f, 0.62f, 1f), 7f, Color.White, 14f, new Color(0.03f, 0.36f, 0.4f, 1f), "home-round-teal");
        RoundGrey = SpriteFactory.RoundedRect(160, 172, 80f, new Color(0.7f, 0.72f, 0.8f, 1f), new Color(0.46f, 0.48f, 0.58f, 1f), 6f, Color.White, 12f, new Color(0.26f, 0.27f, 0.36f, 1f), "home-round-grey");
        Badge = SpriteFactory.Disc(120, new Color(0.95f, 0.18f, 0.28f, 1f), 8f, Color.White, "home-badge");
        Cog = SpriteFactory.Cog(128, Color.White, name: "home-cog");
        Back = SpriteFactory.BackChevron(96, Color.White, "home-back");
        Star = SpriteFactory.Star(200, Palette.Gold, 10f, new Color(0.72f, 0.38f, 0.04f, 1f), name: "home-star");
        Heart = SpriteFactory.Heart(220, new Color(0.95f, 0.3f, 0.38f, 1f), 10f, Color.White, "home-heart");
        Track = SpriteFactory.RoundedRect(120, 64, 32f, Color.White, "home-switch-track");
        Knob = SpriteFactory.Disc(96, Color.White, 5f, new Color(0.82f, 0.84f, 0.9f, 1f), "home-switch-knob");
        Frame = SpriteFactory.RoundedRect(160, 160, 50f, new Color(0.1f, 0.11f, 0.24f, 0.5f), new Color(0.1f, 0.11f, 0.24f, 0.5f), 5f, new Color(1f, 1f, 1f, 0.4f), name: "home-frame");
    }

    /// <summary>The sprites, made at the first call.</summary>
    public static HomeArt Shared => _shared.Value;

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
