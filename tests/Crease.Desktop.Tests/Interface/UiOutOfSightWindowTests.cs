using System.Numerics;
using Crease.Desktop.Interface;
using Crease.Desktop.Windowing;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Hosting;
using Crease.Engine.UI;
using Color = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Tests.Interface;

// Pictures wholly beside the window are neither drawn nor uploaded in the first frame, and go up in the frames
// after it; pictures that reach into the window by any part (across an edge, or a turned one over a corner
// whose four corners all lie outside) still show there.
public sealed class UiOutOfSightWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    [RealWindowFact]
    public void APictureBesideTheWindowIsUploadedAfterTheFirstFrameAndThoseReachingInShow()
    {
        using var window = new RealWindow();
        var game = new EdgesGame();
        (WindowRunner runner, Texture2D shot) = window.RunAndShoot(game, 4, Width, Height);

        Assert.False(runner.ScreenshotFailed);
        Assert.Equal(3, runner.FirstFrameUploads);
        Assert.Equal(4, runner.TexturesHeld);
        Assert.Equal("red", Seen(shot, 170, 480));
        Assert.Equal("blue", Seen(shot, Width - 3, 480));
        Assert.Equal("yellow", Seen(shot, Width - 3, 4));
    }

    private static string Seen(Texture2D shot, int x, int y)
    {
        Color c = shot.GetPixel(x, y);
        return (c.r > 0.9f, c.g > 0.9f, c.b > 0.9f) switch
        {
            (true, false, false) => "red",
            (false, false, true) => "blue",
            (true, true, false) => "yellow",
            _ => $"({c.r:0.00}, {c.g:0.00}, {c.b:0.00})",
        };
    }

    private static Sprite Solid(string name, Color colour)
    {
        var texture = new Texture2D(32, 32, name);
        texture.Fill(colour);
        return Sprite.Create(texture);
    }

    // On a 540 × 960 window: red inside, green wholly beside the right edge, blue across it, and a yellow
    // diamond centred at (560, -20), 60 pixels from its middle to each corner, which covers the top right corner.
    private sealed class EdgesGame : IWindowGame
    {
        private readonly GameHost _host;

        public EdgesGame()
        {
            Screen.Of(Scene).SetSize(Width, Height);
            Canvas canvas = UIFactory.CreateCanvas(Scene);
            RectTransform root = canvas.RectTransform;
            float unit = Canvas.ReferenceHeight / Height;
            Image inside = UIFactory.CreateImage(root, "inside", Solid("inside", new Color(1f, 0f, 0f, 1f)));
            inside.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-100f * unit, 0f), new Vector2(50f * unit, 50f * unit));
            Image beside = UIFactory.CreateImage(root, "beside", Solid("beside", new Color(0f, 1f, 0f, 1f)));
            beside.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(100f * unit, 0f), new Vector2(50f * unit, 50f * unit));
            Image across = UIFactory.CreateImage(root, "across", Solid("across", new Color(0f, 0f, 1f, 1f)));
            across.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(25f * unit, 0f), new Vector2(50f * unit, 50f * unit));
            Image corner = UIFactory.CreateImage(root, "corner", Solid("corner", new Color(1f, 1f, 0f, 1f)));
            corner.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(290f * unit, 500f * unit), new Vector2(85f * unit, 85f * unit));
            corner.RectTransform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
            Textures = MipChains.Prepare(Scene);
            _host = new GameHost(Scene, 1f / 60f);
        }

        public Scene Scene { get; } = new();

        public Transform? ShadowCaster => null;

        public MipChains? Textures { get; }

        public void Step() => _host.RunFrame();
    }
}
