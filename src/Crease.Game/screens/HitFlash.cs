using Crease.Engine;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>A short red flash on the screen's edges when an obstacle takes one of the iron's lives.</summary>
public class HitFlash : Component
{
    public const float PEAK_ALPHA = 0.8f;
    public const float RISE_TIME = 0.06f;
    public const float FADE_TIME = 0.32f;

    public Game game = null!;

    /// <summary>The glow along the edges, stretched over the screen; transparent between flashes.</summary>
    public Image glow = null!;

    private readonly Action _fade;

    public HitFlash() => _fade = () => glow.FadeTo(0f, FADE_TIME).SetEase(Ease.InSine);

    public void Flash()
    {
        Tweens.Kill(glow);
        glow.FadeTo(PEAK_ALPHA, RISE_TIME).OnComplete(_fade);
    }

    protected override void Awake() => game.player.Hit += Flash;

    protected override void OnDestroy() => game.player.Hit -= Flash;
}
