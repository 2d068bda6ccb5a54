using System.Text.Json;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Files;
using Crease.Engine.Graphics;

namespace Quazel;

/// <summary>
/// The screens' pictures, which the content builder paints into Screens/ (one PNG each, and Slices.json for the
/// nine-slice borders of the sliceable ones); read once per content folder and shared by every scene built on it.
/// </summary>
internal sealed class ScreenArt
{
    /// <summary>The file the art is loaded by (Screens/Slices.json); each picture is Screens/&lt;set&gt;/&lt;name&gt;.png.</summary>
    public const string SlicesPath = "Screens/Slices";

    // The borders of a few dozen pictures: a few KiB.
    private const int MaxSlicesBytes = 1 << 20;

    private ScreenArt(Func<string, Sprite> load)
    {
        Hud = new HudArt(load);
        Home = new HomeArt(load);
        Chest = new ChestArt(load);
        SkinMenu = new SkinMenuArt(load);
        Video = new VideoArt(load);
    }

    public HudArt Hud { get; }

    public HomeArt Home { get; }

    public ChestArt Chest { get; }

    public SkinMenuArt SkinMenu { get; }

    public VideoArt Video { get; }

    /// <summary>Makes the art loadable through <paramref name="resources"/> (as <see cref="SlicesPath"/>).</summary>
    public static void Register(Resources resources) => resources.Register<ScreenArt>(".json", file => Read(resources, file));

    /// <summary>The art of the content the scene was built from (its <see cref="Resources"/> service).</summary>
    /// <exception cref="ContentException">A picture or the slices file is missing or damaged.</exception>
    public static ScreenArt Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Resources resources = scene.GetService<Resources>() ?? throw new InvalidOperationException("The scene has no content (a Resources service) to read the screens' art from.");
        return resources.Load<ScreenArt>(SlicesPath) ?? throw new ContentException(resources.FilePath<ScreenArt>(SlicesPath), "the file is missing, so the screens have no art");
    }

    /// <summary>The art of the content the object's scene was built from.</summary>
    public static ScreenArt Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Of(transform.SceneObject.Scene);
    }

    private static ScreenArt Read(Resources resources, string file)
    {
        Dictionary<string, SpriteBorder> slices = ReadSlices(file);
        return new ScreenArt(name =>
        {
            string path = "Screens/" + name;
            Sprite picture = resources.Load<Sprite>(path) ?? throw new ContentException(resources.FilePath<Sprite>(path), "the picture is missing");
            return slices.TryGetValue(name, out SpriteBorder border) ? new Sprite(picture.Texture, picture.Rect, name, border) : picture;
        });
    }

    // {"Set/Name": [left, top, right, bottom], ...}, in pixels.
    private static Dictionary<string, SpriteBorder> ReadSlices(string file)
    {
        var slices = new Dictionary<string, SpriteBorder>(StringComparer.Ordinal);
        try
        {
            using JsonDocument document = JsonDocument.Parse(RegularFile.ReadAllBytes(file, MaxSlicesBytes));
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                float[] edges = [.. entry.Value.EnumerateArray().Select(e => e.GetSingle())];
                if (edges.Length != 4)
                {
                    throw new ContentException(file, $"\"{entry.Name}\" needs four edges (left, top, right, bottom), not {edges.Length}");
                }

                slices[entry.Name] = new SpriteBorder(edges[0], edges[1], edges[2], edges[3]);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new ContentException(file, "not a slices file: " + e.Message, e);
        }

        return slices;
    }
}
