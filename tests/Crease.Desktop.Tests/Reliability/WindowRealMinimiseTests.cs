using System.Numerics;
using Crease.Desktop.Windowing;
using Crease.Engine.Hosting;
using Raylib_cs;

namespace Crease.Desktop.Tests.Reliability;

// The real frame loop in a real (virtual) window, minimised mid-drag and restored: the game hears that it is
// paused, does not step while minimised, and finds the drag ended when it comes back.
public sealed class WindowRealMinimiseTests
{
    private const int Frames = 60;
    private const float Lifted = 0.25f;

    // Without the runner's AlwaysRunWindow flag, raylib's event poll waits inside itself while the window is
    // minimised: the loop never told the game it was paused nor ended a drag, and the test's guard restores it.
    [RealWindowFact]
    public void AWindowMinimisedMidDragPausesTheGameAndComesBackWithTheIronLifted()
    {
        using var realWindow = new RealWindow();
        WindowDisplay display = realWindow.Display;
        using var game = new WindowGame();
        bool press = WindowDisplay.CanPress;
        nuint window = 0;
        var pauses = new List<bool>();
        long framesAtMinimise = -1, framesAfterRestore = -1;
        var seen = new Dictionary<string, (bool Down, Vector3 Iron, int Began, int Ended)>();
        void Note(string name) => seen[name] = (game.Player.IsDown(), game.Iron, game.Began, game.Ended);
        // Raised by the loop in the first minimised frame: the restore reaches the window at that frame's end.
        ApplicationEvents.Of(game.Scene).PauseChanged += paused =>
        {
            pauses.Add(paused);
            if (paused)
            {
                framesAtMinimise = game.Scene.Clock.FrameCount;
                display.Minimise(window, minimised: false);
            }
        };
        var script = new WindowScriptedGame(game, frame =>
        {
            switch (frame)
            {
                case 1:
                    window = display.FocusedWindow();
                    break;
                case 2:
                    Raylib.SetMousePosition(270, 480);
                    break;
                case 4:
                    display.ButtonIfAble(true);
                    break;
                case 18:
                    Note("landed");
                    display.Minimise(window, minimised: true);
                    break;
                case 19:
                    // Mapped again, the window gets the focus back as a click on it would give it.
                    framesAfterRestore = game.Scene.Clock.FrameCount;
                    Raylib.SetWindowFocused();
                    break;
                case 30:
                    Note("back");
                    display.ButtonIfAble(false);
                    break;
                case 33:
                    display.ButtonIfAble(true);
                    break;
                case 45:
                    Note("again");
                    display.ButtonIfAble(false);
                    break;
                case 58:
                    Note("end");
                    break;
            }
        });
        Func<bool> finish = display.RestoreUnlessDoneWithin(() => window, TimeSpan.FromSeconds(30));
        WindowRunner runner;
        bool rescued;
        try
        {
            runner = realWindow.Run(script, Frames);
        }
        finally
        {
            // Also when the run failed: the restore must not reach the display after it is gone.
            rescued = finish();
        }

        Assert.False(rescued, "the frame loop stopped while the window was minimised");

        Assert.NotEqual((nuint)0, window);
        Assert.Equal(Frames, runner.FramesDrawn);
        Assert.Empty(game.Faults);
        Assert.Equal([true, false], pauses);
        Assert.Equal(framesAtMinimise, framesAfterRestore);
        if (!press)
        {
            return;
        }

        Assert.Equal((true, 0f, 1, 0), (seen["landed"].Down, seen["landed"].Iron.Y, seen["landed"].Began, seen["landed"].Ended));
        Assert.Equal((false, Lifted, 1, 1), (seen["back"].Down, seen["back"].Iron.Y, seen["back"].Began, seen["back"].Ended));
        Assert.Equal((true, 0f, 2, 1), (seen["again"].Down, seen["again"].Iron.Y, seen["again"].Began, seen["again"].Ended));
        Assert.Equal((false, Lifted, 2, 2), (seen["end"].Down, seen["end"].Iron.Y, seen["end"].Began, seen["end"].Ended));
    }
}
