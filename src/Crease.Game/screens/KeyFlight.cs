using System.Numerics;
using Crease.Engine;
using Crease.Engine.Rendering;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// A taken key flies from where it lay on the cloth into its slot of the HUD's key row, and the slot shows it
/// when it arrives. The same tweens are replayed at every key, so a pick-up allocates nothing.
/// </summary>
public class KeyFlight : Component
{
    public const float FLIGHT_TIME = 0.55f;
    public const float START_SCALE = 1.8f;
    private const float LAND_SCALE = 1.35f;
    private const float LAND_TIME = 0.12f;

    public Game game = null!;

    /// <summary>The slots of the HUD's key row, in order.</summary>
    public RectTransform slots = null!;

    private readonly Action _arrived;
    private Tweener<Vector2>? _move;
    private Tweener<Vector3>? _scale;
    private readonly Tweener<Vector3>?[] _pops = new Tweener<Vector3>?[3];
    private int _landing = -1;

    public KeyFlight() => _arrived = Arrive;

    /// <summary>Whether a key is on its way: its slot waits for it.</summary>
    public bool InFlight { get; private set; }

    /// <summary>Flies a key from <paramref name="world"/> (on the table) into slot <paramref name="slot"/>.</summary>
    public void Fly(Vector3 world, int slot)
    {
        if (slot < 0 || slot >= slots.ChildCount || slot >= _pops.Length || ((RectTransform)Transform).RootCanvas is not { } canvas)
        {
            return;
        }

        Screen screen = Screen.Of(Scene);
        var size = new Vector2(screen.Width, screen.Height);
        Camera camera = game.cam.cam;
        Vector3 onScreen = camera.WorldToScreenPoint(world, size);
        _landing = slot;
        Vector2 to = canvas.ScreenToCanvas(((RectTransform)slots.GetChild(slot)).GetScreenRect().Center);
        var rect = (RectTransform)Transform;
        rect.AnchoredPosition = onScreen.Z > 0f ? canvas.ScreenToCanvas(new Vector2(onScreen.X, onScreen.Y)) : to;
        rect.LocalScale = new Vector3(START_SCALE);
        SceneObject.SetActive(true);
        InFlight = true;
        _move = (_move?.Restart(to, FLIGHT_TIME) ?? rect.AnchorPosTo(to, FLIGHT_TIME)).SetEase(Ease.InCubic).OnComplete(_arrived);
        _scale = (_scale?.Restart(Vector3.One, FLIGHT_TIME) ?? rect.ScaleTo(Vector3.One, FLIGHT_TIME)).SetEase(Ease.InCubic);
    }

    private void Arrive()
    {
        InFlight = false;
        SceneObject.SetActive(false);
        // The slot pops as the key lands in it (out and back: one tween per slot, replayed).
        Transform landing = slots.GetChild(_landing);
        var pop = new Vector3(LAND_SCALE, LAND_SCALE, 1f);
        _pops[_landing] = (_pops[_landing]?.Restart(pop, LAND_TIME) ?? landing.ScaleTo(pop, LAND_TIME)).SetLoops(2, LoopType.Yoyo);
    }
}
