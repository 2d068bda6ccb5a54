namespace Crease.Engine.Mathematics;

/// <summary>
/// A seedable source of uniform random numbers that gives the same sequence for the same seed on every run
/// and platform, so that tests (and <c>--seed</c>) can fix what the game draws.
/// </summary>
/// <remarks>
/// The generator is xoshiro128** 1.1 (Blackman and Vigna, 2018): 128 bits of state, period 2^128 − 1. A seed
/// fills the state through SplitMix64, as the authors advise. Floats take the upper 24 bits of an output;
/// integer ranges use Lemire's unbiased multiply-and-reject method. Not for secrets.
/// </remarks>
public sealed class RandomSource
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>Creates a source seeded with <paramref name="seed"/>.</summary>
    public RandomSource(int seed)
    {
        Seed(seed);
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        ulong x = (uint)seed;
        ulong a = SplitMix64(ref x);
        ulong b = SplitMix64(ref x);
        SetState((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
    }

    /// <summary>
    /// A new source seeded from this one's state and <paramref name="salt"/>, without drawing from this one: a
    /// helper that watches the game (the built-in player) gets numbers of its own while the game's own draws stay
    /// exactly as they would be without it.
    /// </summary>
    public RandomSource Derive(uint salt)
    {
        ulong x = ((ulong)(_s0 ^ _s2) << 32 | (_s1 ^ _s3)) ^ salt;
        return new RandomSource((int)(uint)SplitMix64(ref x));
    }

    /// <summary>The next raw 32-bit output of the generator.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both ends included (either order).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        // This form gives min at t = 0 and max at t = 1 exactly, and cannot overflow for wide ranges.
        float value = (min * (1f - t)) + (max * t);
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>), or <paramref name="min"/> when <paramref name="max"/> ≤ <paramref name="min"/>.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        uint range = (uint)((long)max - min);
        ulong m = (ulong)NextUInt() * range;
        if ((uint)m < range)
        {
            uint threshold = (0u - range) % range;
            while ((uint)m < threshold)
            {
                m = (ulong)NextUInt() * range;
            }
        }

        return (int)(min + (long)(m >> 32));
    }

    /// <summary>Sets the raw state, for checking the generator against its published outputs.</summary>
    internal void SetState(uint s0, uint s1, uint s2, uint s3)
    {
        if ((s0 | s1 | s2 | s3) == 0)
        {
            // The one state the generator never leaves.
            s0 = 1;
        }

        _s0 = s0;
        _s1 = s1;
        _s2 = s2;
        _s3 = s3;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix64(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        ulong z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
