using System.Globalization;
using System.Numerics;

namespace Crease.ContentBuilder.Scene;

/// <summary>A named colour (given as the HTML colour it is displayed with) and its finish.</summary>
internal sealed record MaterialDef(string Name, string Hex, Finish Finish = Finish.Matte)
{
    /// <summary>How the game shades it ("lit-flat", ...), written to the material's extras; null: the game's default, lit per pixel.</summary>
    public string? Shading { get; init; }

    /// <summary>The display colour, sRGB channels in [0, 1].</summary>
    public Vector3 Srgb
    {
        get
        {
            string h = Hex.TrimStart('#');
            return new Vector3(Channel(h, 0), Channel(h, 2), Channel(h, 4));
        }
    }

    /// <summary>The colour as glTF stores it: linear channels.</summary>
    public Vector4 Linear
    {
        get
        {
            Vector3 s = Srgb;
            return new Vector4(ToLinear(s.X), ToLinear(s.Y), ToLinear(s.Z), 1);
        }
    }

    public MaterialDef Named(string name) => this with { Name = name };

    public static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    public static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1 / 2.4f)) - 0.055f;

    private static float Channel(string hex, int at) => int.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
}
