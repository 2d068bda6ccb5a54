using Crease.Engine.Graphics;
using StbImageWriteSharp;

namespace Crease.Engine.Content;

/// <summary>
/// Writes 8-bit RGBA PNG files (screenshots of UI tests, sprites drawn by tools) with stb_image_write
/// (StbImageWriteSharp): each row takes the filter that makes it smallest, then zlib compression; no
/// metadata, so the same pixels give the same bytes.
/// </summary>
public static class PngEncoder
{
    /// <summary>The PNG file of <paramref name="texture"/>.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Encode(texture.Width, texture.Height, texture.Pixels);
    }

    /// <summary>The PNG file of <paramref name="rgba"/>: <paramref name="width"/> × <paramref name="height"/> pixels, 4 bytes each, rows from the top.</summary>
    public static unsafe byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"An image of {width} x {height} pixels has no pixels.");
        }

        if (rgba.Length != (long)width * 4 * height)
        {
            throw new ArgumentException($"Expected {(long)width * 4 * height} bytes of RGBA for {width} x {height}, got {rgba.Length}.", nameof(rgba));
        }

        using var png = new MemoryStream();
        fixed (byte* pixels = rgba)
        {
            new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, png);
        }

        return png.ToArray();
    }

    /// <summary>Writes the PNG file of <paramref name="texture"/> to <paramref name="path"/>, creating its folder.</summary>
    public static void Save(Texture2D texture, string path)
    {
        ArgumentNullException.ThrowIfNull(texture);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, Encode(texture));
    }
}
