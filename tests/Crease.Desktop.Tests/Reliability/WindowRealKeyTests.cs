/*
 * Plays one keyboard session in a real window and checks it in two ways: by game state and by the
 * pixels of a screenshot. The script taps or holds keys on set frames and stores what it finds in
 * a dictionary, leaving frames between a key and its reading so that the loop can act on it. The
 * runner saves the picture while the second button has the focus, and RingPixels searches it after
 * the run.
 */
using Crease.Desktop.Windowing;
using Crease.Engine.Content;
using Crease.Engine.Graphics;
using Crease.Engine.Input;
using Crease.Engine.UI;
using Quazel;

namespace Crease.Desktop.Tests.Reliability;

// The keyboard of the real window, pressed through the X server as a person's keys (or xdotool key) are: Tab moves
// the focus ring (seen in the window's screenshot), Enter presses the focused button, Esc closes what it opened,
// and a held arrow steers the iron through the pan a drag drives.
public sealed class WindowRealKeyTests
{
    /// <summary>
    /// X keysyms, the values that display.Tap and display.Key are given, not Raylib key codes.
    /// </summary>
    private const uint Tab = 0xff09;
    private const uint Return = 0xff0d;
    private const uint Escape = 0xff1b;
    private const uint Up = 0xff52;
    /// <summary>
    /// Must stay after frame 10, when the second button is seen focused, and before frame 14, when
    /// Enter opens the menu over it.
    /// </summary>
    private const int ShotFrame = 12;

    [RealWindowFact]
    public void TabFocusesEnterPressesEscClosesAndAnArrowSteers()
    {
        if (!WindowDisplay.CanPress)
        {
            return;
        }

        using var display = WindowDisplay.Start();
        using var game = new WindowGame();
        string shot = Path.Combine(Path.GetTempPath(), "crease-focus-" + Guid.NewGuid().ToString("N") + ".png");
        GameWorld world = game.Headless.World;
        ButtonFocus focus = InputSystem.Install(game.Scene).Focus;
        // Holds buttons, booleans, a state and a float together, hence object; the number is cast
        // back before it is compared.
        var seen = new Dictionary<string, object?>();
        float startZ = 0f;
        var script = new WindowScriptedGame(game, frame =>
        {
            switch (frame)
            {
                case 2:
                    display.Tap(Tab);
                    break;
                case 6:
                    seen["first"] = focus.Focused;
                    display.Tap(Tab);
                    break;
                case 10:
                    seen["second"] = focus.Focused;
                    break;
                case 14:
                    display.Tap(Return);
                    break;
                case 40:
                    seen["menu"] = world.MenuCustom.SceneObject.ActiveInHierarchy;
                    display.Tap(Escape);
                    break;
                case 70:
                    seen["closed"] = world.MenuCustom.SceneObject.ActiveInHierarchy;
                    // Taken before the key goes down, so the distance covers only the 40 frames of
                    // holding.
                    startZ = game.Iron.Z;
                    display.Key(Up, true);
                    break;
                case 110:
                    display.Key(Up, false);
                    // Read before this frame's step, so the state and distance are still those of
                    // the held key.
                    seen["state"] = game.Game.state;
                    seen["moved"] = game.Iron.Z - startZ;
                    break;
            }
        });
        var runner = new WindowRunner(new WindowSettings { Width = 540, Height = 960, Frames = 120, Screenshot = shot, ScreenshotFrame = ShotFrame }, null);
        runner.Run(script);

        try
        {
            Assert.Empty(game.Faults);
            Assert.Same(world.UIHome.bSettings, seen["first"]);
            Assert.Same(world.UIHome.bCustom, seen["second"]);
            Assert.Equal(true, seen["menu"]);
            Assert.Equal(false, seen["closed"]);
            Assert.Equal(Game.States.Playing, seen["state"]);
            Assert.True((float)seen["moved"]! > 0.1f, $"the iron moved {seen["moved"]} up the table");

            // The ring: its light outline shows around the skins button in the window's picture.
            Rect button = ((RectTransform)world.UIHome.bCustom.Transform).GetScreenRect();
            // The rectangle is read after the run but compared with frame 12, which works because
            // the home screen is showing again with the button in its place.
            Assert.True(RingPixels(PngDecoder.DecodeFile(shot), button) > 100, "the focus ring shows around the focused button");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    // Pixels of the ring's light colour in a band just outside the button's rectangle.
    private static int RingPixels(Texture2D picture, Rect button)
    {
        int count = 0;
        Span<byte> pixels = picture.Pixels;
        for (int y = (int)button.YMin - 12; y <= (int)button.YMax + 12; y++)
        {
            for (int x = (int)button.XMin - 12; x <= (int)button.XMax + 12; x++)
            {
                // Leaves out the button's own face, keeping a frame from 12 pixels outside the
                // edge to 4 inside. For a button from x 100 to 200, the scan covers 88 to 212 and
                // skips 105 to 195 on the middle rows.
                bool inside = x > button.XMin + 4 && x < button.XMax - 4 && y > button.YMin + 4 && y < button.YMax - 4;
                // The bounds are tested before indexing, since the band may reach past the picture
                // when a button lies near its edge.
                if (inside || x < 0 || y < 0 || x >= picture.Width || y >= picture.Height)
                {
                    continue;
                }

                // Four bytes a pixel, row after row: in a picture 540 wide, pixel (10, 2) starts
                // at byte 4360.
                int i = ((y * picture.Width) + x) * 4;
                // White fails on the second and third bytes, so plain white artwork near the
                // button is not counted.
                if (pixels[i] > 230 && pixels[i + 1] > 210 && pixels[i + 1] < 250 && pixels[i + 2] > 80 && pixels[i + 2] < 160)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
