/*
 * Checks RandomSource both as a generator, by exact outputs for a known state or seed, and as a
 * source of ranged numbers. The range tests load a state chosen to make the next raw output
 * extreme, so the ends of a range are hit directly instead of waiting for a rare draw. A last test
 * draws many numbers from one fixed seed, which makes its counts the same on each run.
 */
using Crease.Engine.Mathematics;

namespace Crease.Engine.Tests.Mathematics;

public sealed class RandomSourceTests
{
    // State s1 values whose first output is 0xFFFFFF00 (top 24 bits all set), 0xFFFFFFFF, and 0x000000FF.
    private const uint TopFloat = 745654;
    private const uint AllOnes = 2199679431;
    private const uint BottomFloat = 2198933777;

    [Fact]
    public void The_generator_gives_the_published_xoshiro128_starstar_outputs()
    {
        var random = new RandomSource(0);
        random.SetState(1, 2, 3, 4);

        // The first output depends on the second state word alone: 2 * 5 = 10, rotated left by 7
        // is 1280, times 9 is 11520.
        uint[] outputs = [.. Enumerable.Range(0, 10).Select(_ => random.NextUInt())];

        Assert.Equal([11520u, 0u, 5927040u, 70819200u, 2031721883u, 1637235492u, 1287239034u, 3734860849u, 3729100597u, 4258142804u], outputs);
    }

    [Fact]
    public void A_seed_fixes_the_sequence_on_every_run_and_platform()
    {
        var random = new RandomSource(42);
        uint[] first = [.. Enumerable.Range(0, 5).Select(_ => random.NextUInt())];
        random.Seed(7);
        uint other = random.NextUInt();
        random.Seed(42);

        Assert.Equal([1776835114u, 4165204688u, 17111135u, 2317295270u, 2792088233u], first);
        Assert.Equal(first[0], random.NextUInt());
        Assert.NotEqual(first[0], other);
        Assert.NotEqual(new RandomSource(-1).NextUInt(), new RandomSource(1).NextUInt());
    }

    [Theory]
    [InlineData(TopFloat, 1f, 5f)]
    [InlineData(BottomFloat, 0f, 2f)]
    public void Value_and_float_ranges_reach_both_ends(uint s1, float value, float inRange)
    {
        var random = new RandomSource(0);
        random.SetState(1, s1, 3, 4);
        Assert.Equal(value, random.Value);

        // Reading Value has moved the generator on, so the state is loaded again to give Range the
        // same raw output.
        random.SetState(1, s1, 3, 4);
        Assert.Equal(inRange, random.Range(2f, 5f));
    }

    [Theory]
    [InlineData(0, 10, 9)]
    [InlineData(-5, 5, 4)]
    [InlineData(int.MinValue, int.MaxValue, int.MaxValue - 1)]
    public void Integer_ranges_never_reach_their_upper_end(int min, int max, int highest)
    {
        var random = new RandomSource(0);
        // The largest raw output must still map below max: 9 for the range 0 to 10.
        random.SetState(1, AllOnes, 3, 4);

        Assert.Equal(highest, random.Range(min, max));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void An_empty_integer_range_gives_its_minimum(int min, int max)
    {
        Assert.Equal(min, new RandomSource(5).Range(min, max));
    }

    [Fact]
    public void Draws_stay_in_range_and_spread_evenly()
    {
        var random = new RandomSource(1234);
        int[] counts = new int[6];
        const int Draws = 60_000;
        for (int i = 0; i < Draws; i++)
        {
            int die = random.Range(1, 7);
            Assert.InRange(die, 1, 6);
            counts[die - 1]++;

            // The bounds are given in reverse on purpose: the result must still lie between them.
            float f = random.Range(0.25f, -0.75f);
            Assert.InRange(f, -0.75f, 0.25f);
        }

        // A fair die gives 60,000 / 6 = 10,000 per face, and 5% either way is accepted.
        Assert.All(counts, count => Assert.InRange(count, 9_500, 10_500));
    }
}
