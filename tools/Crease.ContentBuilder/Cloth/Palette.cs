/*
 * Holds the materials that the cloth designs pick from, each a name with a hex colour. A design
 * passes three of them to its DesignBuilder, base first, and its coats choose among them by
 * number. The instances are static and shared between designs, so changing one value recolours
 * every garment that uses it.
 */
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Cloth;

/// <summary>The cloths' colours: saturated pastels that read well on the wooden table.</summary>
internal static class Palette
{
    public static readonly MaterialDef Cream = new("Cream", "#FFF6E6");
    public static readonly MaterialDef White = new("White", "#FFFFFF");
    public static readonly MaterialDef Coral = new("Coral", "#FF7F7F");
    public static readonly MaterialDef DeepCoral = new("DeepCoral", "#E8566A");
    public static readonly MaterialDef Peach = new("Peach", "#FFB38A");
    /// <summary>
    /// Serves as a base for the bodysuit and as an accent on the pillowcase, beach towel, scarf and
    /// tank top, so check it in both roles before changing it.
    /// </summary>
    public static readonly MaterialDef Lemon = new("Lemon", "#FFE66D");
    public static readonly MaterialDef Butter = new("Butter", "#FFE9A0");
    public static readonly MaterialDef Mint = new("Mint", "#7FE0B5");
    public static readonly MaterialDef Teal = new("Teal", "#34BFA8");
    public static readonly MaterialDef Aqua = new("Aqua", "#6FD6E8");
    /// <summary>
    /// Lower than Aqua in all three channels, which keeps the end bands visible on the bath towel.
    /// </summary>
    public static readonly MaterialDef DeepAqua = new("DeepAqua", "#2FA8CC");
    public static readonly MaterialDef Sky = new("Sky", "#7FB8FF");
    public static readonly MaterialDef Denim = new("Denim", "#5F8FE0");
    public static readonly MaterialDef LightDenim = new("LightDenim", "#9CC0FF");
    public static readonly MaterialDef Powder = new("Powder", "#A9C2FF");
    public static readonly MaterialDef Periwinkle = new("Periwinkle", "#8C8CFF");
    public static readonly MaterialDef Navy = new("Navy", "#4656C8");
    public static readonly MaterialDef Lavender = new("Lavender", "#C3A6FF");
    public static readonly MaterialDef DeepLavender = new("DeepLavender", "#9B7CF0");
    public static readonly MaterialDef PaleLavender = new("PaleLavender", "#E2D6FF");
    public static readonly MaterialDef Pink = new("Pink", "#FF9ECF");
    public static readonly MaterialDef HotPink = new("HotPink", "#FF5CA8");
    public static readonly MaterialDef Rose = new("Rose", "#FF6F91");
    public static readonly MaterialDef Tangerine = new("Tangerine", "#FFA64D");
    public static readonly MaterialDef Red = new("Red", "#FF5A5F");
}
