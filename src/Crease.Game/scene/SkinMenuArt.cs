using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The pictures of the skin menu, the unlock popup and the unlock effect, drawn once per process and shared by
/// every scene (they are never changed): cell cards, the selection frame, badges, buttons, the dice of the
/// random skin, a soft glow and sparkles.
/// </summary>
internal static class SkinMenuArt
{
    public static readonly Color Cream = new(1f, 0.96f, 0.88f);
    public static readonly Color Orange = new(1f, 0.58f, 0.2f);
    public static readonly Color Teal = new(0.16f, 0.77f, 0.71f);
    public static readonly Color Ink = new(0.2f, 0.13f, 0.08f);
    public static readonly Color Night = new(0.07f, 0.12f, 0.17f);

    private static readonly Lazy<Sprite> _card = new(() => SpriteFactory.RoundedRect(
        144, 160, 34f, new Color(1f, 0.97f, 0.9f), new Color(0.98f, 0.85f, 0.68f), 5f, new Color(0.85f, 0.62f, 0.38f), 9f, new Color(0.62f, 0.4f, 0.22f), "skin-card"));

    private static readonly Lazy<Sprite> _shade = new(() => SpriteFactory.RoundedRect(120, 120, 30f, Color.White, "skin-shade"));

    private static readonly Lazy<Sprite> _frame = new(() => Frame(160, 180, 40f, 11f, 14f, "skin-frame"));

    private static readonly Lazy<Sprite> _pill = new(() => SpriteFactory.RoundedRect(
        96, 72, 34f, Color.White, new Color(0.86f, 0.86f, 0.86f), 4f, new Color(1f, 1f, 1f, 0.9f), 6f, new Color(0.55f, 0.55f, 0.55f), "pill"));

    private static readonly Lazy<Sprite> _button = new(() => SpriteFactory.RoundedRect(
        120, 120, 52f, Color.White, new Color(0.82f, 0.82f, 0.82f), 5f, new Color(1f, 1f, 1f, 0.85f), 12f, new Color(0.5f, 0.5f, 0.5f), "button"));

    private static readonly Lazy<Sprite> _panel = new(() => SpriteFactory.RoundedRect(
        200, 200, 64f, new Color(0.13f, 0.22f, 0.3f, 0.97f), new Color(0.07f, 0.12f, 0.18f, 0.97f), 8f, new Color(0.16f, 0.77f, 0.71f), 0f, null, "popup-panel"));

    private static readonly Lazy<Sprite> _background = new(() => SpriteFactory.VerticalGradient(
        8, 256, new Color(0.11f, 0.25f, 0.33f), new Color(0.05f, 0.1f, 0.15f), "menu-background"));

    private static readonly Lazy<Sprite> _gem = new(() => SpriteFactory.Gem(96));
    private static readonly Lazy<Sprite> _key = new(() => SpriteFactory.Key(96, new Color(1f, 0.8f, 0.25f)));
    private static readonly Lazy<Sprite> _padlock = new(() => SpriteFactory.Padlock(128));
    private static readonly Lazy<Sprite> _check = new(() => SpriteFactory.CheckMark(64, Color.White));
    private static readonly Lazy<Sprite> _disc = new(() => SpriteFactory.Disc(96, Color.White, 6f, new Color(1f, 1f, 1f, 0.85f)));
    private static readonly Lazy<Sprite> _back = new(() => SpriteFactory.BackChevron(96, Color.White));
    private static readonly Lazy<Sprite> _star = new(() => SpriteFactory.Star(64, Color.White, innerRatio: 0.4f));
    private static readonly Lazy<Sprite> _ring = new(() => SpriteFactory.Ring(256, 14f, Color.White));
    private static readonly Lazy<Sprite> _glow = new(() => PaintGlow(128, "glow"));
    private static readonly Lazy<Sprite> _die = new(() => PaintDie(160, "die"));

    /// <summary>The cream card of a cell, sliceable, with a darker lip under it.</summary>
    public static Sprite Card => _card.Value;

