using Crease.Desktop.Rendering;

namespace Crease.Desktop.Tests.Rendering;

// The rectangles drawn again of the kept layer: near ones merge (also when a merge reaches a third), far ones
// stay apart, and past its capacity everything still lies within what it holds.
public sealed class PixelAreasTests
{
    [Fact]
    public void NearRectanglesMergeAndFarOnesStayApart()
    {
        var areas = new PixelAreas();
        areas.Add(new PixelRect(0, 0, 10, 10));
        areas.Add(new PixelRect(100, 100, 10, 10));
        areas.Add(new PixelRect(50, 50, 0, 10));
        Assert.Equal(2, areas.Count);

        // Overlapping the first and, once merged with it, within reach of the second.
        areas.Add(new PixelRect(5, 5, 90, 90));
        Assert.Equal([new PixelRect(0, 0, 110, 110)], areas.Rects.ToArray());
    }

    [Fact]
    public void PastItsCapacityEveryRectangleIsStillCovered()
    {
        var areas = new PixelAreas();
        var added = new List<PixelRect>();
        for (int i = 0; i < 20; i++)
        {
            var rect = new PixelRect(i * 50, (i % 3) * 200, 10, 10);
            added.Add(rect);
            areas.Add(rect);
        }

        Assert.InRange(areas.Count, 1, 8);
        foreach (PixelRect rect in added)
        {
            Assert.Contains(areas.Rects.ToArray(), a => a.X <= rect.X && a.Y <= rect.Y
                && a.X + a.Width >= rect.X + rect.Width && a.Y + a.Height >= rect.Y + rect.Height);
        }
    }
}
