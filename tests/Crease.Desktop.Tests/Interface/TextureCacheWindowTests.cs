using System.Numerics;
using Crease.Desktop.Windowing;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Hosting;
using Crease.Engine.UI;
using Color = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Tests.Interface;

// The smaller sizes of a picture are made on the CPU and uploaded with it. Pictures of one-pixel red and blue
// stripes drawn at a fifth of their size must come out an even purple: without working smaller sizes the
// renderer samples the stripes themselves and shows red and blue. The video's picture turns green after its
// first frame, so a chain of its old pixels would still show purple.
public sealed class TextureCacheWindowTests
{
    private const int Side = 256;

    [RealWindowFact]
    public void PicturesDrawnSmallShowTheirSmallerSizesAlsoAfterTheirPixelsChanged()
    {
        using var window = new RealWindow();
        var game = new PicturesGame();
        (WindowRunner runner, Texture2D shot) = window.RunAndShoot(game, 4, 400, 400);

        Assert.False(runner.ScreenshotFailed);
        Assert.Equal("purple", Seen(shot, game.Chained));
        Assert.Equal("purple", Seen(shot, game.Uploaded));
        Assert.Equal("green", Seen(shot, game.Video));
    }

    // What the middle of the picture's place on the screen shows: one colour throughout, or the first pixel that differs.
    private static string Seen(Texture2D shot, RectTransform place)
    {
        Vector2 centre = place.ScreenCenter;
        string? seen = null;
        for (int dy = -8; dy <= 8; dy++)
        {
            for (int dx = -8; dx <= 8; dx++)
            {
                int x = (int)centre.X + dx, y = (int)centre.Y + dy;
                Color c = shot.GetPixel(x, y);
                string here = c.r is > 0.4f and < 0.6f && c.b is > 0.4f and < 0.6f && c.g < 0.1f ? "purple"
                    : c.g > 0.8f && c.r < 0.1f && c.b < 0.1f ? "green"
                    : $"({c.r:0.00}, {c.g:0.00}, {c.b:0.00}) at ({x}, {y})";
                if (seen is not null && here != seen)
                {
                    return $"{seen}, then {here}";
                }

                seen = here;
            }
        }

        return seen!;
    }

    private static Texture2D Stripes(string name)
    {
        var texture = new Texture2D(Side, Side, name);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                texture.SetPixel(x, y, x % 2 == 0 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 0f, 1f, 1f));
            }
        }

        return texture;
    }

    // Three pictures drawn at 50 × 50 pixels: one whose chain was made ahead, one uploaded at first use, one that changes.
    private sealed class PicturesGame : IWindowGame
    {
        private readonly GameHost _host;
        private readonly Texture2D _video = Stripes("video");
        private int _frames;

        public PicturesGame()
        {
            Canvas canvas = UIFactory.CreateCanvas(Scene);
            Texture2D chained = Stripes("chained");
            Chained = Place(UIFactory.CreateImage(canvas.RectTransform, "chained", Sprite.Create(chained)).RectTransform, -1);
            Uploaded = Place(UIFactory.CreateImage(canvas.RectTransform, "uploaded", Sprite.Create(Stripes("uploaded"))).RectTransform, 0);
            Video = Place(UIFactory.CreateRawImage(canvas.RectTransform, "video", _video).RectTransform, 1);
            Textures = Crease.Desktop.Interface.MipChains.Prepare([chained]);
            _host = new GameHost(Scene, 1f / 60f);
        }

        public Scene Scene { get; } = new();

        public Transform? ShadowCaster => null;

        public Crease.Desktop.Interface.MipChains? Textures { get; }

        public RectTransform Chained { get; }

        public RectTransform Uploaded { get; }

        public RectTransform Video { get; }

        public void Step()
        {
            _host.RunFrame();
            if (++_frames == 2)
            {
                _video.Fill(new Color(0f, 1f, 0f, 1f));
            }
        }

        private static RectTransform Place(RectTransform place, int column)
        {
            float units = 50f * Canvas.ReferenceHeight / 400f;
            place.Place(new Vector2(0.5f, 0.5f), new Vector2(column * units * 1.5f, 0f), new Vector2(units, units));
            return place;
        }
    }
}
