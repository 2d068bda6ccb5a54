/*
 * Builds a scene with in-memory services and a temporary content folder, so the catalogue can be
 * tested without the shipped assets. The constructor writes the numbered files, registers loaders
 * and services, and only then creates the components, because the catalogue loads its series on
 * creation. Tests then steer it through Level, Debug and Data, and read the results from Catalogue
 * and LogLines. Disposing it removes the log sink and the folder.
 */
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Catalogue;

// The catalogue over a content folder of stand-in series (each template builds one object named after its file),
// with the game controller and the service hub it asks for the level, the skins and the sample. No frame is run,
// so only the catalogue's own creation step has happened.
internal sealed class CatalogueFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-catalogue-").FullName;
    private readonly IDisposable _logScope;

    public CatalogueFixture(int maps = 8, int obstacles = 3, int irons = 23, int seed = 1)
    {
        Write("Maps/Map", maps, "tpl");
        Write("Obstacles/Obstacle", obstacles, "tpl");
        Write("Irons/Iron", irons, "tpl");
        Write("IronSprites/Iron", irons, "spr");
        var resources = new Resources(_folder);
        // The loaders use nothing but the path, which is why empty files are enough: Maps/Map3.tpl
        // becomes a template named Map3.
        resources.Register<SceneTemplate>("tpl", path => Named(Path.GetFileNameWithoutExtension(path)));
        resources.Register<Sprite>("spr", path => Sprite.Create(new Texture2D(1, 1), Path.GetFileNameWithoutExtension(path)));

        // Tests compare this generator with a twin of the same seed, so building the fixture must
        // not draw from it.
        Random = new RandomSource(seed);
        Scene.SetService(resources);
        Scene.SetService<IKeyValueStore>(Store);
        Scene.SetService(Random);
        Scene.SetService(Debug);
        // The sink has to be in place before the catalogue exists, or the load messages written on
        // its creation would be missed.
        _logScope = Log.AddScopedSink(LogLines);
        // The references between components are filled in before the batch ends.
        using (Scene.Batch())
        {
            Game = Scene.CreateObject("Game").AddComponent<Quazel.Game>();
            SceneObject hub = Scene.CreateObject("QZManager");
            Game.qzManager = hub.AddComponent<QZManager>();
            Scene.CreateObject("DataManager", hub.Transform).AddComponent<DataManager>();
            Catalogue = Scene.CreateObject("ResourcesManager").AddComponent<ResourcesManager>();
            Catalogue.game = Game;
        }
    }

    public Scene Scene { get; } = new();

    public MemoryKeyValueStore Store { get; } = new();

    public RandomSource Random { get; }

    public DebugOverrides Debug { get; } = new();

    public CaptureSink LogLines { get; } = new();

    public Quazel.Game Game { get; }

    public ResourcesManager Catalogue { get; }

    public QZDataManager Data => Game.qzManager.Data;

    /// <summary>
    /// Writes straight to the store under the versioned key; the catalogue picks up the new level
    /// on its next call, with no frame in between.
    /// </summary>
    public int Level
    {
        set => Store.SetInt(QZDataManager.LEVEL + QZDataManager.VERSION, value);
    }

    // A template that builds one object called name.
    public static SceneTemplate Named(string name) => SceneTemplate.FromFactory(name, (scene, parent) => scene.CreateObject(name, parent));

    public void Dispose()
    {
        _logScope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Numbers the files from 0: "Maps/Map" with a count of 2 gives Map0 and Map1 in Maps. A count
    /// of 0 still creates the folder, which then holds no file of the series.
    /// </summary>
    private void Write(string series, int count, string extension)
    {
        string folder = Path.Combine(_folder, Path.GetDirectoryName(series)!);
        Directory.CreateDirectory(folder);
        for (int i = 0; i < count; i++)
        {
            File.WriteAllText(Path.Combine(_folder, $"{series}{i}.{extension}"), "");
        }
    }
}
