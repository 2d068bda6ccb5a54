using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The sprites of the key chest and the big gift, drawn once per process: the backdrop, panels and tiles, the
/// pieces a gift box is built from (body, lid, ribbon, bow) in red and in teal, keys filled and empty, the
/// lock, gems, and the two pictures the engine's factory lacks (shining rays, a four-pointed sparkle).
/// </summary>
internal sealed class ChestArt
{
    public static readonly Color Orange = new(1f, 0.55f, 0.2f, 1f);
    public static readonly Color Teal = new(0.18f, 0.77f, 0.71f, 1f);
    public static readonly Color Mist = new(0.78f, 0.82f, 0.95f, 1f);

    private static readonly Lazy<ChestArt> _shared = new(() => new ChestArt());

    private static readonly Color _ribbonTop = new(1f, 0.92f, 0.45f, 1f);
    private static readonly Color _ribbonBottom = new(0.95f, 0.64f, 0.12f, 1f);
    private static readonly Color _ribbonEdge = new(0.62f, 0.36f, 0.04f, 1f);

    private ChestArt()
    {
        Backdrop = SpriteFactory.VerticalGradient(8, 256, new Color(0.2f, 0.12f, 0.4f, 0.94f), new Color(0.03f, 0.16f, 0.24f, 0.96f), "chest-backdrop");
        Panel = SpriteFactory.RoundedRect(200, 200, 70f, new Color(0.24f, 0.17f, 0.46f, 0.9f), new Color(0.1f, 0.07f, 0.24f, 0.9f), 6f, new Color(1f, 1f, 1f, 0.75f), name: "chest-panel");
        Pill = SpriteFactory.RoundedRect(160, 120, 58f, new Color(0.12f, 0.13f, 0.3f, 0.8f), new Color(0.05f, 0.06f, 0.16f, 0.8f), 5f, new Color(1f, 1f, 1f, 0.8f), name: "chest-pill");
        Tile = SpriteFactory.RoundedRect(200, 200, 56f, new Color(1f, 0.98f, 0.92f, 1f), new Color(0.98f, 0.85f, 0.66f, 1f), 6f, Color.White, 14f, new Color(0.72f, 0.5f, 0.3f, 1f), "chest-tile");
        Banner = SpriteFactory.RoundedRect(240, 150, 60f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 14f, new Color(0.66f, 0.24f, 0.05f, 1f), "chest-banner");
        OrangeButton = SpriteFactory.RoundedRect(240, 210, 70f, new Color(1f, 0.74f, 0.26f, 1f), new Color(1f, 0.44f, 0.1f, 1f), 7f, Color.White, 16f, new Color(0.66f, 0.24f, 0.05f, 1f), "chest-orange-button");
        TealButton = SpriteFactory.RoundedRect(240, 210, 70f, new Color(0.4f, 0.92f, 0.84f, 1f), new Color(0.1f, 0.62f, 0.6f, 1f), 7f, Color.White, 16f, new Color(0.03f, 0.36f, 0.36f, 1f), "chest-teal-button");
        QuietButton = SpriteFactory.RoundedRect(160, 120, 58f, new Color(0.3f, 0.3f, 0.46f, 0.85f), new Color(0.16f, 0.16f, 0.28f, 0.85f), 4f, new Color(1f, 1f, 1f, 0.55f), name: "chest-quiet-button");
        Frame = SpriteFactory.Disc(320, Palette.Cream, 12f, Teal, "chest-frame");
        Badge = SpriteFactory.Disc(160, new Color(0.3f, 0.16f, 0.55f, 1f), 8f, Color.White, "chest-badge");

        RedBox = new GiftArt(new Color(1f, 0.45f, 0.38f, 1f), new Color(0.85f, 0.16f, 0.26f, 1f), new Color(0.5f, 0.06f, 0.12f, 1f), "red");
        TealBox = new GiftArt(new Color(0.38f, 0.9f, 0.84f, 1f), new Color(0.06f, 0.56f, 0.58f, 1f), new Color(0.02f, 0.3f, 0.34f, 1f), "teal");
        Ribbon = SpriteFactory.RoundedRect(48, 48, 8f, _ribbonTop, _ribbonBottom, 4f, _ribbonEdge, name: "chest-ribbon");
        BowLoop = SpriteFactory.Ring(120, 30f, Palette.Gold, "chest-bow-loop");
        Knot = SpriteFactory.Disc(64, new Color(0.95f, 0.64f, 0.12f, 1f), 4f, _ribbonEdge, "chest-knot");

        Key = SpriteFactory.Key(160, name: "chest-key");
        EmptyKey = SpriteFactory.Key(160, new Color(0.3f, 0.3f, 0.46f, 0.7f), "chest-key-empty");
        Lock = SpriteFactory.Padlock(128, name: "chest-lock");
        Gem = SpriteFactory.Gem(160, name: "chest-gem");
        SmallGem = SpriteFactory.Gem(72, name: "chest-gem-small");
        Rays = PaintRays(512, 14, "chest-rays");
        Sparkle = PaintSparkle(128, "chest-sparkle");
    }

    /// <summary>The sprites, made at the first call.</summary>
    public static ChestArt Shared => _shared.Value;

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

    // Rays: a star of soft spokes fading out towards the rim, over a round glow.
    private static Sprite PaintRays(int size, int spokes, string name)
    {
        float half = size * 0.5f;
        return SpriteFactory.Paint(size, size, p =>
        {
            Vector2 d = (p - new Vector2(half)) / half;
            float r = d.Length();
            if (r >= 1f)
            {
                return new Color(1f, 1f, 1f, 0f);
            }

            float angle = MathF.Atan2(d.Y, d.X);
            float spoke = (MathF.Cos(angle * spokes) * 0.5f) + 0.5f;
            float beam = SmoothStep(0.45f, 0.8f, spoke) * MathF.Pow(1f - r, 1.4f) * 0.75f;
            float glow = MathF.Exp(-r * r * 9f) * 0.7f;
            return new Color(1f, 1f, 1f, Math.Clamp(beam + glow, 0f, 1f));
        }, name);
    }

    // A four-pointed glint: two thin diamonds crossed over a small glow.
    private static Sprite PaintSparkle(int size, string name)
    {
        float half = size * 0.5f;
        return SpriteFactory.Paint(size, size, p =>
        {
            Vector2 d = (p - new Vector2(half)) / half;
            float ax = MathF.Abs(d.X), ay = MathF.Abs(d.Y);
            float star = MathF.Sqrt(ax) + MathF.Sqrt(ay);
            float body = Math.Clamp((1f - star) * half * 0.5f, 0f, 1f);
            float glow = MathF.Exp(-d.LengthSquared() * 14f) * 0.6f;
            return new Color(1f, 1f, 1f, Math.Clamp(body + glow, 0f, 1f));
        }, name);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
