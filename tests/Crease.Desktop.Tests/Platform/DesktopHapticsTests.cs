/*
 * Tests the short sounds that stand for haptic pulses: their length and loudness, their form as a
 * WAV file, and the counting of pulses when there is no sound output. The samples are 16-bit and
 * are checked directly, so nothing is played.
 */
using System.Buffers.Binary;
using Crease.Desktop.Platform;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Platform;

public sealed class DesktopHapticsTests
{
    [Fact]
    public void TheThreeSoundsGrowLongerAndLouderAndNeverClick()
    {
        short[] light = HapticSounds.Generate(HapticType.LightImpact);
        short[] medium = HapticSounds.Generate(HapticType.MediumImpact);
        short[] heavy = HapticSounds.Generate(HapticType.HeavyImpact);

        Assert.True(light.Length < medium.Length && medium.Length < heavy.Length);
        Assert.True(Peak(light) < Peak(medium) && Peak(medium) < Peak(heavy));
        // Fractions of the sample rate are durations: the light sound lasts 10 to 50 ms, the heavy
        // one 100 to 250 ms.
        Assert.InRange(light.Length, HapticSounds.SampleRate / 100, HapticSounds.SampleRate / 20);
        Assert.InRange(heavy.Length, HapticSounds.SampleRate / 10, HapticSounds.SampleRate / 4);
        foreach (short[] sound in new[] { light, medium, heavy })
        {
            // It starts and ends on silence (no click at either end) and never comes near clipping.
            Assert.Equal(0, sound[0]);
            Assert.Equal(0, sound[^1]);
            Assert.True(Peak(sound) < short.MaxValue * 0.8f);
        }

        // A second call must give the same samples, so the generator may not depend on unseeded
        // chance.
        Assert.Equal(heavy, HapticSounds.Generate(HapticType.HeavyImpact));
    }

    [Fact]
    public void TheWavFileHoldsTheSamplesBehindAPcmHeader()
    {
        short[] samples = HapticSounds.Generate(HapticType.MediumImpact);
        byte[] wav = HapticSounds.ToWav(samples);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // The RIFF size leaves out the tag and the size field themselves, 8 bytes in all.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        // The format fields follow: 1 for PCM, one channel, the sample rate and 16 bits a sample.
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(HapticSounds.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal((short)16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        // Each sample takes two bytes, so sample 100 lies 200 bytes into the data, which begins
        // after the 44-byte header.
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        Assert.Equal(samples[100], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 200)));
    }

    [Fact]
    public void WithoutSoundEveryPulseIsCounted()
    {
        using DesktopHaptics haptics = DesktopHaptics.Silent();
        haptics.Play(HapticType.LightImpact);
        haptics.Play(HapticType.LightImpact);
        haptics.Play(HapticType.HeavyImpact);
        Assert.False(haptics.HasSound);
        Assert.Equal((2, 0, 1, 3), (haptics.Count(HapticType.LightImpact), haptics.Count(HapticType.MediumImpact), haptics.Count(HapticType.HeavyImpact), haptics.Total));
    }

    private static int Peak(short[] samples)
    {
        int peak = 0;
        foreach (short s in samples)
        {
            // The cast matters: Math.Abs of the short -32768 throws, while as an int it gives
            // 32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak;
    }
}
