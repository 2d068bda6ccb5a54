/*
 * Drives a scripted game through the real frame loop and checks what real mouse input did to it. A
 * script is a switch on the frame number; it moves the pointer, presses, and stores named
 * snapshots that are asserted only once the run has ended. The script runs before the scene steps,
 * so a snapshot shows the outcome of earlier frames and an action needs later frames to take
 * effect. Where the display cannot press, the game is still run and checked for faults, but the
 * outcomes of the presses are not asserted.
 */
using System.Numerics;
using Crease.Desktop.Windowing;
using Crease.Engine.UI;
using Quazel;
using Quazel.GameUtils;
using Raylib_cs;

namespace Crease.Desktop.Tests.Reliability;

// Clicks whose press and release reach the real window in one poll (a touchpad tap, xdotool click): each is a
// whole click for the button under it, and a whole press for the iron, which never sees the presses the UI took.
public sealed class WindowRealClickTests
{
    private const string Unit = "window-click-test";

    [RealWindowFact]
    public void APressAndReleaseInOneFrameClickTheButtonsAndPressTheIronOnce()
    {
        using var window = new RealWindow();
        WindowDisplay display = window.Display;
        using var game = new WindowGame(videos: true);
        var sdk = (SimulatedAdSdk)game.Scene.GetService<IAdSdk>()!;
        var seen = new Dictionary<string, (bool Settings, Game.States State, int Began, int Ended, bool Video)>();
        // Copies the values at the moment of the call, because the same objects have moved on by
        // the time the assertions run. The overlay must already exist at the first call, on frame
        // 14.
        void Note(string name) => seen[name] = (
            game.Headless.World.QZManager.popupSettings!.SceneObject.ActiveSelf, game.Game.state, game.Began, game.Ended, sdk.Overlay!.IsShowing);
        // The centre is worked out when called, so the button's screen must already be showing.
        // Each call comes two frames before its click, which lets the loop read the new position
        // first.
        void Point(Button button)
        {
            Vector2 at = ((RectTransform)button.Transform).GetScreenRect().Center;
            Raylib.SetMousePosition((int)at.X, (int)at.Y);
        }

        var script = new WindowScriptedGame(game, frame =>
        {
            switch (frame)
            {
                case 1:
                    sdk.LoadRewardedAd(Unit);
                    break;
                case 2:
                    Point(game.Headless.World.UIHome.bSettings);
                    break;
                case 4:
                    display.Click();
                    break;
                case 14:
                    Note("settings");
                    Point(game.Headless.World.QZManager.popupSettings!.buttonClose);
                    break;
                case 16:
                    display.Click();
                    break;
                case 26:
                    Note("closed");
                    Point(game.Headless.World.UIHome.bCustom);
                    break;
                // Opening and leaving the skins menu get 32 and 38 frames before the next
                // snapshot, against 10 for the settings popup.
                case 28:
                    display.Click();
                    break;
                case 60:
                    Note("skins");
                    Point(game.Headless.World.MenuCustom.bBack);
                    break;
                case 62:
                    display.Click();
                    break;
                case 100:
                    Note("home");
                    sdk.ShowRewardedAd(Unit);
                    break;
                case 104:
                    Note("video");
                    Point(sdk.Overlay!.CloseButton);
                    break;
                case 106:
                    display.Click();
                    break;
                // From here the pointer is aimed at a fixed point of the table instead of a
                // button, so the next click is the only one meant for the iron.
                case 116:
                    Note("video closed");
                    Raylib.SetMousePosition(270, 600);
                    break;
                case 118:
                    display.Click();
                    break;
                case 128:
                    Note("table");
                    break;
            }
        });
        // The run must outlast the last scripted frame, 128, or the "table" entry would be
        // missing.
        WindowRunner runner = window.Run(script, 130);

        Assert.Equal(130, runner.FramesDrawn);
        Assert.Empty(game.Faults);
        if (!WindowDisplay.CanPress)
        {
            return;
        }

        // Each tuple reads: settings popup open, game state, presses begun, presses ended, video
        // showing. Both counts stay 0 through all five button clicks, so a click leaking through
        // to the iron would show in the first row after it.
        Assert.Equal((true, Game.States.Home, 0, 0, false), seen["settings"]);
        Assert.Equal((false, Game.States.Home, 0, 0, false), seen["closed"]);
        Assert.Equal((false, Game.States.Custom, 0, 0, false), seen["skins"]);
        Assert.Equal((false, Game.States.Home, 0, 0, false), seen["home"]);
        Assert.Equal((false, Game.States.Home, 0, 0, true), seen["video"]);
        Assert.Equal((false, Game.States.Home, 0, 0, false), seen["video closed"]);

        // On the table the click starts the level: the iron is pressed once and let go.
        Assert.Equal((false, Game.States.Playing, 1, 1, false), seen["table"]);
        Assert.False(game.Player.IsDown());
    }

    [RealWindowFact]
    public void TheHeldIronTakesTheCursorWithoutAJumpAndGivesItBackAtTheRelease()
    {
        using var display = WindowDisplay.Start();
        using var game = new WindowGame();
        var seen = new Dictionary<string, (bool Hidden, System.Numerics.Vector3 Iron)>();
        void Note(string name) => seen[name] = (Raylib.IsCursorHidden(), game.Iron);
        var script = new WindowScriptedGame(game, frame =>
        {
            switch (frame)
            {
                // The press starts well away from the window's middle, which is (270, 480) at this
                // size.
                case 2:
                    Raylib.SetMousePosition(100, 760);
                    break;
                case 4:
                    display.ButtonIfAble(true);
                    break;
                case 20:
                    Note("held");
                    // The step is relative because the hidden cursor no longer stands at (100,
                    // 760). From the middle it goes to (300, 480); an absolute (130, 760) would
                    // instead be a move of 140 left and 280 down.
                    Raylib.SetMousePosition((int)Raylib.GetMousePosition().X + 30, (int)Raylib.GetMousePosition().Y);
                    break;
                case 70:
                    Note("moved");
                    display.ButtonIfAble(false);
                    break;
                case 80:
                    Note("let go");
                    break;
            }
        });
        var runner = new WindowRunner(new WindowSettings { Width = 540, Height = 960, Frames = 82 }, null);
        runner.Run(script);

        Assert.Empty(game.Faults);
        if (!WindowDisplay.CanPress)
        {
            return;
        }

        // Held, the cursor hides (and is put in the window's middle); 30 pixels to the right then move the iron
        // that way by about 30 pixels' worth, and not across.
        Assert.True(seen["held"].Hidden);
        float moved = seen["moved"].Iron.X - seen["held"].Iron.X;
        // The lower bound shows that the iron followed the mouse, the upper one that it did not
        // leap.
        Assert.InRange(moved, 0.05f, 0.2f);
        Assert.Equal(seen["held"].Iron.Z, seen["moved"].Iron.Z, 0.01f);
        Assert.False(seen["let go"].Hidden);
    }
}
