using Raylib_cs;
using EngineColor = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Rendering;

/// <summary>
/// Packs the engine's float vertex colours into the bytes the GPU receives. Colour channels are clamped to
/// [0, 1]; the alpha carries the cloth's scorch mark and is coded so the cloth shader can tell "no mark"
/// (engine alpha below 0, byte 0) from a mark of strength 0 to 1 (bytes 1 to 255).
/// </summary>
internal static class VertexColorCodec
{
    /// <summary>What a mesh without colours uploads: white with no mark.</summary>
    public static readonly Color NoColor = new((byte)255, (byte)255, (byte)255, (byte)0);

    /// <summary>The byte colour for <paramref name="color"/>.</summary>
    public static Color Encode(EngineColor color) => new(
        ToByte(color.r),
        ToByte(color.g),
        ToByte(color.b),
        EncodeAlpha(color.a));

    /// <summary>0 for "no mark" (any negative alpha or NaN); otherwise 1 + alpha × 254, rounded.</summary>
    public static byte EncodeAlpha(float alpha)
    {
        if (!(alpha >= 0f))
        {
            return 0;
        }

        return (byte)(1 + (int)MathF.Round(MathF.Min(alpha, 1f) * 254f));
    }

    /// <summary>The inverse of <see cref="EncodeAlpha"/>, as the cloth shader computes it: −1 for byte 0.</summary>
    public static float DecodeAlpha(byte value) => value == 0 ? -1f : (value - 1) / 254f;

    /// <summary>Encodes <paramref name="source"/> into <paramref name="target"/> (same length or longer).</summary>
    public static void EncodeAll(ReadOnlySpan<EngineColor> source, Span<Color> target)
    {
        for (int i = 0; i < source.Length; i++)
        {
            target[i] = Encode(source[i]);
        }
    }

    private static byte ToByte(float channel) => channel >= 1f ? (byte)255 : channel > 0f ? (byte)MathF.Round(channel * 255f) : (byte)0;
}
