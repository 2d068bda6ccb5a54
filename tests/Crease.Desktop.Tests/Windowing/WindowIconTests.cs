using Crease.Desktop.Windowing;
using Crease.Engine.Content;
using Crease.Engine.Graphics;

namespace Crease.Desktop.Tests.Windowing;

// The window's icon is the content builder's iron, shipped beside the game's content.
public class WindowIconTests
{
    [Fact]
    public void TheWindowGetsTheShippedIronPictureAsItsIcon()
    {
        string? file = WindowSettings.From(new Options()).IconFile;
        Assert.NotNull(file);
        Texture2D icon = PngDecoder.DecodeFile(file);

        // A square picture of an iron on a transparent ground.
        Assert.Equal((128, 128), (icon.Width, icon.Height));
        Assert.Equal(0f, icon.GetPixel(0, 0).a);
        Assert.Equal(1f, icon.GetPixel(64, 64).a, 0.01f);
    }
}
