using Crease.Desktop.Windowing;
using Crease.Engine.UI;

namespace Crease.Desktop.Tests.Reliability;

// F11 tapped quickly, its press and release reaching the window between two frames (as a quick finger or xdotool
// key does): played in the window, such a tap was lost now and then (raylib's own "pressed" compares the key's
// state at two polls), most often with the settings popup open. Each tap switches, and Esc leaves full screen.
public sealed class WindowRealFullScreenKeyTests
{
    private const uint F11 = 0xffc8;
    private const uint Escape = 0xff1b;

    [RealWindowFact]
    public void AQuickTapOfF11SwitchesFullScreenEachTimeAndEscLeavesIt()
    {
        if (!WindowDisplay.CanPress)
        {
            return;
        }

        using var display = WindowDisplay.Start();
        using var game = new WindowGame();
        Screen screen = Screen.Of(game.Scene);
        var seen = new List<bool>();
        var script = new WindowScriptedGame(game, frame =>
        {
            switch (frame)
            {
                case 2 or 12 or 22:
                    display.Tap(F11);
                    break;
                case 32:
                    display.Tap(Escape);
                    break;
                case 10 or 20 or 30 or 40:
                    seen.Add(screen.FullScreen);
                    break;
            }
        });
        var runner = new WindowRunner(new WindowSettings { Width = 540, Height = 960, Frames = 42 }, null);
        runner.Run(script);

        Assert.Empty(game.Faults);
        Assert.Equal([true, false, true, false], seen);
    }
}
