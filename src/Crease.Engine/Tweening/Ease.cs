namespace Crease.Engine.Tweening;

/// <summary>
/// The easing curves of tweens: how the eased progress follows the linear progress of a tween, from 0 at
/// its start to 1 at its end. "In" curves start slowly, "Out" curves end slowly. Tweens use
/// <see cref="OutQuad"/> unless told otherwise (<see cref="Easing.DefaultEase"/>); sequences use
/// <see cref="Linear"/>. See <see cref="Easing.Evaluate(Ease, float, float, float)"/> for the formulas.
/// </summary>
public enum Ease
{
    /// <summary>Constant speed: t.</summary>
    Linear,

    /// <summary>Quarter sine, slow start: 1 − cos(t·π/2).</summary>
    InSine,

    /// <summary>Quarter sine, slow end: sin(t·π/2).</summary>
    OutSine,

    /// <summary>Half sine, slow at both ends.</summary>
    InOutSine,

    /// <summary>Quadratic, slow start: t².</summary>
    InQuad,

    /// <summary>Quadratic, slow end: 1 − (1 − t)². The default ease of tweens.</summary>
    OutQuad,

    /// <summary>Quadratic, slow at both ends.</summary>
    InOutQuad,

    /// <summary>Cubic, slow start, fast finish: t³.</summary>
    InCubic,

    /// <summary>Cubic, slow end: 1 − (1 − t)³.</summary>
    OutCubic,

    /// <summary>Cubic, slow at both ends.</summary>
    InOutCubic,

    /// <summary>Overshoots the end and comes back (overshoot 1.70158 unless given).</summary>
    OutBack,

    /// <summary>Overshoots the end and settles in decaying oscillations (amplitude 1, period 0.3 of the duration unless given).</summary>
    OutElastic,
}
