using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// Draws a <see cref="Graphics.Sprite"/> in the object's rectangle, tinted by <see cref="Graphic.Color"/>; with
/// no sprite, a plain rectangle of that colour. It can stretch, nine-slice, fill from the left (a progress bar)
/// or keep the sprite's proportions.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The sprite shown, or null for a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How the sprite fills the rectangle.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>For <see cref="ImageType.Filled"/>: the part of the width drawn, from the left, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// For simple and filled images: fit the sprite inside the rectangle with its own proportions, shrinking the
    /// drawn area towards the pivot, instead of stretching it.
    /// </summary>
    public bool PreserveAspect { get; set; }

    /// <summary>For sliced images: sprite pixels per canvas unit of the border (2 draws the corners at half size).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>For sliced images: whether the middle piece is drawn (false leaves a frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's pixel size (one canvas unit per pixel), making the anchors a point.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    internal override void Emit(UIDrawList list, in UIGeometry geometry)
    {
        Color color = Color * Tint;
        color.a *= geometry.Alpha;
        Rect rect = geometry.Rect;
        Sprite? sprite = Sprite;
        Texture2D? texture = sprite?.Texture;
        Rect source = sprite?.Rect ?? Rect.Unit;

        if (Type == ImageType.Sliced && sprite is not null && !sprite.Border.IsZero)
        {
            EmitSliced(list, geometry, rect, sprite, color);
            return;
        }

        if (PreserveAspect && sprite is not null && Type != ImageType.Sliced)
        {
            rect = Fit(rect, sprite.Size, RectTransform.Pivot);
        }

        if (Type == ImageType.Filled)
        {
            if (!(_fillAmount > 0f))
            {
                return;
            }

            rect = new Rect(rect.X, rect.Y, rect.Width * _fillAmount, rect.Height);
            source = new Rect(source.X, source.Y, source.Width * _fillAmount, source.Height);
        }

        list.AddQuad(this, geometry, rect, texture, source, color);
    }

    // The largest rectangle of the sprite's proportions inside rect, anchored at the pivot.
    private static Rect Fit(Rect rect, Vector2 spriteSize, Vector2 pivot)
    {
        if (!(spriteSize.X > 0f) || !(spriteSize.Y > 0f) || !(rect.Width > 0f) || !(rect.Height > 0f))
        {
            return rect;
        }

        float spriteRatio = spriteSize.X / spriteSize.Y;
        float rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + ((rect.Height - h) * pivot.Y), rect.Width, h);
        }

        float w = rect.Height * spriteRatio;
        return new Rect(rect.X + ((rect.Width - w) * pivot.X), rect.Y, w, rect.Height);
    }

    private void EmitSliced(UIDrawList list, in UIGeometry geometry, Rect rect, Sprite sprite, Color color)
    {
        SpriteBorder b = sprite.Border;
        float ppu = PixelsPerUnitMultiplier > 0f ? PixelsPerUnitMultiplier : 1f;
        float left = b.Left / ppu, right = b.Right / ppu, top = b.Top / ppu, bottom = b.Bottom / ppu;

        // A rectangle smaller than the borders shrinks them in proportion.
        float sx = left + right > rect.Width && left + right > 0f ? rect.Width / (left + right) : 1f;
        float sy = top + bottom > rect.Height && top + bottom > 0f ? rect.Height / (top + bottom) : 1f;
        left *= sx;
        right *= sx;
        top *= sy;
        bottom *= sy;

        // Local x and y (y up) of the grid lines, and the source's (y down from the top row).
        Span<float> xs = [rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax];
        Span<float> ys = [rect.YMax, rect.YMax - top, rect.YMin + bottom, rect.YMin];
        Rect s = sprite.Rect;
        Span<float> us = [s.XMin, s.XMin + b.Left, s.XMax - b.Right, s.XMax];
        Span<float> vs = [s.YMin, s.YMin + b.Top, s.YMax - b.Bottom, s.YMax];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter)
                {
                    continue;
                }

                var piece = new Rect(xs[col], ys[row + 1], xs[col + 1] - xs[col], ys[row] - ys[row + 1]);
                var pieceSource = new Rect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                list.AddQuad(this, geometry, piece, sprite.Texture, pieceSource, color);
            }
        }
    }
}
