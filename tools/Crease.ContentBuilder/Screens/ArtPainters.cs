using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.ContentBuilder.Screens;

/// <summary>
/// The screens' pictures that the engine's sprite factory has no shape for: shining rays, a four-pointed
/// sparkle, a lightning bolt, a play badge, the skin menu's glowing selection frame, a soft glow and a die.
/// </summary>
internal static class ArtPainters
{
    /// <summary>Soft light rays around a glowing core, white for tinting; transparent at the rim.</summary>
    public static Sprite Rays(int size, int spokes)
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
        });
    }

    /// <summary>A four-pointed glint: two thin diamonds crossed over a small glow.</summary>
    public static Sprite Sparkle(int size)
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
        });
    }

    /// <summary>A lightning bolt, filled, with a border of its own colour around it.</summary>
    public static Sprite Bolt(int size, Color fill, float border, Color borderColor)
    {
        // The outline in a unit square, y down.
        Vector2[] unit =
        [
            new(0.62f, 0.04f), new(0.2f, 0.56f), new(0.46f, 0.56f), new(0.34f, 0.96f),
            new(0.8f, 0.42f), new(0.54f, 0.42f), new(0.7f, 0.04f),
        ];
        Vector2[] points = new Vector2[unit.Length];
        for (int i = 0; i < unit.Length; i++)
        {
            points[i] = unit[i] * size;
        }

        return SpriteFactory.Paint(size, size, p =>
        {
            float d = Sdf.Polygon(p, points);
            return Over(Cover(d + border, fill), Cover(d, borderColor));
        });
    }

    /// <summary>A white disc with a rim and a play triangle in <paramref name="sign"/>: "watch a video".</summary>
    public static Sprite PlayBadge(int size, Color sign)
    {
        float r = size * 0.5f;
        var c = new Vector2(r, r);
        Vector2[] triangle = [c + new Vector2(-0.22f * size, -0.26f * size), c + new Vector2(0.3f * size, 0f), c + new Vector2(-0.22f * size, 0.26f * size)];
        return SpriteFactory.Paint(size, size, p =>
        {
            float disc = Vector2.Distance(p, c) - (r - 1f);
            Color body = Over(Cover(disc + 5f, Color.White), Cover(disc, sign));
            return Over(Cover(Sdf.Polygon(p, triangle) + 2f, sign), body);
        });
    }

    /// <summary>A rounded ring of <paramref name="thickness"/> with a soft glow of <paramref name="glow"/> pixels around it, transparent elsewhere; sliceable.</summary>
    public static Sprite SelectionFrame(int width, int height, float radius, float thickness, float glow)
    {
        var texture = new Texture2D(width, height);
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
        return Sprite.Create(texture, border: new SpriteBorder(edge, edge, edge, edge));
    }

    /// <summary>
    /// White along the edges, fading to nothing a fifth of the way in (the screen's proportions, 72 × 128, so
    /// that stretched over the screen the glow is about as deep at the sides as at the top and bottom).
    /// </summary>
    public static Sprite EdgeGlow() => SpriteFactory.Paint(72, 128, p =>
    {
        float edge = MathF.Min(MathF.Min(p.X / 72f, 1f - (p.X / 72f)), MathF.Min(p.Y / 128f, 1f - (p.Y / 128f)) * 1.78f);
        float a = Math.Clamp(1f - (edge / 0.2f), 0f, 1f);
        return new Color(1f, 1f, 1f, a * a);
    }, "hit-edge-glow");

    /// <summary>A white disc fading out from its middle.</summary>
    public static Sprite Glow(int size)
    {
        var texture = new Texture2D(size, size);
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

        return Sprite.Create(texture);
    }

    /// <summary>A cream die with rounded corners, a dark rim and five dark pips.</summary>
    public static Sprite Die(int size)
    {
        var texture = new Texture2D(size, size);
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

        return Sprite.Create(texture);
    }

    private static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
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
