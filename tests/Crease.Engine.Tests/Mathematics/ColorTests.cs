/*
 * Checks the parsing of HTML colour texts by HtmlColor.TryParse and the comparison, blending and
 * multiplication of Color values. Accepted and rejected texts are listed as theory rows, and a new
 * format belongs in one of the two lists.
 */
using Crease.Engine.Mathematics;

namespace Crease.Engine.Tests.Mathematics;

public sealed class ColorTests
{
    /// <summary>
    /// Short forms double each digit, so A becomes AA, and a missing alpha means FF. Names ignore
    /// case, and "green" is 128 where "lime" is 255.
    /// </summary>
    [Theory]
    [InlineData("#5E95FD", 0x5E, 0x95, 0xFD, 0xFF)]
    [InlineData("#5e95fd80", 0x5E, 0x95, 0xFD, 0x80)]
    [InlineData("#F0A", 0xFF, 0x00, 0xAA, 0xFF)]
    [InlineData("#F0A8", 0xFF, 0x00, 0xAA, 0x88)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Green", 0, 128, 0, 255)]
    [InlineData("lime", 0, 255, 0, 255)]
    [InlineData("BLUE", 0, 0, 255, 255)]
    [InlineData("yellow", 255, 255, 0, 255)]
    [InlineData("cyan", 0, 255, 255, 255)]
    [InlineData("magenta", 255, 0, 255, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("white", 255, 255, 255, 255)]
    [InlineData("black", 0, 0, 0, 255)]
    [InlineData("clear", 0, 0, 0, 0)]
    public void Html_colours_parse_to_their_channels(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColor.TryParse(text, out Color color));
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
    }

    /// <summary>
    /// Only 3, 4, 6 or 8 hex digits after the # will do. Signs and spaces are not skipped, and
    /// names are not trimmed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#GGG")]
    [InlineData("#-FF")]
    [InlineData("# FFF")]
    [InlineData("5E95FD")]
    [InlineData("red ")]
    [InlineData("purple-ish")]
    public void Other_texts_are_rejected_as_transparent_black(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out Color color));
        // The same value as the valid "clear", so only the returned bool tells a failure apart.
        Assert.Equal(default, color);
    }

    [Fact]
    public void Colours_compare_by_channels_and_blend_with_a_clamped_weight()
    {
        var a = new Color(0.2f, 0.4f, 0.6f);
        Assert.Equal(1f, a.a);
        Assert.True(a == new Color(0.2f, 0.4f, 0.6f, 1f));
        Assert.True(a != a.WithAlpha(-1f));
        Assert.Equal(a.GetHashCode(), new Color(0.2f, 0.4f, 0.6f, 1f).GetHashCode());

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(Color.Clear, Color.White, 0.5f));
        // Weights outside 0 to 1 are clamped, so 3 gives the end colour and -3 the start.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(Color.Black, Color.Lerp(Color.Black, Color.White, -3f));
        // Multiplies channel by channel, alpha included: 0.2 * 0.5 = 0.1 and 1 * 0.5 = 0.5.
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), a * new Color(0.5f, 0.5f, 0.5f, 0.5f));
    }
}
