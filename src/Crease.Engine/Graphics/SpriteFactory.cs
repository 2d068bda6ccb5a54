using System.Numerics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Graphics;

/// <summary>
/// Draws the sprites a screen needs without art files: panels and buttons, discs, rings, stars, a gem, a
/// padlock, a key, a gift box, a cog, arrows, a check mark and a heart, each into its own texture with
/// anti-aliased edges. The same arguments always give the same pixels. Single-colour shapes are meant to be
/// drawn white and tinted by the image's colour; the pictures (gem, padlock, key, gift) have their own colours.
/// </summary>
/// <remarks>Sizes are in pixels, which are canvas units at the sprite's native size. Sprites are not cached: keep the ones you make.</remarks>
public static class SpriteFactory
{
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color Steel = new(0.72f, 0.75f, 0.8f);
    private static readonly Color GemBlue = new(0.25f, 0.75f, 1f);
    private static readonly Color GiftRed = new(0.9f, 0.22f, 0.3f);

    /// <summary>
    /// A rounded rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, an
    /// optional border and an optional darker lip under it (<paramref name="shadow"/> pixels, as casual-game
    /// buttons have). Its <see cref="Sprite.Border"/> covers the corners, so a sliced image stretches it to any
    /// size without bending them.
    /// </summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color top, Color bottom, float borderWidth = 0f, Color? borderColor = null, float shadow = 0f, Color? shadowColor = null, string name = "rounded-rect")
    {
        CheckSize(width, height);
        var painter = new SpritePainter(width, height);
        float bodyHeight = height - shadow;
        var half = new Vector2(width * 0.5f, bodyHeight * 0.5f);
        var center = new Vector2(width * 0.5f, bodyHeight * 0.5f);
        if (shadow > 0f)
        {
            Color lip = shadowColor ?? Shade(bottom, 0.6f);
            painter.Fill(p => Sdf.RoundedBox(p, center + new Vector2(0f, shadow), half, radius), lip);
        }

        Func<Vector2, Color> gradient = p => Color.Lerp(top, bottom, p.Y / Math.Max(1f, bodyHeight));
        painter.Fill(p => Sdf.RoundedBox(p, center, half, radius), gradient, borderWidth, borderColor ?? Color.Black);
        float edge = MathF.Ceiling(Math.Min(radius + borderWidth, Math.Min(width, bodyHeight) * 0.5f - 1f));
        edge = Math.Max(edge, 0f);
        var border = new SpriteBorder(edge, edge, edge, Math.Min(edge + shadow, height - edge - 1f));
        return Sprite.Create(painter.ToTexture(name), name, border);
    }