    /// <summary>A plain white rounded rectangle, sliceable, for tinted overlays.</summary>
    public static Sprite Shade => _shade.Value;

    /// <summary>A glowing rounded frame with an empty middle, sliceable (draw it with the centre filled: it is clear there).</summary>
    public static Sprite SelectionFrame => _frame.Value;

    /// <summary>A small white pill with a lip, sliceable, for tinted badges.</summary>
    public static Sprite Pill => _pill.Value;

    /// <summary>A big white button with a lip, sliceable, for tinted buttons.</summary>
    public static Sprite Button => _button.Value;

    /// <summary>A dark translucent panel with a teal border, sliceable.</summary>
    public static Sprite Panel => _panel.Value;

    /// <summary>The menu's background, dark teal to night.</summary>
    public static Sprite Background => _background.Value;

    public static Sprite Gem => _gem.Value;

    public static Sprite Key => _key.Value;

    public static Sprite Padlock => _padlock.Value;

    public static Sprite Check => _check.Value;

    public static Sprite Disc => _disc.Value;

    public static Sprite Back => _back.Value;

    public static Sprite Star => _star.Value;

    public static Sprite Ring => _ring.Value;

    /// <summary>A white disc fading out from its middle.</summary>
    public static Sprite Glow => _glow.Value;

    /// <summary>A white die showing five, for tinting: the random skin.</summary>
    public static Sprite Die => _die.Value;

    // A rounded ring of `thickness` with a soft glow of `glow` pixels around it, transparent elsewhere.
    private static Sprite Frame(int width, int height, float radius, float thickness, float glow, string name)
    {
        var texture = new Texture2D(width, height, name);
        var center = new Vector2(width * 0.5f, height * 0.5f);
        float inset = glow + (thickness * 0.5f);
        var half = new Vector2((width * 0.5f) - inset, (height * 0.5f) - inset);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float d = MathF.Abs(RoundedBox(new Vector2(x + 0.5f, y + 0.5f), center, half, radius)) - (thickness * 0.5f);
                float line = Math.Clamp(0.5f - d, 0f, 1f);
                float halo = d > 0f ? 0.55f * MathF.Pow(1f - Math.Clamp(d / glow, 0f, 1f), 2f) : 0f;
                texture.SetPixel(x, y, Color.White.WithAlpha(MathF.Max(line, halo)));
            }
        }

        float edge = MathF.Ceiling(radius + inset + (thickness * 0.5f));
        return Sprite.Create(texture, name, new SpriteBorder(edge, edge, edge, edge));
    }

    private static Sprite PaintGlow(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r)) / r;
                float a = MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.6f);
                texture.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        }

        return Sprite.Create(texture, name);
    }

    // A cream die with rounded corners, a dark rim and five dark pips.
    private static Sprite PaintDie(int size, string name)
    {
        var texture = new Texture2D(size, size, name);
        var center = new Vector2(size * 0.5f);
        var half = new Vector2((size * 0.5f) - 3f);
        float rim = size * 0.045f;
        float pip = size * 0.085f;
        float step = size * 0.24f;
        Vector2[] pips = [center, center + new Vector2(-step, -step), center + new Vector2(step, -step), center + new Vector2(-step, step), center + new Vector2(step, step)];
        Color body = Color.White;
        Color dark = new(0.25f, 0.2f, 0.18f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float box = RoundedBox(p, center, half, size * 0.2f);
                float outside = Math.Clamp(0.5f - box, 0f, 1f);
                if (outside <= 0f)
                {
                    texture.SetPixel(x, y, Color.Clear);
                    continue;
                }

                float nearest = float.MaxValue;
                foreach (Vector2 c in pips)
                {
                    nearest = MathF.Min(nearest, Vector2.Distance(p, c) - pip);
                }

                float ink = MathF.Max(Math.Clamp(0.5f - nearest, 0f, 1f), Math.Clamp(0.5f - (-box - rim), 0f, 1f));
                Color c2 = Color.Lerp(body, dark, ink);
                texture.SetPixel(x, y, c2.WithAlpha(outside));
            }
        }

        return Sprite.Create(texture, name);
    }

    private static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
