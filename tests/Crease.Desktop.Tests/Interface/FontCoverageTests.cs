using Crease.Desktop.Interface;
using Raylib_cs;

namespace Crease.Desktop.Tests.Interface;

// The alpha of a grey-and-alpha atlas is taken size after size only where the grey is white throughout: any
// other grey would be lost by reading the texels as white.
public sealed unsafe class FontCoverageTests
{
    [Fact]
    public void TheAlphaOfEverySizeIsTakenInOrder()
    {
        // 4 × 2, then 2 × 1, then 1 × 1: eleven pixels.
        byte[] alpha = [0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 255];
        byte[] pixels = [.. alpha.SelectMany(a => new byte[] { 255, a })];
        byte* coverage = Coverage(pixels, PixelFormat.UncompressedGrayAlpha, 3);
        try
        {
            Assert.Equal(alpha, new ReadOnlySpan<byte>(coverage, alpha.Length).ToArray());
        }
        finally
        {
            Raylib.MemFree(coverage);
        }
    }

    [Theory]
    [InlineData("a grey pixel in the largest size", 2, PixelFormat.UncompressedGrayAlpha)]
    [InlineData("a grey pixel in the smallest size", 20, PixelFormat.UncompressedGrayAlpha)]
    [InlineData("another format", -1, PixelFormat.UncompressedR8G8B8A8)]
    public void AnAtlasThatIsNotWhiteThroughoutHasNone(string name, int grey, PixelFormat format)
    {
        byte[] pixels = [.. Enumerable.Range(0, 11).SelectMany(i => new byte[] { 255, (byte)(i * 20) })];
        if (grey >= 0)
        {
            pixels[grey] = 254;
        }

        Assert.True(Coverage(pixels, format, 3) is null, name);
    }

    private static byte* Coverage(byte[] pixels, PixelFormat format, int sizes)
    {
        fixed (byte* data = pixels)
        {
            return FontLibrary.Coverage(new Image { Data = data, Width = 4, Height = 2, Mipmaps = sizes, Format = format });
        }
    }
}
