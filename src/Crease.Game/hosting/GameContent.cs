using System.Text.Json;
using Crease.Engine;
using Crease.Engine.Audio;
using Crease.Engine.Content;
using Crease.Engine.Graphics;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>The game's content folder with a loader registered for every kind of asset the game loads by path.</summary>
public static class GameContent
{
    /// <summary>The content under <paramref name="root"/> (the folder that holds "QZConfigData.json").</summary>
    public static Resources Open(string root)
    {
        var resources = new Resources(root);
        GltfTemplate.Register(resources, new Dictionary<string, Action<SceneObject, JsonElement>>
        {
            [GameEffects.ExtrasKey] = ReadComponent,
        });
        PngSpriteLoader.Register(resources);
        ScreenArt.Register(resources);
        WavReader.Register(resources);
        QZConfigLoader.Register(resources);
        return resources;
    }

    /// <summary>
    /// Readies ahead, all at once and in parallel, what building the game's scene would otherwise read one file
    /// after another: every model, picture and sound under the content (the screens' art among them). What the game
    /// then does is unchanged; a damaged file still stops it when the build asks for that file. With
    /// <paramref name="readers"/> at most that many files are read at once (-1: as many as the machine has cores).
    /// </summary>
    public static void Prepare(Resources resources, int readers = -1)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Prefetch(readers, typeof(SceneTemplate), typeof(Sprite), typeof(SoundClip));
    }

    // Each reader attaches the kinds it knows and passes over the others.
    private static void ReadComponent(SceneObject obj, JsonElement settings)
    {
        GameEffects.FromExtras(obj, settings);
        GameObstacles.FromExtras(obj, settings);
    }
}
