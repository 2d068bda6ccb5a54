using System.Numerics;
using Crease.Engine;
using Crease.Engine.Audio;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The steam heard while ironing: the loop swells with the iron's speed while it is down on the cloth in play,
/// and dies away when it stops, lifts or the level ends. The mixer fades between the levels asked for, so the
/// frame-to-frame jitter of the speed is smoothed out.
/// </summary>
public class IronSteam : Component
{
    /// <summary>Units a second at which the steam is at its loudest.</summary>
    public const float FULL_SPEED = 1.5f;

    /// <summary>Below this speed (units a second) the iron counts as standing still.</summary>
    public const float MIN_SPEED = 0.02f;

    /// <summary>The level of the slowest movement, so that any stroke is heard.</summary>
    public const float MIN_LEVEL = 0.3f;

    public Player player = null!;

    private Vector3 _last;
    private SoundLoop? _loop;

    /// <summary>The iron's speed across the table over the last frame, in units a second (landing and lifting are not strokes).</summary>
    public float Speed { get; private set; }

    protected override void Start() => _last = player.Transform.Position with { Y = 0f };

    protected override void LateUpdate()
    {
        Vector3 position = player.Transform.Position;
        position.Y = 0f;
        float dt = Time.DeltaTime;
        Speed = dt > 0f ? Vector3.Distance(position, _last) / dt : 0f;
        _last = position;
        _loop ??= AudioMixer.Of(Scene).Loop(SoundManager.STEAM);
        if (_loop is null)
        {
            return;
        }

        bool ironing = player.IsDown() && player.game.state == Game.States.Playing && Speed > MIN_SPEED;
        float share = Math.Clamp(Speed / FULL_SPEED, 0f, 1f);
        _loop.Target = ironing ? MIN_LEVEL + ((1f - MIN_LEVEL) * share) : 0f;
        _loop.Pitch = 0.94f + (0.12f * share);
    }
}
