namespace Crease.Engine.Audio;

/// <summary>
/// A decoded sound: mono 16-bit samples at a sample rate, named after the content path it was loaded from.
/// Platforms hand the samples to their own audio; the engine only needs the clip's length to run its voice pool.
/// </summary>
public sealed class SoundClip
{
    private readonly short[] _samples;

    /// <summary>Wraps <paramref name="samples"/> (kept, not copied) recorded at <paramref name="sampleRate"/> per second.</summary>
    public SoundClip(string name, short[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, for logs and tests: its content path.</summary>
    public string Name { get; }

    /// <summary>The samples, mono, from the start.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>The samples as memory, for platforms that must pin them.</summary>
    public ReadOnlyMemory<short> SampleMemory => _samples;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The length in seconds at its own pitch.</summary>
    public float Duration => _samples.Length / (float)SampleRate;
}
