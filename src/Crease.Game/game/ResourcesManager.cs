using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;

namespace Quazel;

/// <summary>
/// The catalogue of level content: cloths, obstacles and iron skins, loaded as numbered resource series when
/// the component is created, and the templates other parts copy. It picks the cloth and the obstacle of a
/// level and the iron model of the player's skin.
/// </summary>
public class ResourcesManager : Component
{
    // Obstacles start after level 10, and one more kind joins every 10 levels.
    private const int OBSTACLE_INTERVAL = 10;
    private const string OBSTACLE_SAMPLE = "obstaclesv2";

    // Draws that may hit the last cloth before the catalogue gives up avoiding it.
    private const int MAP_DRAWS = 10;

    public Game game = null!;

    /// <summary>The authored levels: entry L − 1 is the cloth of level L.</summary>
    public SceneTemplate[] firstsMaps = [];

    /// <summary>The key placed on the cloth.</summary>
    public SceneTemplate key = null!;

    /// <summary>The diamond placed on the cloth.</summary>
    public SceneTemplate diamond = null!;

    /// <summary>The cloth material; the cloth tints one copy of it per sub-mesh.</summary>
    public Material mat = null!;

    public SceneTemplate popUpCharacters = null!;

    /// <summary>A piece of the path that an obstacle patrolling a polygon lays along its route.</summary>
    public SceneTemplate? obstacleIntermediateLine;

    /// <summary>The effect played on an unlocked skin; null until the skin menu ships it.</summary>
    public SceneTemplate? FXUnlockItem;

    /// <summary>One cell of the skin menu; null until the skin menu ships it.</summary>
    public SceneTemplate? mcCharacter;

    private readonly List<int> _unlocked = [];
    private SceneTemplate[] _maps = [];
    private SceneTemplate[] _obstacles = [];
    private int _lastMap = -1;

    /// <summary>One picture per skin, indexed like the skin catalogue.</summary>
    public Sprite[] ironSprite { get; set; } = [];

    /// <summary>One model per skin, same index as <see cref="ironSprite"/>.</summary>
    public SceneTemplate[] irons { get; set; } = [];

    private RandomSource Random => Scene.RequireService<RandomSource>();

    private DebugOverrides? Debug => Scene.GetService<DebugOverrides>();

    private int Level => game.qzManager.Data.GetLevel();

    /// <summary>
    /// The cloth of the current level: the forced one, the authored one, or a random one that differs from the
    /// last cloth handed out. Null when there is no cloth to give (an empty pool beyond the authored levels).
    /// </summary>
    public SceneTemplate? GetCurrentMap()
    {
        int forcedMap = Debug?.FORCE_MAP ?? -1;
        if (forcedMap != -1)
        {
            if (forcedMap >= 0 && forcedMap < _maps.Length)
            {
                return _maps[forcedMap];
            }

            Log.Warning("FORCE_MAP " + forcedMap + " is not a cloth of the series (" + _maps.Length + " cloths); ignored.");
        }

        int level = Level;
        if (level >= 1 && level <= firstsMaps.Length)
        {
            _lastMap = level - 1;
            return firstsMaps[level - 1];
        }

        if (_maps.Length == 0)
        {
            return null;
        }

        RandomSource random = Random;
        for (int i = 0; i < MAP_DRAWS; i++)
        {
            int r = random.Range(0, _maps.Length);
            if (r != _lastMap)
            {
                _lastMap = r;
                return _maps[r];
            }
        }

        // Ten draws in a row hit the last cloth: take the eleventh as it comes, without remembering it.
        return _maps[random.Range(0, _maps.Length)];
    }

    /// <summary>
    /// The meshes of the cloths that can come once level <paramref name="level"/> is played: its own again (after
    /// a loss), the next authored one, and the random pool once the authored levels run out. Levels only go up,
    /// so an earlier authored cloth never comes back.
    /// </summary>
    internal List<Mesh> ClothMeshesAfter(int level)
    {
        List<Mesh> meshes = [];
        for (int l = level; l <= level + 1; l++)
        {
            if (l >= 1 && l <= firstsMaps.Length)
            {
                AddMeshes(meshes, firstsMaps[l - 1]);
            }
        }

        if (level + 1 > firstsMaps.Length)
        {
            foreach (SceneTemplate template in _maps)
            {
                AddMeshes(meshes, template);
            }
        }

        return meshes;
    }

