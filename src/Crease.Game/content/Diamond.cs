using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Crease.Engine.Tweening;

namespace Quazel;

/// <summary>
/// A collectible on the cloth of a bonus level, tied to the cloth vertex that hides it (−1 for the centre
/// diamond). It starts hidden: its renderer's enabled flag is its visibility.
/// </summary>
public class Diamond : Component
{
    /// <summary>The least distance between two diamonds placed on a cloth.</summary>
    public const float DISTANCE = 0.07f;

    private const float CENTER_SCALE = 2f;
    private const float MIN_SCALE = 0.6f;
    private const float MAX_SCALE = 1f;
    private const float START_SCALE = 0.1f;
    private const float DISPLAY_TIME = 0.3f;

    public Game game { get; set; } = null!;

    /// <summary>The cloth's mesh, shared with the map: the heights of the hiding vertex are read from it.</summary>
    public Mesh mesh { get; set; } = null!;

    /// <summary>The cloth vertex that hides this diamond; −1 for the centre diamond.</summary>
    public int index { get; set; }

    /// <summary>The diamond's renderer; enabled exactly while the diamond is visible.</summary>
    public Renderer? rend { get; private set; }

    /// <summary>Shows a hidden diamond, growing from a tenth of its size.</summary>
    public void Display()
    {
        if (rend is null || rend.Enabled)
        {
            return;
        }

        float scale = index == -1 ? CENTER_SCALE : Random.Range(MIN_SCALE, MAX_SCALE);
        Transform.LocalScale = new Vector3(START_SCALE);
        Transform.ScaleTo(scale, DISPLAY_TIME);
        rend.Enabled = true;
    }

    protected override void Awake()
    {
        rend = GetComponentInChildren<Renderer>();
        if (rend is not null)
        {
            rend.Enabled = false;
        }
    }

    private RandomSource Random =>
        Scene.GetService<RandomSource>() ?? throw new InvalidOperationException("No random source is registered in the scene.");
}
