using Crease.Desktop.Windowing;

namespace Crease.Desktop.Tests.Windowing;

public class WindowSizeTests
{
    [Theory]
    [InlineData(null, null, 540, 960)]
    [InlineData(800, 1200, 800, 1200)]
    [InlineData(200, 700, 360, 700)]
    [InlineData(200, 2000, 360, 720)]
    [InlineData(500, 1000, 500, 1000)]
    [InlineData(500, 1001, 500, 1000)]
    [InlineData(1000, 100, 1000, 640)]
    [InlineData(8000, 8000, 8000, 8000)]
    [InlineData(16384, 16384, 16384, 16384)]
    [InlineData(40000, 700, 16384, 700)]
    [InlineData(int.MaxValue, int.MaxValue, 16384, 16384)]
    public void TheWindowOpensAtLeastAsLargeAsTheMinimumAndNoLargerOrTallerThanTheLimit(int? width, int? height, int expectedWidth, int expectedHeight) =>
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.Initial(width, height));

    [Theory]
    [InlineData(360, 640, false, 0, 0)]
    [InlineData(359, 700, true, 360, 700)]
    [InlineData(359, 900, true, 360, 720)]
    [InlineData(540, 1080, false, 0, 0)]
    [InlineData(540, 1081, true, 540, 1080)]
    [InlineData(360, 16384, true, 360, 720)]
    [InlineData(16384, 640, false, 0, 0)]
    [InlineData(500, 639, true, 500, 640)]
    [InlineData(10, 10, true, 360, 640)]
    public void AWindowShrunkBelowTheMinimumOrMadeTallerThanTwiceItsWidthIsPutBack(int width, int height, bool changed, int expectedWidth, int expectedHeight)
    {
        (int, int)? enforced = WindowSize.Enforced(width, height);
        Assert.Equal(changed, enforced is not null);
        if (changed)
        {
            Assert.Equal((expectedWidth, expectedHeight), enforced!.Value);
        }
    }
}
