using Crease.Engine;
using Crease.Engine.Particles;

namespace Quazel;

/// <summary>
/// Removes an effect object left behind by a taken item once its particles have all died (at the latest after
/// <see cref="MAX_LIFETIME"/> seconds), so that effects outliving their level do not pile up.
/// </summary>
public sealed class EffectEnd : Component
{
    /// <summary>The longest an effect is kept, whatever it holds.</summary>
    public const float MAX_LIFETIME = 5f;

    // Sized for an effect's few systems when the effect is built, so that starting it at a pick-up allocates nothing.
    private readonly List<ParticleSystem> _systems = new(4);
    private float _age;

    protected override void Start() => SceneObject.GetComponentsInChildren(_systems);

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= MAX_LIFETIME || !AnyPlaying())
        {
            SceneObject.Destroy();
        }
    }

    private bool AnyPlaying()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].IsPlaying)
            {
                return true;
            }
        }

        return false;
    }
}
