using System.Buffers.Binary;
using Quazel.GameUtils;

namespace Crease.Desktop.Platform;

/// <summary>
/// The sounds that stand in for haptic pulses on the desktop, made in code as 16-bit mono PCM: a soft high
/// tick for a light pulse, a short wooden knock for a medium one and a low thump for a heavy one. Each rises
/// over a millisecond and dies away to exact silence, so none of them clicks.
/// </summary>
internal static class HapticSounds
{
    public const int SampleRate = 44_100;

    /// <summary>The samples of the sound for <paramref name="type"/>.</summary>
    public static short[] Generate(HapticType type, int sampleRate = SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8_000);
        return type switch
        {
            // Seconds, loudness, start and end pitch in Hz, decay rate per second, share of the octave above.
            HapticType.LightImpact => Tone(sampleRate, 0.018f, 0.16f, 3_200f, 2_600f, 260f, 0.2f),
            HapticType.MediumImpact => Tone(sampleRate, 0.06f, 0.38f, 820f, 520f, 70f, 0.3f),
            HapticType.HeavyImpact => Tone(sampleRate, 0.16f, 0.7f, 150f, 58f, 26f, 0.15f),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown pulse strength."),
        };
    }

    /// <summary>The samples as a complete WAV file (RIFF, PCM, mono, 16 bits), as raylib loads a sound from memory.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        const int header = 44;
        int dataBytes = samples.Length * 2;
        byte[] wav = new byte[header + dataBytes];
        Span<byte> s = wav;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], header - 8 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(header + (2 * i))..], samples[i]);
        }

        return wav;
    }

    // A sine whose pitch glides from one frequency to another, with a little of its octave for body, a 1 ms
    // rise, an exponential decay and a fade over the last fifth that ends on zero.
    private static short[] Tone(int rate, float seconds, float loudness, float fromHz, float toHz, float decay, float octave)
    {
        int count = (int)MathF.Round(seconds * rate);
        short[] samples = new short[count];
        float attack = 0.001f * rate;
        float tail = count * 0.2f;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float progress = i / (float)(count - 1);
            float hz = fromHz + ((toHz - fromHz) * progress);
            phase += 2 * Math.PI * hz / rate;
            float wave = (float)(Math.Sin(phase) + (octave * Math.Sin(2 * phase))) / (1f + octave);
            float envelope = MathF.Exp(-decay * t) * MathF.Min(1f, i / attack) * MathF.Min(1f, (count - 1 - i) / tail);
            samples[i] = (short)MathF.Round(wave * envelope * loudness * short.MaxValue);
        }

        return samples;
    }
}
