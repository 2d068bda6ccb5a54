/*
 * Checks the easing curves both as plain functions and through running tweens. Evaluate is sampled
 * directly for end points, known values and the shapes of the back and elastic curves, with Peak
 * finding how far a curve overshoots. The tween tests step a fixture at 60 frames a second, so a
 * frame count divided by 60 gives the elapsed seconds.
 */
using Crease.Engine.Tweening;

namespace Crease.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        TheoryData<Ease> data = [];
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtExactlyZeroAndEndsAtExactlyOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held at the nearer end.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // The ends must stay exact with unusual curve parameters as well.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f, 3f, 0.1f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f, 3f, 0.1f));

        // Near the ends the curves are continuous (no jump onto the exact end points).
        Assert.InRange(Easing.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void ATweenLandsExactlyOnItsEndValueWithEveryEase(Ease ease)
    {
        TweenFixture f = new();
        // 0.7 + (0.1 − 0.7) · 1 is not 0.1 in floats: the last frame must set the end value itself.
        Box box = new() { Value = 0.7f };
        Tween.To(box, f.Owner, () => box.Value, v => box.Value = v, 0.1f, 0.3f).SetEase(ease);
        // 18 frames are 0.3 s, the full duration.
        f.Frames(18);
        Assert.Equal(0.1f, box.Value);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    public void CurvesFollowTheirFormulas(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void OutBackOvershootsByAboutTenPercentAndItsOvershootIsAdjustable()
    {
        float peak = Peak(t => Easing.Evaluate(Ease.OutBack, t));
        Assert.InRange(peak, 1.095f, 1.105f);
        // The third argument sets the overshoot: 3 goes clearly further than the default, and 0
        // removes it, so the curve peaks at its end value of 1.
        Assert.True(Peak(t => Easing.Evaluate(Ease.OutBack, t, 3f, 0f)) > peak + 0.05f);
        Assert.Equal(1f, Peak(t => Easing.Evaluate(Ease.OutBack, t, 0f, 0f)), 4);
    }

    [Fact]
    public void OutElasticOvershootsThenOscillatesInsideADecayingEnvelope()
    {
        float[] samples = new float[1001];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / 1000f;
            samples[i] = Easing.Evaluate(Ease.OutElastic, t);

            // Amplitude 1: the distance from 1 never exceeds 2^(-10 t).
            Assert.True(MathF.Abs(samples[i] - 1f) <= MathF.Pow(2f, -10f * t) + 1e-5f, $"t = {t}");
        }

        int firstPeak = Array.IndexOf(samples, samples.Max());
        Assert.True(samples[firstPeak] > 1.2f);
        // After the first peak the curve must swing back below 1, not just settle from above.
        Assert.Contains(samples.Skip(firstPeak), s => s < 0.95f);

        // The default period is 0.3 of the duration: the curve crosses 1 about every 0.15.
        int crossings = 0;
        // The curve starts at 0, below 1, hence -1. Samples exactly on 1 are skipped below, so
        // touching the line is not counted as a crossing.
        int side = -1;
        foreach (float s in samples)
        {
            int now = MathF.Sign(s - 1f);
            if (now != 0 && now != side)
            {
                crossings++;
                side = now;
            }
        }

        // One crossing every 0.15 gives 1 / 0.15, or about 6.7 over the whole curve.
        Assert.InRange(crossings, 6, 7);

        // A larger amplitude reaches further; amplitudes below 1 count as 1.
        Assert.True(Peak(t => Easing.Evaluate(Ease.OutElastic, t, 2f, 0.3f)) > samples[firstPeak] + 0.05f);
        Assert.Equal(samples[400], Easing.Evaluate(Ease.OutElastic, 0.4f, 0.2f, 0.3f));
    }

    [Fact]
    public void ATweensElasticPeriodIsInSecondsLikeTheClassicEquations()
    {
        // 0.3 s with amplitude 1 and period 0.3 s: one period over the whole tween.
        TweenFixture f = new();
        Box box = new();
        Tween.To(box, f.Owner, () => box.Value, v => box.Value = v, 1f, 0.3f).SetEase(Ease.OutElastic, 1f, 0.3f);
        // Nine frames are 0.15 s, half of the tween. The 0.3 s period divided by the 0.3 s
        // duration is 1, which is what Evaluate takes. The sine is at its top there, so the value
        // is 1 + 2^-5 = 1.03125.
        f.Frames(9);
        Assert.Equal(Easing.Evaluate(Ease.OutElastic, 0.5f, 1f, 1f), box.Value, 4);
        Assert.Equal(1.03125f, box.Value, 4);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float> tween = Tween.To(box, f.Owner, () => box.Value, v => box.Value = v, 1f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        f.Frames(30);
        // Halfway through, OutQuad gives 1 - 0.5² = 0.75, where a linear ease would give 0.5.
        Assert.Equal(0.75f, box.Value, 4);
    }

    /// <summary>
    /// Takes the largest of 1001 evenly spaced samples, both ends included, so a peak between two
    /// samples is slightly underestimated.
    /// </summary>
    private static float Peak(Func<float, float> curve)
    {
        float max = float.MinValue;
        for (int i = 0; i <= 1000; i++)
        {
            max = MathF.Max(max, curve(i / 1000f));
        }

        return max;
    }
}
