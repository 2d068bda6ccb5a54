/*
 * Pins how VertexColorCodec packs a colour into four bytes, with alpha as a scorch strength that
 * also has a code for no mark. The tests go from single alpha codes to a round trip and then a
 * whole colour.
 */
using Crease.Desktop.Rendering;
using EngineColor = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Tests.Rendering;

public class VertexColorCodecTests
{
    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(-0.0001f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0f, 1)]
    [InlineData(1f, 255)]
    [InlineData(7f, 255)]
    public void AlphaCodesKeepNoMarkApartFromEveryMark(float alpha, int expected) =>
        Assert.Equal(expected, VertexColorCodec.EncodeAlpha(alpha));

    [Fact]
    public void ScorchStrengthsSurviveTheByteWithinHalfAStep()
    {
        for (float alpha = 0.3f; alpha <= 1f; alpha += 0.01f)
        {
            float decoded = VertexColorCodec.DecodeAlpha(VertexColorCodec.EncodeAlpha(alpha));
            // Codes 1 to 255 cover 0 to 1 in 254 steps, so rounding costs at most half a step,
            // about 0.002.
            Assert.InRange(decoded, alpha - (0.5f / 254f) - 1e-6f, alpha + (0.5f / 254f) + 1e-6f);
        }

        Assert.Equal(-1f, VertexColorCodec.DecodeAlpha(VertexColorCodec.EncodeAlpha(-1f)));
    }

    [Fact]
    public void ColourChannelsAreClampedAndRounded()
    {
        var encoded = VertexColorCodec.Encode(new EngineColor(-0.2f, 0.5f, 1.7f, -1f));
        // 0.5 × 255 is 127.5, which rounds up to 128.
        Assert.Equal((0, 128, 255, 0), (encoded.R, encoded.G, encoded.B, encoded.A));
    }
}
