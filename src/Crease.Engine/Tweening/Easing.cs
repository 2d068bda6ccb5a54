namespace Crease.Engine.Tweening;

/// <summary>
/// The easing functions behind <see cref="Ease"/>, on normalised time. Every curve maps 0 to exactly 0 and 1
/// to exactly 1 (time outside [0, 1] is clamped first), so a tween always lands on its end value.
/// </summary>
public static class Easing
{
    /// <summary>The ease a tween gets when none is set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>The overshoot of <see cref="Ease.OutBack"/> when none is given: about 10 % past the end.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The amplitude of <see cref="Ease.OutElastic"/> when none is given (the smallest one allowed).</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>The period of <see cref="Ease.OutElastic"/> when none is given, as a fraction of the duration.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The eased progress at <paramref name="t"/> with the default overshoot, amplitude and period.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, 0f);

    /// <summary>
    /// The eased progress at normalised time <paramref name="t"/>. <paramref name="overshootOrAmplitude"/> is
    /// the overshoot of <see cref="Ease.OutBack"/> or the amplitude of <see cref="Ease.OutElastic"/> (NaN: the
    /// default; an amplitude below 1 counts as 1); <paramref name="period"/> is the period of
    /// <see cref="Ease.OutElastic"/> as a fraction of the duration (0 or less: <see cref="DefaultPeriod"/>).
    /// Other eases ignore both.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - (u * u * u);
            }

            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                float u = 1f - t;
                return 1f - (4f * u * u * u);
            }

            case Ease.OutBack:
            {
                float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                float u = t - 1f;
                return 1f + (u * u * (((s + 1f) * u) + s));
            }

            case Ease.OutElastic:
            {
                float p = period > 0f ? period : DefaultPeriod;
                float a = float.IsNaN(overshootOrAmplitude) ? DefaultAmplitude : MathF.Max(overshootOrAmplitude, 1f);

                // The phase shift that makes the curve start at 0: sin(-shift · 2π / p) · a = -1.
                float shift = p / TwoPi * MathF.Asin(1f / a);
                return (a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * TwoPi / p)) + 1f;
            }

            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}
