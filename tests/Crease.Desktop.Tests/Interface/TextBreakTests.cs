/*
 * Runs TextPainter.Break over short strings and compares the lines it lays out with the expected
 * ones. Lines turns each start and length in the layout back into text and checks the reported
 * width on the way.
 */
using Crease.Desktop.Interface;

namespace Crease.Desktop.Tests.Interface;

public class TextBreakTests
{
    // Every character one unit wide, so widths are lengths.
    private static string[] Lines(string content, float maxWidth)
    {
        var layout = new TextLayout();
        TextPainter.Break(content, line => line.Length, maxWidth, layout);
        string[] lines = new string[layout.Count];
        for (int i = 0; i < layout.Count; i++)
        {
            (int start, int length, float width) = layout[i];
            lines[i] = content.Substring(start, length);
            Assert.Equal(length, width);
        }

        return lines;
    }

    /// <summary>
    /// At width 10, "Tap to" takes 6 and "Tap to iron" would take 11, so the break falls before
    /// "iron". Width 7 still holds the 7 of "one two": the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData("Perfect !!!", 100f, new[] { "Perfect !!!" })]
    [InlineData("Tap to iron the cloth", 10f, new[] { "Tap to", "iron the", "cloth" })]
    [InlineData("one two", 7f, new[] { "one two" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("first line\nsecond", float.PositiveInfinity, new[] { "first line", "second" })]
    [InlineData("unbreakable", 4f, new[] { "unbreakable" })]
    [InlineData("huge word here", 3f, new[] { "huge", "word", "here" })]
    [InlineData("spaced    out", 7f, new[] { "spaced", "out" })]
    public void LinesBreakAtNewlinesAndAtSpacesToFit(string content, float maxWidth, string[] expected) =>
        Assert.Equal(expected, Lines(content, maxWidth));
}
