using System.Numerics;
using Crease.Engine;
using Crease.Engine.Tweening;

namespace Quazel;

/// <summary>Watches the iron for 2 s of play, shakes for 0.8 s, then dashes in a straight line past where the iron was, and again.</summary>
public class ObstacleCharge : Obstacle
{
    public const float HORIZONTALE_BOUND = 0.3f;
    public const float VERTICAL_BOUND = 0.6f;
    public const float TIMER_CHARGE = 2f;
    public const float CHECK_TIME = 0.8f;
    public const float OVERSHOOT_DISTANCE = 0.3f;
    public const float CHARGE_SPEED = 0.5f;

    private const float SHAKE_STRENGTH = 0.04f;
    private const int SHAKE_VIBRATO = 10;
    private const float SHAKE_RANDOMNESS = 90f;

    private readonly Action _shaken;
    private readonly Action _dashed;
    private float _timer;
    private bool _isCharging;
    private bool _isChaking;
    private float _length;

    public ObstacleCharge()
    {
        _shaken = Dash;
        _dashed = Dashed;
    }

    /// <summary>Seconds of play since the last dash ended.</summary>
    internal float Timer => _timer;

    /// <summary>True from the start of a shake to the end of its dash.</summary>
    internal bool IsCharging => _isCharging;

    /// <summary>True while the shake before a dash runs.</summary>
    internal bool IsShaking => _isChaking;

    /// <summary>Starts a shake-and-dash, unless one is under way.</summary>
    public void Charge()
    {
        if (_isCharging || obstacle is null)
        {
            return;
        }

        _isCharging = true;
        _isChaking = true;
        Transform mover = obstacle.Transform;
        mover.KillTweens();

        // The dash's length is fixed by where the iron is now; its direction by where it is when the shake ends.
        Vector3 iron = game.player.Transform.Position;
        _length = Vector3.Distance(mover.Position, new Vector3(iron.X, 0f, iron.Z)) + OVERSHOOT_DISTANCE;
        mover.ShakePosition(CHECK_TIME, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, snapping: false, fadeOut: true).OnComplete(_shaken);
    }

    protected override void Update()
    {
        if (obstacle is null || game.state != Game.States.Playing)
        {
            return;
        }

        _timer += Time.DeltaTime;
        if (!_isCharging || _isChaking)
        {
            Face(obstacle.Transform, game.player.Transform.Position);
        }

        if (_timer > TIMER_CHARGE && !_isCharging)
        {
            Charge();
        }
    }

    // An immediate look-at; at the point itself the facing is kept.
    internal static void Face(Transform mover, Vector3 point)
    {
        if ((point - mover.Position).LengthSquared() > 1e-12f)
        {
            mover.LookAt(point, Vector3.UnitY);
        }
    }

    private void Dash()
    {
        _isChaking = false;
        if (obstacle is null)
        {
            return;
        }

        Transform mover = obstacle.Transform;
        Vector3 forward = mover.Forward;
        forward.Y = 0f;
        Vector3 direction = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.Zero;
        Vector3 position = mover.Position;
        Vector3 target = position + (direction * _length);
        target.X = Math.Clamp(target.X, -HORIZONTALE_BOUND, HORIZONTALE_BOUND);
        target.Z = Math.Clamp(target.Z, -VERTICAL_BOUND, VERTICAL_BOUND);
        target.Y = position.Y;

        // The duration follows the unclamped length: a dash cut short by the bounds is slower, not shorter.
        mover.MoveTo(target, _length / CHARGE_SPEED).SetEase(Ease.InCubic).OnComplete(_dashed);
    }

    private void Dashed()
    {
        _isCharging = false;
        _timer = 0f;
    }
}
