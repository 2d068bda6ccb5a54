using System.Numerics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Graphics;

// Paints shapes given by signed distance functions (pixels, negative inside; x right, y down from the top
// left corner) onto a float canvas, anti-aliased by the distance at each pixel's centre, composited "over".
internal sealed class SpritePainter
{
    private readonly float[] _rgba;

    public SpritePainter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    public void Fill(Func<Vector2, float> shape, Color color) => Fill(shape, _ => color);

    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Coverage(shape(p));
                if (coverage > 0f)
                {
                    Blend(x, y, paint(p), coverage);
                }
            }
        }
    }

    // The shape in the border colour, and inside it, inset by the border width, the paint.
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Color> paint, float borderWidth, Color borderColor)
    {
        if (borderWidth <= 0f)
        {
            Fill(shape, paint);
            return;
        }

        Fill(shape, borderColor);
        Fill(p => shape(p) + borderWidth, paint);
    }

    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height, name);
        Span<byte> pixels = texture.Pixels;
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            float a = _rgba[i + 3];
            float inv = a > 0f ? 1f / a : 0f;
            pixels[i] = Texture2D.ToByte(_rgba[i] * inv);
            pixels[i + 1] = Texture2D.ToByte(_rgba[i + 1] * inv);
            pixels[i + 2] = Texture2D.ToByte(_rgba[i + 2] * inv);
            pixels[i + 3] = Texture2D.ToByte(a);
        }

        texture.MarkChanged();
        return texture;
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = ((y * Width) + x) * 4;
        float a = Math.Clamp(c.a, 0f, 1f) * coverage;
        float keep = 1f - a;
        _rgba[i] = (c.r * a) + (_rgba[i] * keep);
        _rgba[i + 1] = (c.g * a) + (_rgba[i + 1] * keep);
        _rgba[i + 2] = (c.b * a) + (_rgba[i + 2] * keep);
        _rgba[i + 3] = a + (_rgba[i + 3] * keep);
    }
}
