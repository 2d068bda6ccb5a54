using Raylib_cs;

namespace Crease.Desktop.Rendering;

/// <summary>
/// A soft round white sprite made at start-up: full alpha in the middle falling smoothly to none at the rim.
/// Steam puffs and bursts are drawn with it, tinted.
/// </summary>
internal sealed unsafe class SoftSprite : IDisposable
{
    public const int Size = 64;

    private Texture2D _texture;

    public SoftSprite()
    {
        // Its smaller sizes are made here, on the CPU: the GPU's would cost the software renderer a program of
        // its own at the first frame (90–115 ms).
        var pixels = new Color[Size * Size];
        Fill(pixels, Size);
        Image image = Interface.MipChains.Make(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()), Size, Size);
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Trilinear);
    }

    public Texture2D Texture => _texture;

    /// <summary>Fills a square of <paramref name="size"/> pixels: white, alpha from the distance to the centre.</summary>
    internal static void Fill(Span<Color> pixels, int size)
    {
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half;
                float dy = (y + 0.5f - half) / half;
                float d = MathF.Min(MathF.Sqrt((dx * dx) + (dy * dy)), 1f);
                float t = 1f - d;
                float alpha = t * t * (3f - (2f * t));
                pixels[(y * size) + x] = new Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(alpha * 255f));
            }
        }
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }
    }
}
