using System.Numerics;
using Crease.Engine;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// A soft entrance, played each time its object is shown: <see cref="pop"/> grows from <see cref="fromScale"/>
/// to its size with a little overshoot, and <see cref="fade"/> fades in, both after <see cref="delay"/>.
/// </summary>
public class ScreenEntrance : Component
{
    public RectTransform? pop;
    public CanvasGroup? fade;
    public float delay;
    public float duration = 0.35f;
    public float fromScale = 0.5f;

    protected override void OnEnable()
    {
        if (pop is not null)
        {
            pop.KillTweens();
            pop.LocalScale = new Vector3(fromScale, fromScale, 1f);
            pop.ScaleTo(Vector3.One, duration).SetEase(Ease.OutBack).SetDelay(delay);
        }

        if (fade is not null)
        {
            Tweens.Kill(fade);
            fade.Alpha = 0f;
            fade.FadeTo(1f, duration * 0.6f).SetDelay(delay);
        }
    }
}
