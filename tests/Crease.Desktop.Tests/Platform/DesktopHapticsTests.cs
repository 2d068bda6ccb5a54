/*
 * Checks the desktop's haptic pulses, which are played as short sounds, and the WAV bytes that
 * RaylibAudio.ToWav builds. The shipped files are measured as raw samples through Sound and Peak,
 * while DesktopHaptics is tried both silent and through an AudioMixer, comparing its own pulse
 * counts with what the mixer played. The assets folder must lie beside the test assembly, since
 * sounds and content are read from there.
 */
using System.Buffers.Binary;
using Crease.Desktop.Platform;
using Crease.Engine;
using Crease.Engine.Audio;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Platform;

public sealed class DesktopHapticsTests
{
    private static readonly string _sounds = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Sounds");

    /// <summary>
    /// The file name comes from DesktopHaptics.SoundOf, so the samples measured are those of the
    /// sound that the pulse type maps to.
    /// </summary>
    private static short[] Sound(HapticType type) => WavReader.Read(Path.Combine(_sounds, DesktopHaptics.SoundOf(type) + ".wav")).Samples.ToArray();

    [Fact]
    public void TheThreeSoundsGrowLongerAndLouderAndNeverClick()
    {
        short[] light = Sound(HapticType.LightImpact);
        short[] medium = Sound(HapticType.MediumImpact);
        short[] heavy = Sound(HapticType.HeavyImpact);
        const int rate = 44_100;

        Assert.True(light.Length < medium.Length && medium.Length < heavy.Length);
        Assert.True(Peak(light) < Peak(medium) && Peak(medium) < Peak(heavy));
        // With 44,100 samples a second the light sound must have 441 to 2,205 samples (10 to 50
        // ms) and the heavy one 4,410 to 11,025 (100 to 250 ms). The rate is fixed here, not read
        // from the files.
        Assert.InRange(light.Length, rate / 100, rate / 20);
        Assert.InRange(heavy.Length, rate / 10, rate / 4);
        foreach (short[] sound in new[] { light, medium, heavy })
        {
            // It starts and ends on silence (no click at either end) and never comes near clipping.
            Assert.Equal(0, sound[0]);
            Assert.Equal(0, sound[^1]);
            Assert.True(Peak(sound) < short.MaxValue * 0.8f);
        }
    }

    [Fact]
    public void TheWavFileALoopStreamsFromHoldsTheSamplesBehindAPcmHeader()
    {
        // Both ends of the 16-bit range are included, so a conversion that clamps or rescales
        // would show when the bytes are decoded again.
        var clip = new SoundClip("c", [0, 100, -100, 2000, -32768, 32767, 0], 22_050);
        byte[] wav = RaylibAudio.ToWav(clip);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // The RIFF size field leaves out the first eight bytes: the tag and the field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt "u8.ToArray(), wav[8..16]);
        // In the format chunk, offset 20 holds the encoding (1 is PCM), 22 the channel count, 24
        // the sample rate and 34 the bits per sample.
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal((short)1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22_050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal((short)16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(clip.Samples.ToArray(), WavReader.Decode("c.wav", wav, "c").Samples.ToArray());
    }

    [Fact]
    public void WithoutSoundEveryPulseIsCounted()
    {
        DesktopHaptics haptics = DesktopHaptics.Silent();
        haptics.Play(HapticType.LightImpact);
        haptics.Play(HapticType.LightImpact);
        haptics.Play(HapticType.HeavyImpact);
        Assert.False(haptics.HasSound);
        Assert.Equal((2, 0, 1, 3), (haptics.Count(HapticType.LightImpact), haptics.Count(HapticType.MediumImpact), haptics.Count(HapticType.HeavyImpact), haptics.Total));
    }

    [Fact]
    public void EveryPulseIsHeardThroughTheMixerWithTheOtherSounds()
    {
        var scene = new Scene();
        GameSounds.Register(scene, GameContent.Open(Path.Combine(AppContext.BaseDirectory, "assets", "Resources")));
        AudioMixer mixer = AudioMixer.Of(scene);
        DesktopHaptics haptics = DesktopHaptics.Through(mixer);
        haptics.Play(HapticType.MediumImpact);
        haptics.Play(HapticType.HeavyImpact);
        Assert.Equal((1, 1, 2), (mixer.PlayCount(SoundManager.HAPTIC_MEDIUM), mixer.PlayCount(SoundManager.HAPTIC_HEAVY), mixer.SoundsPlayed));

        // Switched off with the other sounds, pulses are still counted but not heard.
        mixer.Enabled = false;
        haptics.Play(HapticType.LightImpact);
        Assert.Equal((1, 0), (haptics.Count(HapticType.LightImpact), mixer.PlayCount(SoundManager.HAPTIC_LIGHT)));
    }

    private static int Peak(short[] samples)
    {
        int peak = 0;
        foreach (short s in samples)
        {
            // The cast matters: Math.Abs on a short of -32768 throws an OverflowException, while
            // as an int it gives 32768.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return peak;
    }
}
