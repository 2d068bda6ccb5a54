using Crease.Engine;
using Crease.Engine.Rendering;
using Crease.Engine.Tweening;

namespace Quazel;

/// <summary>Makes the scene light pulse while the level is being won; the light stays at 1 otherwise.</summary>
public class Lighter : Component
{
    private const float PULSE_INTENSITY = 1.8f;
    private const float PULSE_TIME = 0.5f;
    private const float STEADY_INTENSITY = 1f;

    public Game game = null!;
    public Light l = null!;

    private Tween? _pulse;

    protected override void Start()
    {
        Light light = l;

        // The start is fixed now: the pulse begins paused, while the light is held at 1.
        _pulse = Tween.To(light, light.SceneObject, () => light.Intensity, v => light.Intensity = v, PULSE_INTENSITY, PULSE_TIME)
            .From(light.Intensity)
            .SetLoops(-1, LoopType.Yoyo);
    }

    protected override void Update()
    {
        if (_pulse is null)
        {
            return;
        }

        if (game.state is Game.States.WillWinning or Game.States.Winning)
        {
            _pulse.Play();
        }
        else
        {
            _pulse.Pause();
            l.Intensity = STEADY_INTENSITY;
        }
    }
}