    /// <summary>
    /// A sprite whose every pixel is <paramref name="pixel"/> of the pixel's centre (pixels from the top left,
    /// y down): for pictures a screen draws itself, with <see cref="Sdf"/> for the shapes.
    /// </summary>
    public static Sprite Paint(int width, int height, Func<Vector2, Color> pixel, string name = "painted")
    {
        ArgumentNullException.ThrowIfNull(pixel);
        CheckSize(width, height);
        var texture = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, pixel(new Vector2(x + 0.5f, y + 0.5f)));
            }
        }

        texture.MarkChanged();
        return Sprite.Create(texture, name);
    }

    /// <summary>A rounded rectangle of one colour (white by default, for tinting), sliceable.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color? color = null, string name = "rounded-rect")
    {
        Color c = color ?? Color.White;
        return RoundedRect(width, height, radius, c, c, name: name);
    }

    /// <summary>A rectangle with a vertical gradient, for backgrounds (stretch it; gradients survive stretching).</summary>
    public static Sprite VerticalGradient(int width, int height, Color top, Color bottom, string name = "gradient")
    {
        CheckSize(width, height);
        var painter = new SpritePainter(width, height);
        painter.Fill(_ => -1f, p => Color.Lerp(top, bottom, (p.Y - 0.5f) / Math.Max(1f, height - 1f)));
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A filled circle of <paramref name="diameter"/> pixels, with an optional border.</summary>
    public static Sprite Disc(int diameter, Color? color = null, float borderWidth = 0f, Color? borderColor = null, string name = "disc")
    {
        CheckSize(diameter, diameter);
        var painter = new SpritePainter(diameter, diameter);
        Vector2 c = Center(diameter);
        float r = (diameter * 0.5f) - 1f;
        Color fill = color ?? Color.White;
        painter.Fill(p => Sdf.Circle(p, c, r), _ => fill, borderWidth, borderColor ?? Color.Black);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A ring (a circle's outline) of <paramref name="thickness"/> pixels.</summary>
    public static Sprite Ring(int diameter, float thickness, Color? color = null, string name = "ring")
    {
        CheckSize(diameter, diameter);
        var painter = new SpritePainter(diameter, diameter);
        Vector2 c = Center(diameter);
        float r = (diameter * 0.5f) - 1f - (thickness * 0.5f);
        painter.Fill(p => Sdf.Ring(p, c, r, thickness), color ?? Color.White);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A five-pointed star, point up; <paramref name="innerRatio"/> is the inner radius over the outer.</summary>
    public static Sprite Star(int size, Color? color = null, float borderWidth = 0f, Color? borderColor = null, float innerRatio = 0.48f, string name = "star")
    {
        CheckSize(size, size);
        var painter = new SpritePainter(size, size);
        float outer = (size * 0.5f) - 1.5f;

        // Centre the star's height (top point to lower points) in the square.
        float lowest = MathF.Cos(MathF.PI / 5f) * outer;
        var c = new Vector2(size * 0.5f, (size * 0.5f) + ((outer - lowest) * 0.5f));
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            float r = i % 2 == 0 ? outer : outer * innerRatio;
            points[i] = c + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        Color fill = color ?? Color.White;
        painter.Fill(p => Sdf.Polygon(p, points), _ => fill, borderWidth, borderColor ?? Color.Black);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A cut gem (the diamond currency): a flat table on top, a point below, facets in three shades.</summary>
    public static Sprite Gem(int size, Color? color = null, string name = "gem")
    {
        CheckSize(size, size);
        Color baseColor = color ?? GemBlue;
        var painter = new SpritePainter(size, size);
        float s = size;
        Vector2 P(float x, float y) => new(x * s, y * s);
        Vector2[] outline = [P(0.28f, 0.14f), P(0.72f, 0.14f), P(0.95f, 0.38f), P(0.5f, 0.9f), P(0.05f, 0.38f)];
        Vector2[] crownLeft = [P(0.28f, 0.14f), P(0.4f, 0.38f), P(0.05f, 0.38f)];
        Vector2[] table = [P(0.28f, 0.14f), P(0.72f, 0.14f), P(0.6f, 0.38f), P(0.4f, 0.38f)];
        Vector2[] crownRight = [P(0.72f, 0.14f), P(0.95f, 0.38f), P(0.6f, 0.38f)];
        Vector2[] pavilionMiddle = [P(0.4f, 0.38f), P(0.6f, 0.38f), P(0.5f, 0.9f)];
        Vector2[] pavilionRight = [P(0.6f, 0.38f), P(0.95f, 0.38f), P(0.5f, 0.9f)];
        float stroke = Math.Max(1f, s * 0.03f);

        painter.Fill(p => Sdf.Polygon(p, outline), Shade(baseColor, 0.55f));
        painter.Fill(p => Sdf.Polygon(p, outline) + stroke, baseColor);
        painter.Fill(p => Sdf.Intersect(Sdf.Polygon(p, crownLeft), Sdf.Polygon(p, outline) + stroke), Tint(baseColor, 0.35f));
        painter.Fill(p => Sdf.Intersect(Sdf.Polygon(p, table), Sdf.Polygon(p, outline) + stroke), Tint(baseColor, 0.6f));
        painter.Fill(p => Sdf.Intersect(Sdf.Polygon(p, crownRight), Sdf.Polygon(p, outline) + stroke), Tint(baseColor, 0.2f));
        painter.Fill(p => Sdf.Intersect(Sdf.Polygon(p, pavilionMiddle), Sdf.Polygon(p, outline) + stroke), Shade(baseColor, 0.85f));
        painter.Fill(p => Sdf.Intersect(Sdf.Polygon(p, pavilionRight), Sdf.Polygon(p, outline) + stroke), Shade(baseColor, 0.7f));

        // A small glint on the table.
        painter.Fill(p => Sdf.Capsule(p, P(0.36f, 0.22f), P(0.46f, 0.22f), stroke * 1.4f), new Color(1f, 1f, 1f, 0.85f));
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A closed padlock: a body with a keyhole under a steel shackle.</summary>
    public static Sprite Padlock(int size, Color? body = null, Color? shackle = null, string name = "padlock")
    {
        CheckSize(size, size);
        Color bodyColor = body ?? Gold;
        Color shackleColor = shackle ?? Steel;
        var painter = new SpritePainter(size, size);
        float s = size;
        var arcCenter = new Vector2(0.5f * s, 0.36f * s);
        float arcRadius = 0.22f * s, thickness = 0.1f * s;
        float bodyTop = 0.44f * s;
        painter.Fill(
            p =>
            {
                float arc = Sdf.Intersect(Sdf.Ring(p, arcCenter, arcRadius, thickness), p.Y - arcCenter.Y);
                float legs = Sdf.Union(
                    Sdf.Box(p, new Vector2(arcCenter.X - arcRadius, (arcCenter.Y + bodyTop) * 0.5f + 1f), new Vector2(thickness * 0.5f, ((bodyTop - arcCenter.Y) * 0.5f) + 1f)),
                    Sdf.Box(p, new Vector2(arcCenter.X + arcRadius, (arcCenter.Y + bodyTop) * 0.5f + 1f), new Vector2(thickness * 0.5f, ((bodyTop - arcCenter.Y) * 0.5f) + 1f)));
                return Sdf.Union(arc, legs);
            },
            shackleColor);
        var bodyCenter = new Vector2(0.5f * s, 0.685f * s);
        var bodyHalf = new Vector2(0.34f * s, 0.245f * s);
        painter.Fill(p => Sdf.RoundedBox(p, bodyCenter, bodyHalf, 0.07f * s), p => Color.Lerp(Tint(bodyColor, 0.25f), Shade(bodyColor, 0.8f), (p.Y - (0.44f * s)) / (0.49f * s)), Math.Max(1f, s * 0.025f), Shade(bodyColor, 0.55f));
        Color hole = Shade(bodyColor, 0.35f);
        painter.Fill(
            p => Sdf.Union(
                Sdf.Circle(p, new Vector2(0.5f * s, 0.64f * s), 0.065f * s),
                Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.74f * s), new Vector2(0.03f * s, 0.08f * s), 0.02f * s)),
            hole);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>An old-fashioned key lying flat: a round bow on the left, the shaft, two teeth at the right end.</summary>
    public static Sprite Key(int size, Color? color = null, string name = "key")
    {
        CheckSize(size, size);
        Color c = color ?? Gold;
        var painter = new SpritePainter(size, size);
        float s = size;
        var bow = new Vector2(0.26f * s, 0.5f * s);
        float stroke = Math.Max(1f, s * 0.025f);
        Func<Vector2, float> shape = p =>
        {
            float ring = Sdf.Subtract(Sdf.Circle(p, bow, 0.19f * s), Sdf.Circle(p, bow, 0.085f * s));
            float shaft = Sdf.RoundedBox(p, new Vector2(0.64f * s, 0.5f * s), new Vector2(0.27f * s, 0.055f * s), 0.03f * s);
            float tooth1 = Sdf.Box(p, new Vector2(0.84f * s, 0.6f * s), new Vector2(0.04f * s, 0.08f * s));
            float tooth2 = Sdf.Box(p, new Vector2(0.72f * s, 0.58f * s), new Vector2(0.035f * s, 0.06f * s));
            return Sdf.Union(Sdf.Union(ring, shaft), Sdf.Union(tooth1, tooth2));
        };
        painter.Fill(shape, p => Color.Lerp(Tint(c, 0.3f), Shade(c, 0.85f), p.Y / s), stroke, Shade(c, 0.55f));
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A wrapped gift: a box with its lid, a ribbon across both and a bow on top.</summary>
    public static Sprite GiftBox(int size, Color? box = null, Color? ribbon = null, string name = "gift")
    {
        CheckSize(size, size);
        Color boxColor = box ?? GiftRed;
        Color ribbonColor = ribbon ?? Gold;
        var painter = new SpritePainter(size, size);
        float s = size;
        float stroke = Math.Max(1f, s * 0.02f);
        Color edge = Shade(boxColor, 0.55f);

        // Bow loops behind the lid.
        painter.Fill(p => Sdf.Ring(p, new Vector2(0.37f * s, 0.22f * s), 0.1f * s, 0.06f * s), ribbonColor);
        painter.Fill(p => Sdf.Ring(p, new Vector2(0.63f * s, 0.22f * s), 0.1f * s, 0.06f * s), ribbonColor);
        painter.Fill(p => Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.68f * s), new Vector2(0.36f * s, 0.26f * s), 0.03f * s), _ => boxColor, stroke, edge);
        painter.Fill(p => Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.37f * s), new Vector2(0.43f * s, 0.08f * s), 0.03f * s), _ => Tint(boxColor, 0.15f), stroke, edge);

        // The ribbon, clipped to the box and the lid.
        painter.Fill(
            p => Sdf.Intersect(
                Sdf.Box(p, new Vector2(0.5f * s, 0.6f * s), new Vector2(0.07f * s, 0.5f * s)),
                Sdf.Union(
                    Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.68f * s), new Vector2(0.36f * s, 0.26f * s), 0.03f * s) + stroke,
                    Sdf.RoundedBox(p, new Vector2(0.5f * s, 0.37f * s), new Vector2(0.43f * s, 0.08f * s), 0.03f * s) + stroke)),
            ribbonColor);
        painter.Fill(p => Sdf.Circle(p, new Vector2(0.5f * s, 0.27f * s), 0.06f * s), Shade(ribbonColor, 0.85f));
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A cog wheel with <paramref name="teeth"/> teeth and a hole (the settings button).</summary>
    public static Sprite Cog(int size, Color? color = null, int teeth = 8, string name = "cog")
    {
        CheckSize(size, size);
        ArgumentOutOfRangeException.ThrowIfLessThan(teeth, 3);
        var painter = new SpritePainter(size, size);
        Vector2 c = Center(size);
        float outer = (size * 0.5f) - 1f;
        float body = outer * 0.74f;
        float toothLength = outer - body;
        float toothHalfWidth = MathF.PI * body / teeth * 0.5f;
        var rotations = new Vector2[teeth];
        for (int i = 0; i < teeth; i++)
        {
            float a = i * 2f * MathF.PI / teeth;
            rotations[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        painter.Fill(
            p =>
            {
                Vector2 q = p - c;
                float d = Sdf.Circle(q, Vector2.Zero, body);
                foreach (Vector2 r in rotations)
                {
                    // Into the tooth's frame: x along the spoke.
                    var t = new Vector2((q.X * r.X) + (q.Y * r.Y), (-q.X * r.Y) + (q.Y * r.X));
                    d = Sdf.Union(d, Sdf.RoundedBox(t, new Vector2(body + (toothLength * 0.5f) - 1f, 0f), new Vector2((toothLength * 0.5f) + 1f, toothHalfWidth), toothHalfWidth * 0.3f));
                }

                return Sdf.Subtract(d, Sdf.Circle(q, Vector2.Zero, outer * 0.32f));
            },
            color ?? Color.White);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>An arrow pointing left: a shaft and a head of round strokes.</summary>
    public static Sprite LeftArrow(int size, Color? color = null, string name = "left-arrow")
    {
        CheckSize(size, size);
        var painter = new SpritePainter(size, size);
        float s = size, w = 0.13f * s;
        Vector2 tip = new(0.2f * s, 0.5f * s);
        painter.Fill(
            p => Sdf.Union(
                Sdf.Capsule(p, tip, new Vector2(0.82f * s, 0.5f * s), w),
                Sdf.Union(Sdf.Capsule(p, tip, new Vector2(0.47f * s, 0.23f * s), w), Sdf.Capsule(p, tip, new Vector2(0.47f * s, 0.77f * s), w))),
            color ?? Color.White);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A back chevron ("&lt;") of round strokes.</summary>
    public static Sprite BackChevron(int size, Color? color = null, string name = "back")
    {
        CheckSize(size, size);
        var painter = new SpritePainter(size, size);
        float s = size, w = 0.15f * s;
        Vector2 tip = new(0.32f * s, 0.5f * s);
        painter.Fill(
            p => Sdf.Union(Sdf.Capsule(p, tip, new Vector2(0.66f * s, 0.16f * s), w), Sdf.Capsule(p, tip, new Vector2(0.66f * s, 0.84f * s), w)),
            color ?? Color.White);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A check mark ("✓") of round strokes.</summary>
    public static Sprite CheckMark(int size, Color? color = null, string name = "check")
    {
        CheckSize(size, size);
        var painter = new SpritePainter(size, size);
        float s = size, w = 0.14f * s;
        Vector2 corner = new(0.4f * s, 0.74f * s);
        painter.Fill(
            p => Sdf.Union(Sdf.Capsule(p, new Vector2(0.16f * s, 0.5f * s), corner, w), Sdf.Capsule(p, corner, new Vector2(0.86f * s, 0.24f * s), w)),
            color ?? Color.White);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    /// <summary>A heart, with an optional border.</summary>
    public static Sprite Heart(int size, Color? color = null, float borderWidth = 0f, Color? borderColor = null, string name = "heart")
    {
        CheckSize(size, size);
        var painter = new SpritePainter(size, size);
        float scale = (size - 3f) / 1.22f;
        var tip = new Vector2(size * 0.5f, (size * 0.5f) + (1.1f * scale * 0.5f));
        Color fill = color ?? Color.White;
        painter.Fill(p => Sdf.Heart(new Vector2(p.X - tip.X, tip.Y - p.Y) / scale) * scale, _ => fill, borderWidth, borderColor ?? Color.Black);
        return Sprite.Create(painter.ToTexture(name), name);
    }

    // Darker: the colour times k (k < 1).
    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    // Lighter: part of the way to white.
    private static Color Tint(Color c, float k) => new(c.r + ((1f - c.r) * k), c.g + ((1f - c.g) * k), c.b + ((1f - c.b) * k), c.a);

    private static Vector2 Center(int size) => new(size * 0.5f, size * 0.5f);

    private static void CheckSize(int width, int height)
    {
        if (width < 4 || height < 4 || width > 4096 || height > 4096)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A drawn sprite must be between 4 and 4096 pixels a side, not {width} x {height}.");
        }
    }
}
