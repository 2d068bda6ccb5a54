/*
 * Holds the button down in a WindowGame while its screen is set to extreme sizes, and checks the
 * scene after each frame that follows. The game first settles at its starting size, then runs 20
 * frames at the reported size and 20 at the size WindowSize.Enforced gives. AssertWhole does the
 * checks per frame, and the last asserts look at the round as a whole.
 */
using System.Numerics;
using Crease.Desktop.Rendering;
using Crease.Desktop.Windowing;
using Crease.Engine.Rendering;
using Crease.Engine.UI;
using Quazel;

namespace Crease.Desktop.Tests.Reliability;

// The window resized mid-drag to sizes a window manager may report, from nothing at all (a window being mapped
// or minimised reports 0 × 0) to far larger than any screen: the game lays out, steers and projects as before.
public sealed class WindowResizeTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(100, 100)]
    [InlineData(359, 5000)]
    [InlineData(8000, 8000)]
    [InlineData(16384, 640)]
    [InlineData(360, 16384)]
    [InlineData(16384, 16384)]
    public void ResizingMidDragKeepsTheGameWhole(int reportedWidth, int reportedHeight)
    {
        using var game = new WindowGame();
        Vector2 mouse = game.Center;
        game.Window(mouse, button: false);
        for (int i = 0; i < WindowGame.SettleFrames; i++)
        {
            game.Window(mouse, button: true);
        }

        // The frame loop gives the game at least one pixel a side, and puts a window below the minimum back.
        Screen.Of(game.Scene).SetSize(Math.Max(reportedWidth, 1), Math.Max(reportedHeight, 1));
        for (int i = 0; i < 20; i++)
        {
            mouse += new Vector2(3f, -2f);
            game.Window(mouse, button: true);
            AssertWhole(game);
        }

        (int width, int height) = WindowSize.Enforced(Math.Max(reportedWidth, 1), Math.Max(reportedHeight, 1)) ?? (reportedWidth, reportedHeight);
        // A null from Enforced leaves the reported size in place. For 0 × 0, passed in as 1 × 1, a
        // null would bring back 0 × 0 and fail here.
        Assert.True(width >= WindowSize.MinWidth && height >= WindowSize.MinHeight);
        Screen.Of(game.Scene).SetSize(width, height);
        for (int i = 0; i < 20; i++)
        {
            mouse = new Vector2(width / 2f, height / 2f) + new Vector2(i, i);
            // Frames 0 to 9 go on with the same press; from frame 10 the button is up.
            game.Window(mouse, button: i < 10);
            AssertWhole(game);
        }

        Assert.False(game.Player.IsDown());
        // The button is held without a gap across both resizes, so neither may add a second Began
        // or Ended.
        Assert.Equal((1, 1), (game.Began, game.Ended));
        Assert.Empty(game.Faults);
    }

    private static void AssertWhole(WindowGame game)
    {
        Screen screen = Screen.Of(game.Scene);
        Vector3 iron = game.Iron;
        Assert.InRange(iron.X, -Player.LIMIT_H, Player.LIMIT_H);
        Assert.InRange(iron.Z, -Player.LIMIT_V, Player.LIMIT_V);

        Camera camera = game.Game.cam.cam;
        Vector3 eye = camera.Transform.Position;
        // NaN or infinity in one term carries into the sum, so one check covers all three.
        Assert.True(float.IsFinite(eye.X + eye.Y + eye.Z), $"the camera is at {eye}");
        // The cast keeps the fraction of the aspect: 640 × 16384 would otherwise divide to 0.
        Matrix4x4 projection = ViewProjection.Perspective(camera.FieldOfView, screen.Width / (float)screen.Height, camera.NearClipPlane, camera.FarClipPlane);
        Assert.True(IsFinite(projection), $"projection {projection} on {screen.Width} × {screen.Height}");
        Vector3 onScreen = camera.WorldToScreenPoint(iron, new Vector2(screen.Width, screen.Height));
        Assert.True(float.IsFinite(onScreen.X + onScreen.Y + onScreen.Z), $"the iron shows at {onScreen}");

        // Inactive rects count too, since a bad layout there would show only once they are
        // switched on.
        foreach (RectTransform rect in game.Scene.FindAll<RectTransform>(includeInactive: true))
        {
            Engine.Graphics.Rect r = rect.GetScreenRect();
            Assert.True(float.IsFinite(r.X + r.Y + r.Width + r.Height), $"'{rect.SceneObject.Name}' lies at {r}");
        }
    }

    private static bool IsFinite(Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 + m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);
}
