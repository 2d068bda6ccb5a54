using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// A string drawn in the object's rectangle with the backend's font. Sizes are in canvas units, so a text keeps
/// its size relative to the screen on every window.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = string.Empty;

    /// <summary>The string shown; null is taken as empty. Line breaks ("\n") start new lines.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    /// <summary>The height of a line of text in canvas units.</summary>
    public float FontSize { get; set; } = 64f;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether the bold face is used.</summary>
    public bool Bold { get; set; }

    /// <summary>The colour of the outline drawn around the letters (when <see cref="OutlineWidth"/> is positive).</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The outline's width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Whether lines longer than the rectangle break at spaces (true) or run past its sides (false).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>The distance between baselines, as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1f;

    internal override void Emit(UIDrawList list, in UIGeometry geometry)
    {
        Color color = Color * Tint;
        color.a *= geometry.Alpha;
        list.AddText(this, geometry, color);
    }
}
