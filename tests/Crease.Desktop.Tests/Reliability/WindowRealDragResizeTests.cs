using System.Numerics;
using Crease.Desktop.Windowing;
using Crease.Engine.UI;
using Raylib_cs;

namespace Crease.Desktop.Tests.Reliability;

// The iron held with the mouse (the cursor hidden and kept in the window) while the window changes size: F11 in
// and out of full screen, and a resize. Played by hand, the iron jumped across the cloth at each switch without
// the mouse moving: the hidden cursor is put back in the middle of the window, and the middle had moved.
public sealed class WindowRealDragResizeTests
{
    private const uint F11 = 0xffc8;
    private const int Frames = 120;

    [RealWindowFact]
    public void TheHeldIronStaysWhereItIsWhenTheWindowChangesSizeUnderIt()
    {
        if (!WindowDisplay.CanPress)
        {
            return;
        }

        using var display = WindowDisplay.Start();
        using var game = new WindowGame();
        Screen screen = Screen.Of(game.Scene);
        var seen = new Dictionary<string, (Vector3 Iron, bool Down, bool FullScreen, int Width)>();
        Vector3 moved = default;
        void Note(string name) => seen[name] = (game.Iron, game.Player.IsDown(), screen.FullScreen, screen.Width);
        var script = new WindowScriptedGame(game, frame =>
        {
            switch (frame)
            {
                case 2:
                    Raylib.SetMousePosition(270, 600);
                    break;
                case 4:
                    display.Button(true);
                    break;
                case 25:
                    Note("held");
                    display.Tap(F11);
                    break;
                case 45:
                    Note("full screen");
                    display.Tap(F11);
                    break;
                case 65:
                    Note("back");
                    Raylib.SetWindowSize(720, 960);
                    break;
                case 85:
                    Note("wider");
                    Raylib.SetWindowSize(540, 960);
                    break;
                case 105:
                    Note("as before");

                    // The hidden cursor's own position: the mouse moved up by 60 pixels.
                    Vector2 mouse = Raylib.GetMousePosition();
                    Raylib.SetMousePosition((int)mouse.X, (int)mouse.Y - 60);
                    break;
                case 115:
                    moved = game.Iron;
                    display.Button(false);
                    break;
            }
        });
        var runner = new WindowRunner(new WindowSettings { Width = 540, Height = 960, Frames = Frames }, null);
        runner.Run(script);

        Assert.Empty(game.Faults);
        Assert.Equal(
            [("held", true, false, 540), ("full screen", true, true, 1280), ("back", true, false, 540), ("wider", true, false, 720), ("as before", true, false, 540)],
            seen.Select(s => (s.Key, s.Value.Down, s.Value.FullScreen, s.Value.Width)));
        Vector3 held = seen["held"].Iron;
        foreach ((string name, (Vector3 iron, _, _, _)) in seen)
        {
            // The mouse never moved: the iron stays on its spot of the cloth.
            Assert.True(Vector2.Distance(new Vector2(iron.X, iron.Z), new Vector2(held.X, held.Z)) < 0.01f, $"{name}: the iron went from {held} to {iron}");
        }

        // And it follows the mouse again: up the screen is farther along the table.
        Assert.True(moved.Z > held.Z + 0.05f && MathF.Abs(moved.X - held.X) < 0.01f, $"the iron went from {held} to {moved}");
    }
}
