/*
 * Checks the scalar helpers of Mathf against worked values, with the weight on edge cases:
 * negative input, equal ends, and steps or weights that overshoot. Where Assert.Equal has a third
 * argument, it is the number of decimal places compared; the other comparisons are exact.
 */
using Crease.Engine.Mathematics;

namespace Crease.Engine.Tests.Mathematics;

public sealed class MathfTests
{
    /// <summary>
    /// The result stays in the range from zero up to the length: -0.5 with length 2 gives 1.5,
    /// where the % operator would give -0.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(-4f, 2f, 0f)]
    [InlineData(370f, 360f, 10f)]
    public void Repeat_wraps_into_the_length_also_below_zero(float t, float length, float expected)
    {
        Assert.Equal(expected, Mathf.Repeat(t, length), 5);
    }

    /// <summary>
    /// With length 2 the pattern repeats every 4: 2.5 is 0.5 past the top, so it comes back to 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2.5f, 1.5f)]
    [InlineData(4f, 0f)]
    [InlineData(-0.5f, 0.5f)]
    public void PingPong_bounces_between_zero_and_the_length(float t, float expected)
    {
        Assert.Equal(expected, Mathf.PingPong(t, 2f), 5);
    }

    /// <summary>
    /// From 10 to 350 is 340, more than half a turn, so 360 is taken off to give -20. Exactly half
    /// a turn stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);
    }

    /// <summary>
    /// A step longer than the distance left lands exactly on the target, going down as well as up.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 30f, 0f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_never_passes_the_target(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step));
    }

    [Fact]
    public void Interpolations_clamp_their_weight_and_handle_equal_ends()
    {
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(2f, 6f, 3f));
        Assert.Equal(1f, Mathf.InverseLerp(2f, 6f, 9f));
        // Equal ends would mean dividing zero by zero; the result must be 0, not NaN.
        Assert.Equal(0f, Mathf.InverseLerp(3f, 3f, 3f));
        Assert.Equal((0f, 5f, 10f, 10f), (Mathf.SmoothStep(0f, 10f, 0f), Mathf.SmoothStep(0f, 10f, 0.5f), Mathf.SmoothStep(0f, 10f, 1f), Mathf.SmoothStep(0f, 10f, 7f)));
        // Follows t * t * (3 - 2t): 0.0625 * 2.5 = 0.15625.
        Assert.Equal(0.15625f, Mathf.SmoothStep(0f, 1f, 0.25f));
        Assert.Equal((0f, 1f, 0.3f), (Mathf.Clamp01(-1f), Mathf.Clamp01(2f), Mathf.Clamp01(0.3f)));
        Assert.Equal((3, -1), (Mathf.Clamp(7, -1, 3), Mathf.Clamp(-9, -1, 3)));
    }

    [Fact]
    public void Approximately_allows_relative_rounding_only()
    {
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        // The tolerance grows with the values: 0.5 is accepted at a million, while 0.0001 is too
        // much at 1. Next to zero only a tiny absolute difference passes, so even 1e-30 fails
        // below.
        Assert.True(Mathf.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Mathf.Approximately(1f, 1.0001f));
        Assert.True(Mathf.Approximately(0f, float.Epsilon));
        Assert.False(Mathf.Approximately(0f, 1e-30f));
        Assert.Equal(180f, MathF.PI * Mathf.Rad2Deg, 4);
        Assert.Equal(MathF.PI, 180f * Mathf.Deg2Rad, 6);
    }
}
