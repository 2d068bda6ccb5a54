namespace Crease.ContentBuilder.Sounds;

/// <summary>
/// The sounds that stand in for haptic pulses on the desktop, 16-bit mono at 44.1 kHz: a soft high tick for a
/// light pulse, a short wooden knock for a medium one and a low thump for a heavy one. Each rises over a
/// millisecond and dies away to exact silence, so none of them clicks.
/// </summary>
internal sealed record HapticTone(string Name, float Seconds, float Loudness, float FromHz, float ToHz, float Decay, float Octave)
{
    public const int SampleRate = 44_100;

    /// <summary>Light, medium and heavy, in that order.</summary>
    public static IReadOnlyList<HapticTone> All { get; } =
    [
        new("HapticLight", 0.018f, 0.16f, 3_200f, 2_600f, 260f, 0.2f),
        new("HapticMedium", 0.06f, 0.38f, 820f, 520f, 70f, 0.3f),
        new("HapticHeavy", 0.16f, 0.7f, 150f, 58f, 26f, 0.15f),
    ];

    // A sine whose pitch glides from one frequency to another, with a little of its octave for body, a 1 ms
    // rise, an exponential decay and a fade over the last fifth that ends on zero.
    public float[] Generate()
    {
        int rate = SampleRate;
        int count = (int)MathF.Round(Seconds * rate);
        var samples = new float[count];
        float attack = 0.001f * rate;
        float tail = count * 0.2f;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float progress = i / (float)(count - 1);
            float hz = FromHz + ((ToHz - FromHz) * progress);
            phase += 2 * Math.PI * hz / rate;
            float wave = (float)(Math.Sin(phase) + (Octave * Math.Sin(2 * phase))) / (1f + Octave);
            float envelope = MathF.Exp(-Decay * t) * MathF.Min(1f, i / attack) * MathF.Min(1f, (count - 1 - i) / tail);

            // Rounded to the 16-bit step here, as the tick was made before, so the file holds the same samples.
            samples[i] = MathF.Round(wave * envelope * Loudness * short.MaxValue) / short.MaxValue;
        }

        return samples;
    }
}
