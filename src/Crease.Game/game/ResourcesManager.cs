using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>
/// The catalogue of level content: cloths, obstacles and iron skins, loaded as numbered resource series when
/// the component is created, and the templates other parts copy. It picks the cloth and the obstacle of a level.
/// </summary>
public class ResourcesManager : Component
{
    // Obstacles start after level 10, and one more kind joins every 10 levels.
    private const int OBSTACLE_INTERVAL = 10;
    private const string OBSTACLE_SAMPLE = "obstaclesv2";

    public Game game = null!;

    /// <summary>The authored levels: entry L − 1 is the cloth of level L.</summary>
    public SceneTemplate[] firstsMaps = [];

    public SceneTemplate popUpCharacters = null!;

    private SceneTemplate[] _maps = [];
    private SceneTemplate[] _obstacles = [];
    private int _lastMap = -1;

    /// <summary>One picture per skin, indexed like the skin catalogue.</summary>
    public Sprite[] ironSprite { get; set; } = [];

    /// <summary>One model per skin, same index as <see cref="ironSprite"/>.</summary>
    public SceneTemplate[] irons { get; set; } = [];

    private RandomSource Random =>
        Scene.GetService<RandomSource>() ?? throw new InvalidOperationException("No random source is registered in the scene.");

    /// <summary>
    /// The cloth of the current level: the forced one, the authored one, or a random one that differs from the
    /// last cloth handed out. Null when the content has no cloth at all.
    /// </summary>
    public SceneTemplate? GetCurrentMap()
    {
        if (Utils.FORCE_MAP != -1)
        {
            if (Utils.FORCE_MAP >= 0 && Utils.FORCE_MAP < _maps.Length)
            {
                return _maps[Utils.FORCE_MAP];
            }

            Log.Warning("FORCE_MAP " + Utils.FORCE_MAP + " is not a cloth of the series (" + _maps.Length + " cloths); ignored.");
        }

        int level = game.qzManager.dataManager.GetLevel();
        if (level >= 1 && level <= firstsMaps.Length)
        {
            _lastMap = level - 1;
            return firstsMaps[level - 1];
        }

        if (_maps.Length == 0)
        {
            return null;
        }

        for (int i = 0; i < 10; i++)
        {
            int r = Random.Range(0, _maps.Length);
            if (r != _lastMap)
            {
                _lastMap = r;
                return _maps[r];
            }
        }

        return _maps[Random.Range(0, _maps.Length)];
    }

    /// <summary>A new obstacle for the current level, created under the game controller's object, or null.</summary>
    public SceneObject? GetObstacle()
    {
        if (game.qzManager.GetABTestingPlayerSample() != OBSTACLE_SAMPLE)
        {
            return null;
        }

        int level = game.qzManager.dataManager.GetLevel();
        int count = _obstacles.Length;
        if (level % 5 == 0 || count == 0)
        {
            return null;
        }

        if (Utils.FORCE_OBSTACLE != -1)
        {
            if (Utils.FORCE_OBSTACLE >= 0 && Utils.FORCE_OBSTACLE < count)
            {
                return Create(_obstacles[Utils.FORCE_OBSTACLE]);
            }

            Log.Warning("FORCE_OBSTACLE " + Utils.FORCE_OBSTACLE + " is not an obstacle of the series (" + count + " obstacles); ignored.");
        }

        if (level <= OBSTACLE_INTERVAL)
        {
            return null;
        }

        if ((level - 1) % OBSTACLE_INTERVAL == 0)
        {
            return Create(_obstacles[Math.Max(0, (((level - 1) / OBSTACLE_INTERVAL) - 1) % count)]);
        }

        if (Random.Range(0, 2) != 1)
        {
            return null;
        }

        return Create(_obstacles[Random.Range(0, (level - 1) / OBSTACLE_INTERVAL) % count]);
    }

    protected override void Awake()
    {
        Resources resources = Scene.GetService<Resources>() ?? throw new InvalidOperationException("No resources are registered in the scene.");
        _maps = Utils.LoadResourcesAsset<SceneTemplate>(resources, "Maps/Map");
        irons = Utils.LoadResourcesAsset<SceneTemplate>(resources, "Irons/Iron");
        ironSprite = Utils.LoadResourcesAsset<Sprite>(resources, "IronSprites/Iron");
        _obstacles = Utils.LoadResourcesAsset<SceneTemplate>(resources, "Obstacles/Obstacle");
    }

    private SceneObject Create(SceneTemplate template) => Scene.Instantiate(template, game.Transform);
}
