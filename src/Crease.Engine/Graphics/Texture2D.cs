using Crease.Engine.Mathematics;

namespace Crease.Engine.Graphics;

/// <summary>
/// An image in memory: <see cref="Width"/> × <see cref="Height"/> pixels of 8-bit RGBA, rows from the top
/// (row 0 is the top of the picture), alpha not premultiplied. The drawing backend uploads it to the GPU and
/// uploads it again whenever <see cref="Version"/> has moved on, so every change of the pixels must go through
/// a method here or be followed by <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture2D
{
    private byte[] _pixels;

    /// <summary>A transparent black texture of the given size.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive, or the image would be unreasonably large.</exception>
    public Texture2D(int width, int height, string name = "")
    {
        CheckSize(width, height);
        Width = width;
        Height = height;
        Name = name ?? string.Empty;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture over a copy of <paramref name="rgba"/> (Width × Height × 4 bytes, rows from the top).</summary>
    public Texture2D(int width, int height, ReadOnlySpan<byte> rgba, string name = "")
        : this(width, height, name)
    {
        SetPixelData(rgba);
    }

    /// <summary>The largest side accepted, in pixels; guards against absurd sizes from damaged files.</summary>
    public const int MaxSide = 16384;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; }

    /// <summary>A name for logs and debugging (the file it came from, or what drew it).</summary>
    public string Name { get; set; }

    /// <summary>Increases on every change of the pixels or the size; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The pixel bytes, RGBA, row after row from the top. Writing into the span directly is allowed for bulk
    /// work (a video frame); call <see cref="MarkChanged"/> afterwards.
    /// </summary>
    public Span<byte> Pixels => _pixels;

    /// <summary>Records that the pixels were changed through <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Replaces every pixel with a copy of <paramref name="rgba"/>, which must hold exactly Width × Height × 4 bytes.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} bytes of RGBA for {Width} x {Height}, got {rgba.Length}.", nameof(rgba));
        }

        rgba.CopyTo(_pixels);
        Version++;
    }

    /// <summary>
    /// Changes the size; the pixels become transparent black. Does nothing (and keeps the pixels) when the
    /// size is unchanged, so a video can call it before every frame.
    /// </summary>
    public void Reinitialize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }

        CheckSize(width, height);
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Version++;
    }

    /// <summary>The colour of pixel (<paramref name="x"/>, <paramref name="y"/>), y from the top, channels in [0, 1].</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    /// <summary>Sets one pixel (y from the top); channels are clamped to [0, 1] and rounded to bytes.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        _pixels[i] = ToByte(color.r);
        _pixels[i + 1] = ToByte(color.g);
        _pixels[i + 2] = ToByte(color.b);
        _pixels[i + 3] = ToByte(color.a);
        Version++;
    }

    /// <summary>Sets every pixel to <paramref name="color"/>.</summary>
    public void Fill(Color color)
    {
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }

        Version++;
    }

    /// <inheritdoc />
    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";

    internal static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || width > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"A texture side must be between 1 and {MaxSide} pixels.");
        }

        if (height <= 0 || height > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"A texture side must be between 1 and {MaxSide} pixels.");
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width} x {Height}.");
        }

        return ((y * Width) + x) * 4;
    }
}
