/*
 * Holds a picture as floats, row by row from index 0, and turns it into PNG bytes. Drawing and
 * filtering work on premultiplied colour, so pixels can be summed and layered directly; only
 * ToRgba8 divides the alpha back out, on the way to ToPng.
 */
using System.Numerics;
using Crease.Engine.Content;

namespace Crease.ContentBuilder.Imaging;

/// <summary>A float image with premultiplied alpha, display (sRGB) channels in [0, 1].</summary>
internal sealed class RgbaImage(int width, int height)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public Vector4[] Pixels { get; } = new Vector4[width * height];

    public Vector4 this[int x, int y]
    {
        get => Pixels[(y * Width) + x];
        set => Pixels[(y * Width) + x] = value;
    }

    public void Fill(Vector4 colour) => Array.Fill(Pixels, colour);

    /// <summary>Box filter by an integer factor: the supersampled render becomes the smooth-edged picture.</summary>
    public RgbaImage Downsample(int factor)
    {
        // Integer division drops leftover columns and rows: a width of 10 with factor 4 gives 2,
        // and source columns 8 and 9 are not read.
        var result = new RgbaImage(Width / factor, Height / factor);
        float inv = 1f / (factor * factor);
        for (int y = 0; y < result.Height; y++)
        {
            for (int x = 0; x < result.Width; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int dy = 0; dy < factor; dy++)
                {
                    for (int dx = 0; dx < factor; dx++)
                    {
                        sum += this[(x * factor) + dx, (y * factor) + dy];
                    }
                }

                result[x, y] = sum * inv;
            }
        }

        return result;
    }

    /// <summary>Draws <paramref name="top"/> over this image at (x, y).</summary>
    public void Blit(RgbaImage top, int x, int y)
    {
        for (int j = 0; j < top.Height; j++)
        {
            for (int i = 0; i < top.Width; i++)
            {
                int tx = x + i, ty = y + j;
                // Parts of the top image that fall outside are clipped, so x and y may be
                // negative.
                if (tx < 0 || ty < 0 || tx >= Width || ty >= Height)
                {
                    continue;
                }

                Vector4 t = top[i, j];
                // With premultiplied alpha the top colour is added unscaled, and only the pixel
                // below is dimmed by the top's alpha.
                this[tx, ty] = t + (this[tx, ty] * (1 - t.W));
            }
        }
    }

    /// <summary>Straight-alpha 8-bit RGBA bytes, as PNG stores them.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < Pixels.Length; i++)
        {
            Vector4 p = Pixels[i];
            float a = Math.Clamp(p.W, 0, 1);
            byte ab = (byte)MathF.Round(a * 255);
            // Alpha that rounds to 0 leaves all four bytes zero, which also keeps the division
            // below away from zero.
            if (ab == 0)
            {
                continue;
            }

            // For example, red 0.25 at alpha 0.5 becomes 0.5 again and is stored as 128.
            float inv = 1 / a;
            bytes[4 * i] = ToByte(p.X * inv);
            bytes[(4 * i) + 1] = ToByte(p.Y * inv);
            bytes[(4 * i) + 2] = ToByte(p.Z * inv);
            bytes[(4 * i) + 3] = ab;
        }

        return bytes;
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, ToRgba8());

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
