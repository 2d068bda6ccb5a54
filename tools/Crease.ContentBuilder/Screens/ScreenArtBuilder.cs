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

    public static void Build(Output output)
    {
        IReadOnlyList<(string Path, Func<Sprite> Paint)> all = ScreenArtCatalogue.All;
        var sprites = new Sprite[all.Count];
        Parallel.For(0, all.Count, i => sprites[i] = all[i].Paint());
        var slices = new List<string>();
        long pixels = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Texture2D texture = sprites[i].Texture;
            output.Put($"{Folder}/{all[i].Path}.png", PngEncoder.Encode(texture));
            pixels += texture.Width * texture.Height;
            SpriteBorder b = sprites[i].Border;
            if (!b.IsZero)
            {
                slices.Add(string.Create(CultureInfo.InvariantCulture, $"  \"{all[i].Path}\": [{b.Left}, {b.Top}, {b.Right}, {b.Bottom}]"));
            }
        }

        output.Put(SlicesFile, Encoding.UTF8.GetBytes("{\n" + string.Join(",\n", slices) + "\n}\n"));
        Console.WriteLine($"{Folder + "/*.png",-24} {all.Count} pictures, {pixels} pixels, {slices.Count} sliceable");
    }
}
