/*
 * Draws UI texts from cached line layouts. BeginFrame comes first in each frame: it advances the
 * counter that stamps layouts as used and now and then drops the stale ones. Draw then gets its
 * lines from LayoutOf, which breaks the text again only when the cached layout no longer matches,
 * and places them in the item's own turned coordinates. Measuring goes through fields shared by
 * all texts, so one painter must not lay out on two threads at once.
 */
using System.Numerics;
using Crease.Engine.UI;
using Raylib_cs;

namespace Crease.Desktop.Interface;

/// <summary>
/// Lays out and draws the UI's texts: lines broken at '\n' and, for wrapping texts, at spaces to fit the
/// rectangle; aligned in it; turned with it; with an outline when asked. The layout of each text is kept and
/// only redone when its string, size, width or face changes, so a steady UI measures nothing.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    /// <summary>
    /// Counted in frames, as both the sweep period and the allowed idle time, so an unused layout
    /// goes 301 to 600 frames after its last use: last drawn in frame 300, it survives the sweep at
    /// 600 (300 is not above 300) and goes at 900.
    /// </summary>
    private const int SweepInterval = 300;

    // The glyph box inside a line: raylib draws a glyph from the top of a box FontSize high.
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    private readonly GlyphText _regular;
    private readonly GlyphText _bold;
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _stale = [];
    /// <summary>
    /// Made once and reading the two fields below, so a new layout needs no new closure.
    /// </summary>
    private readonly Func<ReadOnlySpan<char>, float> _measure;
    private GlyphText _measureFace;
    private float _measureSize;
    private long _frame;

    public TextPainter(FontLibrary fonts)
    {
        _regular = new GlyphText(fonts.Regular);
        _bold = new GlyphText(fonts.Bold);
        _measureFace = _regular;
        _measure = line => _measureFace.MeasureLine(line, _measureSize);
    }

    /// <summary>Layouts computed during the current frame (0 in a steady UI).</summary>
    public int Layouts { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        Layouts = 0;
        if (_frame % SweepInterval != 0)
        {
            return;
        }

        foreach (KeyValuePair<Text, TextLayout> pair in _layouts)
        {
            if (_frame - pair.Value.LastUsed > SweepInterval || pair.Key.IsDestroyed)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (Text text in _stale)
        {
            _layouts.Remove(text);
        }

        _stale.Clear();
    }

    /// <summary>Draws <paramref name="text"/> into the rectangle of <paramref name="item"/>.</summary>
    public void Draw(in UIDrawItem item, Text text)
    {
        float size = item.FontSize;
        // Written as a negation so that a NaN size is skipped too.
        if (!(size > 0.5f))
        {
            return;
        }

        Vector2 box = item.Size;
        GlyphText face = text.Bold ? _bold : _regular;
        // Without wrapping the width is infinite, so only '\n' breaks lines and resizing the box
        // does not invalidate the layout.
        TextLayout layout = LayoutOf(text, face, size, text.Wrap ? box.X : float.PositiveInfinity);
        float advance = size * (text.LineSpacing > 0f ? text.LineSpacing : 1f);
        // The last line adds its size, not a full advance: three lines at size 20 with spacing 1.5
        // give 2 * 30 + 20 = 80. Text taller than the box makes the top negative when middle or
        // lower aligned.
        float height = ((layout.Count - 1) * advance) + size;
        float top = Vertical(text.Alignment) switch
        {
            0 => 0f,
            1 => (box.Y - height) * 0.5f,
            _ => box.Y - height,
        };
        int horizontal = Horizontal(text.Alignment);

        Rlgl.PushMatrix();
        // Moving before turning makes the top-left corner the pivot, and everything drawn until
        // PopMatrix is relative to that corner.
        Rlgl.Translatef(item.TopLeft.X, item.TopLeft.Y, 0f);
        float rotation = item.Rotation;
        if (rotation != 0f)
        {
            Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        }

        Color fill = UiRenderer.ToColor(item.Color);
        if (item.OutlineWidth > 0.25f)
        {
            Crease.Engine.Mathematics.Color o = text.OutlineColor;
            // The outline fades together with the text.
            o.a *= item.Color.a;
            Color outline = UiRenderer.ToColor(o);
            foreach (Vector2 direction in OutlineDirections)
            {
                // Eight shifted copies go down before the fill, which must come last to stay on
                // top.
                DrawLines(face, text.Characters, layout, size, advance, top, horizontal, box.X, direction * item.OutlineWidth, outline);
            }
        }

        DrawLines(face, text.Characters, layout, size, advance, top, horizontal, box.X, Vector2.Zero, fill);
        Rlgl.PopMatrix();
    }

    public void Dispose() => _layouts.Clear();

    // 0 upper, 1 middle, 2 lower.
    internal static int Vertical(TextAlignment alignment) => (int)alignment / 3;

    // 0 left, 1 centre, 2 right.
    internal static int Horizontal(TextAlignment alignment) => (int)alignment % 3;

    /// <summary>Breaks <paramref name="content"/> into lines no wider than <paramref name="maxWidth"/> (at spaces) and at '\n'.</summary>
    internal static void Break(ReadOnlySpan<char> content, Func<ReadOnlySpan<char>, float> measure, float maxWidth, TextLayout layout)
    {
        layout.Clear();
        int paragraph = 0;
        // The bound is inclusive so that empty text still gives one empty line, and "a\n" gives
        // two, the second starting at index 2 with length 0.
        while (paragraph <= content.Length)
        {
            int end = paragraph < content.Length ? content[paragraph..].IndexOf('\n') : -1;
            end = end < 0 ? content.Length : paragraph + end;

            BreakParagraph(content, paragraph, end, measure, maxWidth, layout);
            paragraph = end + 1;
        }
    }

    private static void BreakParagraph(ReadOnlySpan<char> content, int start, int end, Func<ReadOnlySpan<char>, float> measure, float maxWidth, TextLayout layout)
    {
        int lineStart = start;
        while (true)
        {
            ReadOnlySpan<char> rest = content.Slice(lineStart, end - lineStart);
            float whole = measure(rest);
            // Text without a space cannot be broken, so it takes one line even when too wide.
            if (whole <= maxWidth || rest.IndexOf(' ') < 0)
            {
                layout.Add(lineStart, rest.Length, whole);
                return;
            }

            // The longest run of words that fits; a single word too long for the line stands alone.
            int breakAt = -1;
            // With a width of 5 and one unit per character, "aa bb cc" fits up to the spaces at 2
            // and 5, so the line is "aa bb" and the next starts at 6.
            for (int i = lineStart; i < end; i++)
            {
                if (content[i] == ' ' && i > lineStart && measure(content.Slice(lineStart, i - lineStart)) <= maxWidth)
                {
                    breakAt = i;
                }
                else if (content[i] == ' ' && breakAt >= 0)
                {
                    break;
                }
            }

            if (breakAt < 0)
            {
                // The first word alone is too wide, so the line ends at the space after it.
                // Searching from the second character keeps a leading space from giving an empty
                // line and no progress.
                breakAt = content.Slice(lineStart + 1, end - lineStart - 1).IndexOf(' ');
                breakAt = breakAt < 0 ? -1 : lineStart + 1 + breakAt;
                if (breakAt < 0)
                {
                    layout.Add(lineStart, rest.Length, whole);
                    return;
                }
            }

            // With several spaces in a row the break may fall on a later one; trimming keeps them
            // out of the width used for alignment.
            ReadOnlySpan<char> line = content.Slice(lineStart, breakAt - lineStart).TrimEnd(' ');
            layout.Add(lineStart, line.Length, measure(line));
            lineStart = breakAt;
            while (lineStart < end && content[lineStart] == ' ')
            {
                lineStart++;
            }

            // Only spaces were left, so no empty line is added for them.
            if (lineStart >= end)
            {
                return;
            }
        }
    }

    private static void DrawLines(GlyphText face, ReadOnlySpan<char> content, TextLayout layout, float size, float advance, float top, int horizontal, float boxWidth, Vector2 offset, Color tint)
    {
        for (int i = 0; i < layout.Count; i++)
        {
            (int start, int length, float width) = layout[i];
            float x = horizontal switch
            {
                0 => 0f,
                1 => (boxWidth - width) * 0.5f,
                _ => boxWidth - width,
            };
            face.DrawLine(content.Slice(start, length), new Vector2(x + offset.X, top + (i * advance) + offset.Y), size, tint);
        }
    }

    private TextLayout LayoutOf(Text text, GlyphText face, float size, float maxWidth)
    {
        if (!_layouts.TryGetValue(text, out TextLayout? layout))
        {
            layout = new TextLayout();
            _layouts.Add(text, layout);
        }

        // Stamped on cache hits as well, or the sweep would drop layouts still being drawn.
        layout.LastUsed = _frame;
        if (!layout.Matches(text.Version, face, size, maxWidth))
        {
            // Both fields must be set before Break, because _measure reads them on each call.
            _measureFace = face;
            _measureSize = size;
            Break(text.Characters, _measure, maxWidth, layout);
            layout.Remember(text.Version, face, size, maxWidth);
            Layouts++;
        }

        return layout;
    }
}
