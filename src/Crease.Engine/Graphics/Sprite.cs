using System.Numerics;

namespace Crease.Engine.Graphics;

/// <summary>
/// A picture cut from a <see cref="Texture2D"/>: the texture and a rectangle of it in pixels (x from the left,
/// y from the top row), with an optional nine-slice <see cref="Border"/>. A UI image shows it; one canvas unit
/// per sprite pixel at its native size.
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite showing <paramref name="rect"/> (pixels, y from the top) of <paramref name="texture"/>.</summary>
    /// <exception cref="ArgumentException">The rectangle is empty or leaves the texture.</exception>
    public Sprite(Texture2D texture, Rect rect, string? name = null, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.IsEmpty || rect.X < 0f || rect.Y < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentException($"The sprite rectangle {rect} does not lie within the texture's {texture.Width} x {texture.Height} pixels.", nameof(rect));
        }

        if (border.Left < 0f || border.Top < 0f || border.Right < 0f || border.Bottom < 0f
            || border.Left + border.Right > rect.Width || border.Top + border.Bottom > rect.Height)
        {
            throw new ArgumentException($"The border {border} does not fit the sprite's {rect.Width} x {rect.Height} pixels.", nameof(border));
        }

        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name ?? texture.Name;
    }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The part of the texture shown, in pixels, y from the top row.</summary>
    public Rect Rect { get; }

    /// <summary>Nine-slice edge widths in pixels (zero: the sprite stretches as a whole).</summary>
    public SpriteBorder Border { get; }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Width in pixels (and canvas units at native size).</summary>
    public float Width => Rect.Width;

    /// <summary>Height in pixels (and canvas units at native size).</summary>
    public float Height => Rect.Height;

    /// <summary>The native size in pixels.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>A sprite showing the whole of <paramref name="texture"/>.</summary>
    public static Sprite Create(Texture2D texture, string? name = null, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0f, 0f, texture.Width, texture.Height), name, border);
    }

    /// <inheritdoc />
    public override string ToString() => $"Sprite '{Name}' {Rect}";
}
