using System.Globalization;
using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// A string drawn in the object's rectangle with the backend's font. Sizes are in canvas units, so a text keeps
/// its size relative to the screen on every window.
/// </summary>
public sealed class Text : Graphic
{
    // The decimal digits of a number shown with SetNumber: a counter changing in play makes no strings.
    private char[]? _digits;
    private int _digitCount;
    private int _number;
    private bool _showsNumber;
    private string? _content = string.Empty;

    /// <summary>
    /// The string shown; null is taken as empty. Line breaks ("\n") start new lines. After
    /// <see cref="SetNumber"/> the string of the number is made when this is first read.
    /// </summary>
    public string Content
    {
        get => _content ??= new string(_digits!, 0, _digitCount);
        set
        {
            _content = value ?? string.Empty;
            _showsNumber = false;
            Version++;
        }
    }

    /// <summary>The characters shown, read by the renderer without making a string.</summary>
    public ReadOnlySpan<char> Characters => _content is not null ? _content.AsSpan() : _digits.AsSpan(0, _digitCount);

    /// <summary>A count that changes whenever the characters shown may have changed: layouts are redone when it does.</summary>
    public int Version { get; private set; }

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

    /// <summary>
    /// Shows <paramref name="value"/> in decimal digits (invariant culture) without making a string, so that a
    /// counter can change every frame and allocate nothing. Showing the number already shown changes nothing.
    /// </summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && value == _number)
        {
            return;
        }

        _digits ??= new char[11];
        value.TryFormat(_digits, out _digitCount, default, CultureInfo.InvariantCulture);
        _number = value;
        _showsNumber = true;
        _content = null;
        Version++;
    }

    internal override void Emit(UIDrawList list, in UIGeometry geometry)
    {
        Color color = Color * Tint;
        color.a *= geometry.Alpha;
        list.AddText(this, geometry, color);
    }
}
