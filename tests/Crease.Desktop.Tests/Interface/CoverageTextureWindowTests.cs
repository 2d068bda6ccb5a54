using System.Numerics;
using Crease.Desktop.Interface;
using Crease.Desktop.Windowing;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Hosting;
using Crease.Engine.UI;
using Color = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Tests.Interface;

// The fonts' atlases go up as their alpha alone, read back as white with that alpha: texts at every size (the
// atlas's own and much smaller, from its smaller sizes) come out in exactly the pixels of the whole atlas.
public sealed class CoverageTextureWindowTests
{
    [RealWindowFact]
    public void TextsLookTheSameFromTheCoverageAtlasAsFromTheWholeOne()
    {
        using var window = new RealWindow();
        int before = CoverageTexture.Loaded;
        Texture2D coverage = Shoot(window);
        Assert.Equal(2, CoverageTexture.Loaded - before);
        CoverageTexture.Enabled = false;
        Texture2D whole;
        try
        {
            whole = Shoot(window);
        }
        finally
        {
            CoverageTexture.Enabled = true;
        }

        Assert.Equal(2, CoverageTexture.Loaded - before);
        int inked = 0;
        for (int y = 0; y < coverage.Height; y++)
        {
            for (int x = 0; x < coverage.Width; x++)
            {
                Assert.True(coverage.GetPixel(x, y) == whole.GetPixel(x, y), $"the pixel at ({x}, {y})");
                inked += coverage.GetPixel(x, y).g > 0.2f ? 1 : 0;
            }
        }

        Assert.True(inked > 2000, inked + " pixels of text");
    }

    private static Texture2D Shoot(RealWindow window) => window.RunAndShoot(new TextsGame(), 3).Shot;

    // Green texts, regular and bold, from twice the atlas's size down to a tenth of it, and one turned.
    private sealed class TextsGame : IWindowGame
    {
        private readonly GameHost _host;

        public TextsGame()
        {
            Canvas canvas = UIFactory.CreateCanvas(Scene);
            float y = 1200f;
            foreach (float size in new[] { 540f, 270f, 96f, 48f, 27f })
            {
                foreach (bool bold in new[] { false, true })
                {
                    Text text = UIFactory.CreateText(canvas.RectTransform, "text", "Crease Ag 0123", size, new Color(0.2f, 1f, 0.4f, 1f));
                    text.Bold = bold;
                    text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(1500f, size * 1.4f));
                    y -= size * 1.5f;
                }
            }

            Text turned = UIFactory.CreateText(canvas.RectTransform, "turned", "Turned", 120f, Color.White);
            turned.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(800f, 170f));
            turned.RectTransform.LocalEulerAngles = new Vector3(0f, 0f, 17f);
            _host = new GameHost(Scene, 1f / 60f);
        }

        public Scene Scene { get; } = new();

        public Transform? ShadowCaster => null;

        public void Step() => _host.RunFrame();
    }
}
