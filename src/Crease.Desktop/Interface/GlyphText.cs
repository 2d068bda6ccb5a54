using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Crease.Desktop.Interface;

/// <summary>
/// Measures and draws text glyph by glyph straight from a C# string: no UTF-8 copy, no allocation, the same
/// advances for measuring and drawing. Lines break at '\n' only; wrapping is the layout's business.
/// </summary>
internal sealed unsafe class GlyphText
{
    private readonly int[] _asciiGlyphs = new int[128];
    private readonly Font _font;

    public GlyphText(Font font)
    {
        _font = font;
        for (int c = 0; c < _asciiGlyphs.Length; c++)
        {
            _asciiGlyphs[c] = Raylib.GetGlyphIndex(font, c);
        }
    }

    public Font Font => _font;

    /// <summary>Spacing between glyphs, as a share of the text size.</summary>
    public float SpacingRatio { get; init; }

    /// <summary>The advance of <paramref name="codepoint"/> at text size <paramref name="size"/>, spacing included.</summary>
    public float Advance(int codepoint, float size)
    {
        int index = GlyphIndex(codepoint);
        float scale = size / _font.BaseSize;
        GlyphInfo glyph = _font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width;
        return (advance * scale) + (SpacingRatio * size);
    }

    /// <summary>The width of one line (no '\n' inside) at text size <paramref name="size"/>.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        float width = 0f;
        int count = 0;
        while (!line.IsEmpty)
        {
            int codepoint = Next(ref line);
            width += Advance(codepoint, size);
            count++;
        }

        return count > 0 ? width - (SpacingRatio * size) : 0f;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (window pixels).</summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 position, float size, Color tint)
    {
        float x = position.X;
        while (!line.IsEmpty)
        {
            int codepoint = Next(ref line);
            if (codepoint != ' ' && codepoint != '\t')
            {
                Raylib.DrawTextCodepoint(_font, codepoint, new Vector2(x, position.Y), size, tint);
            }

            x += Advance(codepoint, size);
        }
    }

    private static int Next(ref ReadOnlySpan<char> text)
    {
        if (Rune.DecodeFromUtf16(text, out Rune rune, out int consumed) != System.Buffers.OperationStatus.Done)
        {
            rune = Rune.ReplacementChar;
            consumed = Math.Max(consumed, 1);
        }

        text = text[consumed..];
        return rune.Value;
    }

    private int GlyphIndex(int codepoint) =>
        codepoint >= 0 && codepoint < _asciiGlyphs.Length ? _asciiGlyphs[codepoint] : Raylib.GetGlyphIndex(_font, codepoint);
}
