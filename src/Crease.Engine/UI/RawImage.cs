using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// Draws a <see cref="Texture2D"/> directly (a video frame, a picture made at run time) in the object's
/// rectangle, tinted by <see cref="Graphic.Color"/>; with no texture, a plain rectangle of that colour.
/// </summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown, or null.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>
    /// The part of the texture shown, in fractions of its size with the origin at the top left corner and y down:
    /// (0, 0, 1, 1) is the whole texture; a negative width or height mirrors it.
    /// </summary>
    public Rect UvRect { get; set; } = Rect.Unit;

    internal override void Emit(UIDrawList list, in UIGeometry geometry)
    {
        Color color = Color * Tint;
        color.a *= geometry.Alpha;
        Texture2D? texture = Texture;
        Rect uv = UvRect;
        Rect source = texture is null
            ? Rect.Unit
            : new Rect(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        list.AddQuad(this, geometry, geometry.Rect, texture, source, color);
    }
}
