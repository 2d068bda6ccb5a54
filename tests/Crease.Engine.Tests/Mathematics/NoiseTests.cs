/*
 * Checks Noise.Perlin against fixed reference values, at integer points, and over a grid of
 * samples for range, smoothness and repetition.
 */
using Crease.Engine.Mathematics;

namespace Crease.Engine.Tests.Mathematics;

public sealed class NoiseTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 0.375f)]
    [InlineData(1.25f, 3.75f, 0.39552116f)]
    [InlineData(-2.3f, 7.9f, 0.62946338f)]
    [InlineData(10.1f, -0.6f, 0.61610868f)]
    [InlineData(123.456f, 78.9f, 0.39349152f)]
    [InlineData(3.14159f, 2.71828f, 0.60824771f)]
    public void Perlin_matches_the_reference_improved_noise(float x, float y, float expected)
    {
        Assert.Equal(expected, Noise.Perlin(x, y), 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(255f, 256f)]
    public void Perlin_is_one_half_at_integer_points(float x, float y)
    {
        Assert.Equal(0.5f, Noise.Perlin(x, y));
    }

    [Fact]
    public void Perlin_stays_in_the_unit_interval_varies_and_is_smooth()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // With 200 steps each way, x runs from -10 to about 17.26 and y from -5 to about
                // 13.51, so negative coordinates are sampled too.
                float x = (i * 0.137f) - 10f, y = (j * 0.093f) - 5f;
                float n = Noise.Perlin(x, y);
                Assert.InRange(n, 0f, 1f);
                Assert.InRange(MathF.Abs(Noise.Perlin(x + 0.001f, y) - n), 0f, 0.01f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }

        Assert.True(min < 0.2f && max > 0.8f, $"range [{min}, {max}]");
        // A shift of 256 along x must land on the same noise; four decimals allow for the float
        // precision lost at the larger coordinate.
        Assert.Equal(Noise.Perlin(1.3f, 2.7f), Noise.Perlin(1.3f + 256f, 2.7f), 4);
    }
}
