using System.Numerics;
using Crease.Desktop.Windowing;
using Crease.Engine.Hosting;
using Raylib_cs;

namespace Crease.Desktop.Tests.Reliability;

// The real frame loop and mouse in a real (virtual) window, with the game of WindowGame: the focus is taken away
// mid-drag and given back while the button is still held, the pointer is pushed past the window's edge while
// the iron is held (the hidden cursor is kept in the window), and a press made outside is released inside. A script acts at the start of a frame; the loop reads the outcome as
// the next frame begins.
public sealed class WindowRealFocusTests
{
    private const int Frames = 90;
    private const float Lifted = 0.25f;

    [RealWindowFact]
    public void FocusLossAndLeavingTheWindowEndTheDragAndNothingIsPressedTwice()
    {
        using var window = new RealWindow();
        WindowDisplay display = window.Display;
        using var game = new WindowGame();
        bool press = WindowDisplay.CanPress;
        var seen = new Dictionary<string, (bool Down, Vector3 Iron, bool Focus, int Began, int Ended)>();
        var hidden = new Dictionary<string, bool>();
        ApplicationEvents application = ApplicationEvents.Of(game.Scene);
        void Note(string name)
        {
            seen[name] = (game.Player.IsDown(), game.Iron, application.HasFocus, game.Began, game.Ended);
            hidden[name] = Raylib.IsCursorHidden();
        }

        var script = new WindowScriptedGame(game, frame =>
        {
            switch (frame)
            {
                case 2:
                    Raylib.SetMousePosition(270, 480);
                    break;
                case 4:
                    display.ButtonIfAble(true);
                    break;
                case 10:
                    Raylib.SetMousePosition(300, 450);
                    break;
                case 18:
                    Note("landed");
                    display.TakeFocusAway();
                    break;
                case 30:
                    // Focus back while the button is still held, then the mouse drags on.
                    Note("cut");
                    Raylib.SetWindowFocused();
                    Raylib.SetMousePosition(350, 600);
                    break;
                case 34:
                    Raylib.SetMousePosition(400, 700);
                    break;
                case 40:
                    Note("back");
                    display.ButtonIfAble(false);
                    break;
                case 44:
                    display.ButtonIfAble(true);
                    break;
                case 56:
                    Note("again");
                    Raylib.SetMousePosition(-60, 480);
                    break;
                case 70:
                    Note("left");
                    display.ButtonIfAble(false);
                    break;
                case 73:
                    // Out of the window once the released cursor has been shown again where the iron is.
                    Raylib.SetMousePosition(-60, 480);
                    break;
                case 75:
                    display.ButtonIfAble(true);
                    break;
                case 77:
                    Raylib.SetMousePosition(270, 480);
                    break;
                case 80:
                    display.ButtonIfAble(false);
                    break;
                case 88:
                    Note("end");
                    break;
            }
        });
        WindowRunner runner = window.Run(script, Frames);

        Assert.Equal(Frames, runner.FramesDrawn);
        Assert.Empty(game.Faults);
        Assert.True(seen["landed"].Focus);
        Assert.False(seen["cut"].Focus);
        Assert.True(seen["back"].Focus);
        Assert.True(seen["end"].Focus);
        if (!press)
        {
            return;
        }

        // Pressed and landed; the focus loss lifts the iron; back with the button held, the drag does not resume.
        Assert.Equal((true, 0f, 1, 0), (seen["landed"].Down, seen["landed"].Iron.Y, seen["landed"].Began, seen["landed"].Ended));
        Assert.Equal((false, Lifted, 1, 1), (seen["cut"].Down, seen["cut"].Iron.Y, seen["cut"].Began, seen["cut"].Ended));
        Assert.Equal((false, Lifted, 1, 1), (seen["back"].Down, seen["back"].Iron.Y, seen["back"].Began, seen["back"].Ended));
        Assert.Equal((seen["cut"].Iron.X, seen["cut"].Iron.Z), (seen["back"].Iron.X, seen["back"].Iron.Z));

        // The held iron hides the cursor; the focus loss gave it back.
        Assert.Equal((true, false, false), (hidden["landed"], hidden["cut"], hidden["back"]));

        // A fresh press lands the iron; pushed past the window's edge, the held cursor stays in the window and
        // the drag goes on.
        Assert.Equal((true, 0f, 2, 1), (seen["again"].Down, seen["again"].Iron.Y, seen["again"].Began, seen["again"].Ended));
        Assert.Equal((true, 0f, 2, 1), (seen["left"].Down, seen["left"].Iron.Y, seen["left"].Began, seen["left"].Ended));
        Assert.True(hidden["left"]);
        Assert.False(hidden["end"]);

        // Pressed outside and released inside: no press at all.
        Assert.Equal((false, Lifted, 2, 2), (seen["end"].Down, seen["end"].Iron.Y, seen["end"].Began, seen["end"].Ended));
    }
}