    /// <summary>A new obstacle for the current level, created under the game controller's object, or null.</summary>
    public SceneObject? GetObstacle() => GetObstacle(game.qzManager.GetABTestingPlayerSample());

    /// <summary>The model of the player's skin: the forced one, the chosen one, or a random unlocked one.</summary>
    public SceneTemplate GetIron()
    {
        if (irons.Length == 0)
        {
            throw new InvalidOperationException("The catalogue has no iron model (the series \"Irons/Iron\" is empty).");
        }

        int forcedIron = Debug?.FORCE_IRON ?? -1;
        if (forcedIron != -1)
        {
            if (forcedIron >= 0 && forcedIron < irons.Length)
            {
                return irons[forcedIron];
            }

            Log.Warning("FORCE_IRON " + forcedIron + " is not an iron of the series (" + irons.Length + " irons); ignored.");
        }

        int n = game.qzManager.Data.GetNumCharacter();
        if (n == -1)
        {
            n = GetRandomIron();
        }

        // A chosen skin beyond the models wraps round; a stored value below −1 wraps the same way.
        int count = irons.Length;
        return irons[((n % count) + count) % count];
    }

    /// <summary>A skin index drawn uniformly among the unlocked ones (skin 0 is always unlocked).</summary>
    public int GetRandomIron()
    {
        _unlocked.Clear();
        for (int i = 0; i < ironSprite.Length; i++)
        {
            if (game.qzManager.Data.IsUnlockNumCharacter(i))
            {
                _unlocked.Add(i);
            }
        }

        return _unlocked.Count == 0 ? 0 : _unlocked[Random.Range(0, _unlocked.Count)];
    }

    /// <summary>The obstacle rule for a player in A/B sample <paramref name="sample"/> (null: none).</summary>
    internal SceneObject? GetObstacle(string? sample)
    {
        if (sample != OBSTACLE_SAMPLE)
        {
            return null;
        }

        int level = Level;
        if (LevelRules.IsBonusLevel(level))
        {
            return null;
        }

        int count = _obstacles.Length;
        int forcedObstacle = Debug?.FORCE_OBSTACLE ?? -1;
        if (forcedObstacle != -1)
        {
            if (forcedObstacle >= 0 && forcedObstacle < count)
            {
                return Create(_obstacles[forcedObstacle]);
            }

            Log.Warning("FORCE_OBSTACLE " + forcedObstacle + " is not an obstacle of the series (" + count + " obstacles); ignored.");
        }

        // With no obstacle kind shipped there is nothing to create (and no draw is made).
        if (level <= OBSTACLE_INTERVAL || count == 0)
        {
            return null;
        }

        if ((level - 1) % OBSTACLE_INTERVAL == 0)
        {
            return Create(_obstacles[Math.Max(0, (((level - 1) / OBSTACLE_INTERVAL) - 1) % count)]);
        }

        RandomSource random = Random;
        if (random.Range(0, 2) != 1)
        {
            return null;
        }

        return Create(_obstacles[random.Range(0, (level - 1) / OBSTACLE_INTERVAL) % count]);
    }

    protected override void Awake()
    {
        Resources resources = Scene.RequireService<Resources>();
        _maps = Utils.LoadResourcesAsset<SceneTemplate>(resources, "Maps/Map");
        irons = Utils.LoadResourcesAsset<SceneTemplate>(resources, "Irons/Iron");
        ironSprite = Utils.LoadResourcesAsset<Sprite>(resources, "IronSprites/Iron");
        _obstacles = Utils.LoadResourcesAsset<SceneTemplate>(resources, "Obstacles/Obstacle");
    }

    private static void AddMeshes(List<Mesh> meshes, SceneTemplate template)
    {
        if (template is GltfTemplate gltf)
        {
            meshes.AddRange(gltf.Meshes);
        }
    }

    private SceneObject Create(SceneTemplate template) => Scene.Instantiate(template, game.Transform);
}
