using System.Text;
using System.Globalization;
using Crease.Engine.Content;
using Crease.Engine.Graphics;

namespace Crease.ContentBuilder.Screens;

/// <summary>
/// Writes the screens' pictures as Screens/&lt;set&gt;/&lt;name&gt;.png (straight alpha, the painted pixels exactly)
/// and Screens/Slices.json, the nine-slice borders of the sliceable ones in pixels ([left, top, right, bottom]),
/// which the game's loader puts back on the sprites.
/// </summary>
internal static class ScreenArtBuilder
{
    public const string Folder = "Screens";

    public const string SlicesFile = Folder + "/Slices.json";

    /// <summary>Every picture painted, by its path under Screens/ (without ".png"), the bytes of Slices.json and the number of sliceable pictures.</summary>
    public static (IReadOnlyList<(string Path, Texture2D Texture)> Pictures, byte[] Slices, int Sliceable) Paint()
    {
        IReadOnlyList<(string Path, Func<Sprite> Paint)> all = ScreenArtCatalogue.All;
        var sprites = new Sprite[all.Count];
        Parallel.For(0, all.Count, i => sprites[i] = all[i].Paint());
        var pictures = new (string Path, Texture2D Texture)[all.Count];
        var slices = new List<string>();
        for (int i = 0; i < all.Count; i++)
        {
            pictures[i] = (all[i].Path, sprites[i].Texture);
            SpriteBorder b = sprites[i].Border;
            if (!b.IsZero)
            {
                slices.Add(string.Create(CultureInfo.InvariantCulture, $"  \"{all[i].Path}\": [{b.Left}, {b.Top}, {b.Right}, {b.Bottom}]"));
            }
        }

        return (pictures, Encoding.UTF8.GetBytes("{\n" + string.Join(",\n", slices) + "\n}\n"), slices.Count);
    }

    public static void Build(Output output)
    {
        (IReadOnlyList<(string Path, Texture2D Texture)> pictures, byte[] slices, int sliceable) = Paint();
        long pixels = 0;
        foreach ((string path, Texture2D texture) in pictures)
        {
            output.Put($"{Folder}/{path}.png", PngEncoder.Encode(texture));
            pixels += texture.Width * texture.Height;
        }

        output.Put(SlicesFile, slices);
        Console.WriteLine($"{Folder + "/*.png",-24} {pictures.Count} pictures, {pixels} pixels, {sliceable} sliceable");
    }
}
