using System.Text.Json;
using Crease.Engine;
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
        QZConfigLoader.Register(resources);
        return resources;
    }

    /// <summary>
    /// Readies ahead, all at once and in parallel, what building the game's scene would otherwise make one
    /// piece after another: every model and picture under the content, and the screens' painted art. What
    /// the game then does is unchanged; a damaged file still stops it when the build asks for that file.
    /// </summary>
    public static void Prepare(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);

        // The art is painted pixel by pixel once, on first use; each set is thread-safe to make.
        Action[] art =
        [
            () => _ = HudArt.Shared,
            () => _ = HomeArt.Shared,
            () => _ = ChestArt.Shared,
            () => _ = SkinMenuArt.Card,
            () => _ = SkinMenuArt.Shade,
            () => _ = SkinMenuArt.SelectionFrame,
            () => _ = SkinMenuArt.Pill,
            () => _ = SkinMenuArt.Button,
            () => _ = SkinMenuArt.Panel,
            () => _ = SkinMenuArt.Background,
            () => _ = SkinMenuArt.Gem,
            () => _ = SkinMenuArt.Key,
            () => _ = SkinMenuArt.Padlock,
            () => _ = SkinMenuArt.Check,
            () => _ = SkinMenuArt.Disc,
            () => _ = SkinMenuArt.Back,
            () => _ = SkinMenuArt.Star,
            () => _ = SkinMenuArt.Ring,
            () => _ = SkinMenuArt.Glow,
            () => _ = SkinMenuArt.Die,
        ];
        Task painting = Task.Run(() => Parallel.Invoke(art));
        resources.Prefetch(typeof(SceneTemplate), typeof(Sprite));
        painting.GetAwaiter().GetResult();
    }

    // Each reader attaches the kinds it knows and passes over the others.
    private static void ReadComponent(SceneObject obj, JsonElement settings)
    {
        GameEffects.FromExtras(obj, settings);
        GameObstacles.FromExtras(obj, settings);
    }
}
