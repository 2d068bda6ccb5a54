using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// One diamond of the burst out of an opened gift: hidden for a moment, it bursts out in a random direction,
/// pauses, flies to where the diamond total was when it appeared, and pays one diamond there.
/// </summary>
public class ParticlesController : Component
{
    public const float EXPLOSION_MIN_START = 0.4f;
    public const float EXPLOSION_MAX_START = 0.8f;
    public const float EXPLOSION_MIN_SPEED = 0.4f;
    public const float EXPLOSION_MAX_SPEED = 0.8f;
    public const float EXPLOSION_TO_TARGET_TIME = 0.6f;
    public const int EXPLOSION_MIN_RANGE = 100;
    public const int EXPLOSION_MAX_RANGE = 400;
    public const float TARGET_SPEED = 0.8f;

    public Game game = null!;

    private readonly Action _activate;
    private readonly Action _arrived;
    private bool _landed;

    public ParticlesController()
    {
        _activate = Activate;
        _arrived = Arrived;
    }

    /// <summary>Shows the particle and starts its flight; runs once, after the start delay.</summary>
    public void Activate()
    {
        SceneObject.SetActive(true);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, Random.Range(0, 360));
        float duration = Random.Range(EXPLOSION_MIN_SPEED, EXPLOSION_MAX_SPEED);
        int range = Random.Range(EXPLOSION_MIN_RANGE, EXPLOSION_MAX_RANGE);
        Vector3 target = game.uiKey.diamondPositionOnUi.Transform.Position;
        Tween.Sequence(SceneObject)
            .Append(Transform.MoveTo(Transform.Position + (Transform.Up * range), duration).SetEase(Ease.InSine))
            .AppendInterval(EXPLOSION_TO_TARGET_TIME)
            .Append(Transform.MoveTo(target, TARGET_SPEED).SetEase(Ease.OutSine))
            .OnComplete(_arrived);
    }

    protected override void Start()
    {
        SceneObject.SetActive(false);
        Invoke(_activate, Random.Range(EXPLOSION_MIN_START, EXPLOSION_MAX_START));
    }

    private RandomSource Random => Scene.RequireService<RandomSource>();

    // The diamond was stored when its gift was won: arriving, it only reaches the total on screen.
    private void Arrived()
    {
        _landed = true;
        game.uiKey.diamondsOnTheWay.Land(1);
        SoundManager.Play(this, SoundManager.DIAMOND_TICK);
        SceneObject.Destroy();
    }

    // One destroyed on its way (a new chest replaces its gift) still brings its diamond to the total.
    protected override void OnDestroy()
    {
        if (!_landed && game is { uiKey: { } keys })
        {
            _landed = true;
            keys.diamondsOnTheWay.Land(1);
        }
    }
}
