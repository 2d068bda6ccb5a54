using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Crease.Engine.Tweening;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// A collectible on the cloth of a bonus level, tied to the cloth vertex that hides it (−1 for the centre
/// diamond). It starts hidden: its renderer's enabled flag is its visibility. It shows itself once its vertex
/// is pressed flat and the iron has moved on (or once the whole cloth counts as flat), and the lowered iron
/// takes it by coming within reach.
/// </summary>
public class Diamond : Component
{
    /// <summary>The least distance between two diamonds placed on a cloth.</summary>
    public const float DISTANCE = 0.07f;

    // The iron's reach for a diamond, measured in 3D from the iron: the lifted iron is out of it.
    private const float REACH = Player.DISTANCE_IRON * 1.1f;

    private const float CENTER_SCALE = 2f;
    private const float MIN_SCALE = 0.6f;
    private const float MAX_SCALE = 1f;
    private const float START_SCALE = 0.1f;
    private const float DISPLAY_TIME = 0.3f;
    private const string FX_NAME = "FX";

    private bool _taken;

    // Made with the renderer in Awake, while the cloth is set up, and played when the diamond shows: showing
    // allocates nothing.
    private Tweener<Vector3>? _grow;

    /// <summary>The pick-up effect, inactive until the diamond is taken.</summary>
    public SceneObject? fx;

    public Game game { get; set; } = null!;

    /// <summary>The cloth's mesh, shared with the map: the heights of the hiding vertex are read from it.</summary>
    public Mesh mesh { get; set; } = null!;

    /// <summary>The cloth vertex that hides this diamond; −1 for the centre diamond.</summary>
    public int index { get; set; }

    /// <summary>The diamond's renderer; enabled exactly while the diamond is visible.</summary>
    public Renderer? rend { get; private set; }

    private bool IsVisible => rend is { Enabled: true };

    /// <summary>Shows a hidden diamond, growing from a tenth of its size.</summary>
    public void Display()
    {
        if (rend is null || rend.Enabled)
        {
            return;
        }

        float scale = index == -1 ? CENTER_SCALE : Random.Range(MIN_SCALE, MAX_SCALE);
        Transform.LocalScale = new Vector3(START_SCALE);
        _grow!.Restart(new Vector3(scale), DISPLAY_TIME);

        rend.Enabled = true;
    }

    /// <summary>Collects a visible diamond: its effect is left behind, the level's counter grows by one.</summary>
    public void Take()
    {
        if (_taken || !IsVisible)
        {
            return;
        }

        if (fx is not null)
        {
            // The effect outlives the diamond and the cloth, and removes itself once it has played.
            fx.Transform.SetParent(game.Transform);
            fx.SetActive(true);
            if (fx.GetComponent<EffectEnd>() is null)
            {
                fx.AddComponent<EffectEnd>();
            }
        }

        game.uiGame.diamondPicked++;
        game.qzManager.vibrationManager?.HeavyImpact(false);
        SoundManager.Play(this, SoundManager.DIAMOND);
        _taken = true;
        SceneObject.Destroy();
    }

    protected override void Awake()
    {
        fx ??= Utils.GetChildObjectByName(SceneObject, FX_NAME);
        fx?.SetActive(false);

        // Added while the cloth is set up, not at the pick-up: it only runs once the effect is shown.
        fx?.AddComponent<EffectEnd>();
        rend = GetComponentInChildren<Renderer>();
        if (rend is not null)
        {
            rend.Enabled = false;
            _grow = Transform.ScaleTo(Transform.LocalScale, DISPLAY_TIME);
            _grow.Pause();
        }
    }

    protected override void Update()
    {
        float d = Vector3.Distance(game.player.Transform.Position, Transform.Position);
        if (IsVisible || game.state != Game.States.Playing)
        {
            if (d <= REACH)
            {
                Take();
            }

            return;
        }

        float percentage = game.map?.Percentage() ?? 0f;
        if (index != -1 && percentage < 1f && d > REACH && IsFlat())
        {
            Display();
        }

        if (percentage >= 1f)
        {
            Display();
        }
    }

    // The hiding vertex is pressed flat (a vertex the mesh no longer has hides nothing).
    private bool IsFlat()
    {
        Vector3[] vertices = mesh.Vertices;
        return (uint)index < (uint)vertices.Length && vertices[index].Y <= 0f;
    }

    private RandomSource Random => Scene.RequireService<RandomSource>();
}
