using Crease.Desktop.Windowing;
using Crease.Engine.UI;
using Raylib_cs;

namespace Crease.Desktop.Tests.Reliability;

// The real frame loop and renderer in a real (virtual) window, with the game of WindowGame: the window is
// shrunk far below the minimum, grown far beyond the screen and put back, frame by frame, while it draws.
public sealed class WindowRealResizeTests
{
    private const int Frames = 16;

    [RealWindowFact]
    public void TheWindowIsPutBackAboveTheMinimumAndBelowTheTallnessAndDrawsAtEverySize()
    {
        using var window = new RealWindow();
        using var game = new WindowGame();
        var sizes = new List<(int Window, int WindowHeight, int Screen, int ScreenHeight)>();
        Screen screen = Screen.Of(game.Scene);
        var script = new WindowScriptedGame(game, frame =>
        {
            sizes.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen.Width, screen.Height));
            switch (frame)
            {
                case 3:
                    Raylib.SetWindowSize(100, 100);
                    break;
                case 6:
                    Raylib.SetWindowSize(8000, 8000);
                    break;
                case 9:
                    Raylib.SetWindowSize(1, 5000);
                    break;
                case 12:
                    Raylib.SetWindowSize(540, 960);
                    break;
            }
        });
        (WindowRunner runner, Engine.Graphics.Texture2D image) = window.RunAndShoot(script, Frames);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.Equal(Frames, runner.FramesDrawn);
        Assert.False(runner.ScreenshotFailed);
        Assert.Empty(game.Faults);

        // Shrunk below the minimum, the window is put back by the next frame (the game never lays out for less), as
        // it is when made more than twice as tall as wide; grown beyond the screen, the game lays out and draws at
        // that size. Sizes are read as frames 5, 11, 16 begin.
        Assert.Equal((360, 640, 360, 640), sizes[4]);
        Assert.Contains(sizes, s => (s.Screen, s.ScreenHeight) == (8000, 8000));
        Assert.Equal((360, 720, 360, 720), sizes[10]);
        Assert.All(sizes, s => Assert.True(s.Screen >= 1 && s.ScreenHeight >= 1));
        Assert.Equal((540, 960), (sizes[^1].Window, sizes[^1].WindowHeight));
    }
}
