using System.Globalization;

namespace Crease.Engine.Mathematics;

/// <summary>Parses colours written the HTML way, as the content and configuration write them.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (hexadecimal digits of either case; alpha 1 when absent)
    /// or a name of any case with its HTML value: red, green (#008000), lime (#00FF00), blue, white, black,
    /// yellow, cyan, magenta, gray or grey (#808080), and clear, transparent black.
    /// </summary>
    /// <returns>Whether <paramref name="text"/> is such a colour; otherwise <paramref name="color"/> is transparent black.</returns>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] != '#')
        {
            string? hexName = Hex(text);
            return hexName is not null && TryParse(hexName, out color);
        }

        ReadOnlySpan<char> hex = text.AsSpan(1);
        if (hex.Length is not (3 or 4 or 6 or 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }

        switch (hex.Length)
        {
            case 3:
                color = Short((value << 4) | 0xF);
                break;
            case 4:
                color = Short(value);
                break;
            case 6:
                color = Long((value << 8) | 0xFF);
                break;
            default:
                color = Long(value);
                break;
        }

        return true;
    }

    // Four hexadecimal digits, one per channel, each doubled ("F" is "FF").
    private static Color Short(uint rgba) => new(
        Nibble(rgba >> 12),
        Nibble(rgba >> 8),
        Nibble(rgba >> 4),
        Nibble(rgba));

    private static Color Long(uint rgba) => new(
        ((rgba >> 24) & 0xFF) / 255f,
        ((rgba >> 16) & 0xFF) / 255f,
        ((rgba >> 8) & 0xFF) / 255f,
        (rgba & 0xFF) / 255f);

    private static float Nibble(uint value) => (value & 0xF) * 17 / 255f;

    private static string? Hex(string name) => name.ToLowerInvariant() switch
    {
        "red" => "#FF0000",
        "green" => "#008000",
        "lime" => "#00FF00",
        "blue" => "#0000FF",
        "white" => "#FFFFFF",
        "black" => "#000000",
        "yellow" => "#FFFF00",
        "cyan" => "#00FFFF",
        "magenta" => "#FF00FF",
        "gray" or "grey" => "#808080",
        "clear" => "#00000000",
        _ => null,
    };
}
