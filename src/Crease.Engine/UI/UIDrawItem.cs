using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// One thing to draw on the screen, in screen pixels with the origin at the top left and y down, made by
/// <see cref="UIDrawList.Build"/>. Items come in drawing order (back to front).
/// </summary>
/// <remarks>
/// <para>
/// A <see cref="UIDrawKind.Quad"/> maps <see cref="SourceRect"/> of <see cref="Texture"/> (pixels, y from the
/// top row) onto the four corners: the source's top left texel goes to <see cref="TopLeft"/>, its top right to
/// <see cref="TopRight"/>, and so on. The corners form a parallelogram (rotations and scales of the hierarchy
/// are already applied); for an unrotated element it is the rectangle (TopLeft, <see cref="Size"/>). Without a
/// texture the quad is a plain rectangle of <see cref="Color"/>. Sliced images arrive as nine quads, filled
/// images as the quad of their filled part, fitted images as the fitted quad.
/// </para>
/// <para>
/// A <see cref="UIDrawKind.Text"/> item gives the element's rectangle (corners, or TopLeft, Size and
/// <see cref="Rotation"/>), the font size and outline width already in pixels, and the <see cref="Graphic"/>
/// (a <see cref="Text"/>) for the string, alignment, boldness, wrapping and outline colour.
/// </para>
/// <para>
/// <see cref="Color"/> already includes the button tint and the canvas groups' alpha. When
/// <see cref="HasClip"/> is set, only what lies inside <see cref="ClipRect"/> may be drawn (a scissor rectangle).
/// </para>
/// </remarks>
public struct UIDrawItem
{
    /// <summary>Quad or text.</summary>
    public UIDrawKind Kind { get; internal set; }

    /// <summary>The component that draws this item (an <see cref="Image"/>, <see cref="RawImage"/> or <see cref="Text"/>).</summary>
    public Graphic Graphic { get; internal set; }

    /// <summary>The texture to sample, or null for a plain colour.</summary>
    public Texture2D? Texture { get; internal set; }

    /// <summary>The texture area shown, in texture pixels with y from the top row.</summary>
    public Rect SourceRect { get; internal set; }

    /// <summary>The corner where the top left of the source lands.</summary>
    public Vector2 TopLeft { get; internal set; }

    /// <summary>The corner where the top right of the source lands.</summary>
    public Vector2 TopRight { get; internal set; }

    /// <summary>The corner where the bottom right of the source lands.</summary>
    public Vector2 BottomRight { get; internal set; }

    /// <summary>The corner where the bottom left of the source lands.</summary>
    public Vector2 BottomLeft { get; internal set; }

    /// <summary>The colour to tint with (straight alpha).</summary>
    public Color Color { get; internal set; }

    /// <summary>Whether <see cref="ClipRect"/> applies.</summary>
    public bool HasClip { get; internal set; }

    /// <summary>The screen rectangle (pixels, y down) outside which nothing of this item may be drawn.</summary>
    public Rect ClipRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit along the element's vertical axis: the canvas scale times the hierarchy's scale.</summary>
    public float Scale { get; internal set; }

    /// <summary>For text: the font size in pixels (the text's size in canvas units times the element's scale on screen).</summary>
    public float FontSize { get; internal set; }

    /// <summary>For text: the outline width in pixels (0 for none).</summary>
    public float OutlineWidth { get; internal set; }

    /// <summary>For text: the outline colour, its alpha multiplied like <see cref="Color"/>'s so the outline fades with the text.</summary>
    public Color OutlineColor { get; internal set; }

    /// <summary>The width and height of the quad in pixels: the lengths of its top and left edges.</summary>
    public readonly Vector2 Size => new(Vector2.Distance(TopLeft, TopRight), Vector2.Distance(TopLeft, BottomLeft));

    /// <summary>The turn of the quad in degrees, clockwise on the screen (the direction of its top edge), as raylib's drawing calls take it.</summary>
    public readonly float Rotation
    {
        get
        {
            Vector2 d = TopRight - TopLeft;
            return d == Vector2.Zero ? 0f : MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        }
    }

    /// <summary>The smallest screen rectangle around the four corners.</summary>
    public readonly Rect Bounds
    {
        get
        {
            Vector2 min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomRight, BottomLeft));
            Vector2 max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomRight, BottomLeft));
            return Rect.FromMinMax(min, max);
        }
    }
}
