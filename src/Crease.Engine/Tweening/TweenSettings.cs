namespace Crease.Engine.Tweening;

/// <summary>
/// The fluent settings of tweens, chained after creation and returning the tween itself with its own type:
/// <c>Tween.To(...).SetEase(Ease.OutBack).SetDelay(0.375f).OnComplete(Shown)</c>. Settings take effect
/// from the next advance; timing settings of a tween inside a sequence are fixed by the sequence.
/// </summary>
public static class TweenSettings
{
    /// <summary>Sets the easing curve, with its default overshoot, amplitude and period.</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureEase(ease, float.NaN, 0f);
        return tween;
    }

    /// <summary>
    /// Sets the easing curve with the overshoot of <see cref="Ease.OutBack"/> (1.70158 by default) or the
    /// amplitude of <see cref="Ease.OutElastic"/> (1 by default; below 1 counts as 1).
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureEase(ease, overshootOrAmplitude, 0f);
        return tween;
    }

    /// <summary>
    /// Sets <see cref="Ease.OutElastic"/>'s amplitude and period. The period is in seconds, as in the classic
    /// easing equations: the time of one oscillation (0: 0.3 of the duration).
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureEase(ease, amplitude, period);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (not between loops). The start value is read when the delay ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureDelay(seconds);
        return tween;
    }

    /// <summary>
    /// Plays <paramref name="loops"/> loops (−1: endless; 0 counts as 1), restarting or back and forth. The
    /// completion runs once, after the last loop; a back-and-forth tween with an even count ends where it started.
    /// </summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureLoops(loops, loopType);
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween follows unscaled time, so it also plays while the game's time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureUnscaled(unscaled);
        return tween;
    }

    /// <summary>Sets the target that <see cref="Tweens.Kill"/>, <see cref="Tweens.Pause"/> and <see cref="Tweens.Play"/> find the tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureTarget(target);
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> once when the delay is over and the tween starts (replaces an earlier one).</summary>
    public static T OnStart<T>(this T tween, Action? action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureOnStart(action);
        return tween;
    }

    /// <summary>Runs <paramref name="action"/> after every advance once the tween has started, when the new value is set (replaces an earlier one).</summary>
    public static T OnUpdate<T>(this T tween, Action? action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureOnUpdate(action);
        return tween;
    }

    /// <summary>
    /// Runs <paramref name="action"/> once when the tween has played its last loop, or is killed with
    /// completion; never when killed without it or when its owner is destroyed (replaces an earlier one).
    /// </summary>
    public static T OnComplete<T>(this T tween, Action? action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.ConfigureOnComplete(action);
        return tween;
    }
}
