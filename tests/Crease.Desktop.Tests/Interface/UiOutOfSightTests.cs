using System.Numerics;
using Crease.Desktop.Interface;
using Crease.Engine.Graphics;

namespace Crease.Desktop.Tests.Interface;

// A quad is left out only when no pixel of the visible rectangle can show it: its bounds wholly past one edge,
// or nothing visible at all. Leaving out one that reaches in by a hair would lose pixels.
public sealed class UiOutOfSightTests
{
    private static readonly Rect Window = new(0f, 0f, 540f, 960f);

    public static TheoryData<string, float, float, float, float, bool> Quads => new()
    {
        { "inside", 10f, 10f, 50f, 50f, false },
        { "across the right edge", 520f, 10f, 40f, 40f, false },
        { "a hair into the left edge", -40f, 10f, 40.01f, 40f, false },
        { "touching the right edge from outside", 540f, 10f, 40f, 40f, true },
        { "touching the top edge from outside", 10f, -40f, 40f, 40f, true },
        { "beside the window (the skin menu)", 714f, 0f, 540f, 960f, true },
        { "below the window", 10f, 961f, 40f, 40f, true },
        { "larger than the window", -100f, -100f, 800f, 1200f, false },
        { "not a number", float.NaN, 10f, 40f, 40f, false },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void AnAxisAlignedQuadIsLeftOutOnlyWhenWhollyOutside(string name, float x, float y, float width, float height, bool outside)
    {
        Assert.True(outside == UiRenderer.OutOfSight(new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height), Window), name);
    }

    [Fact]
    public void ATurnedQuadWhoseCornersAllLieOutsideButWhichCrossesTheCornerIsDrawn()
    {
        // A diamond centred beyond the top right corner: every corner outside, its middle over the corner.
        var centre = new Vector2(560f, -20f);
        Vector2[] corners = [centre + new Vector2(-60f, 0f), centre + new Vector2(0f, -60f), centre + new Vector2(60f, 0f), centre + new Vector2(0f, 60f)];
        Assert.All(corners, c => Assert.False(c.X is >= 0f and <= 540f && c.Y is >= 0f and <= 960f));
        Assert.False(UiRenderer.OutOfSight(corners[0], corners[1], corners[2], corners[3], Window));
    }

    [Fact]
    public void NothingIsDrawnThroughAnEmptyClip()
    {
        // A scroll view beside the window clips to a rectangle that the window does not meet.
        var empty = new Rect(714f, 107f, 0f, 853f);
        Assert.True(UiRenderer.OutOfSight(new(700f, 120f), new(740f, 120f), new(740f, 160f), new(700f, 160f), empty));
    }
}
