using Crease.Desktop.Tests.Smoke;
using Crease.Engine.Content;
using Crease.Engine.Graphics;

namespace Crease.Desktop.Tests.Reliability;

// The real executable in a (virtual) window much larger than the 1280 × 1024 screen.
public sealed class WindowSizeRunTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [XvfbFact]
    public void AWindowLargerThanTheScreenOpensDrawsAndExits()
    {
        GameProcess.Result run = _game.RunUnderXvfb("--data-dir", _game.DataDir, "--window", "8000x8000", "--frames", "3");

        Assert.True(run.Code == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Error, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void AWindowWiderThanTheDisplayCanMakeOpensAtTheLimit()
    {
        // 40000 pixels is more than X can give a window: asked as is, the process died of an X error.
        string shot = Path.Combine(_game.Folder, "wide.png");
        GameProcess.Result run = _game.RunUnderXvfb("--data-dir", _game.DataDir, "--window", "40000x700", "--frames", "2", "--screenshot", shot);

        Assert.True(run.Code == 0, run.ToString());
        Texture2D image = PngDecoder.DecodeFile(shot);
        Assert.Equal((16384, 700), (image.Width, image.Height));
    }
}
