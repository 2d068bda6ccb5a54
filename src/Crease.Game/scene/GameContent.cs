using System.Text.Json;
using Crease.Engine;
using Crease.Engine.Content;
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
        QZConfigLoader.Register(resources);
        return resources;
    }

    // Each reader attaches the kinds it knows and passes over the others.
    private static void ReadComponent(SceneObject obj, JsonElement settings)
    {
        GameEffects.FromExtras(obj, settings);
        GameObstacles.FromExtras(obj, settings);
    }
}
