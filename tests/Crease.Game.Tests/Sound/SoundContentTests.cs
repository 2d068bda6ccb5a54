using Crease.Engine.Audio;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Sound;

// The sound set in the content: every sound the game plays is there, short, mono, audible and unclipped, and
// each one-shot starts and ends on silence (a loop instead runs on into its start without a step).
public sealed class SoundContentTests
{
    private const float FullScale = short.MaxValue;

    public static TheoryData<string> OneShots => [.. SoundManager.EFFECTS];

    [Theory]
    [MemberData(nameof(OneShots))]
    public void EachOneShotIsShortAudibleUnclippedAndFadesInAndOutOfSilence(string name)
    {
        SoundClip clip = Load(name);
        ReadOnlySpan<short> s = clip.Samples;
        Assert.Contains(clip.SampleRate, new[] { 22_050, 44_100 });
        Assert.InRange(clip.Duration, 0.01f, 1.5f);
        Assert.InRange(Peak(s), 0.1f, 0.8f);
        Assert.True(Rms(s) > 0.02f, $"{name} is too quiet to hear: RMS {Rms(s):0.0000} of full scale");
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);

        // No step at either edge: over the first and last eight samples the level rises from silence gradually.
        float peak = Peak(s);
        for (int i = 0; i < 8; i++)
        {
            float bound = (i + 1) * peak / 8f;
            Assert.True(Math.Abs(s[i]) / FullScale <= bound, $"{name} starts with a click");
            Assert.True(Math.Abs(s[^(i + 1)]) / FullScale <= bound, $"{name} ends with a click");
        }
    }

    [Fact]
    public void TheSteamLoopRunsOnIntoItsStartWithoutASeam()
    {
        SoundClip clip = Load(SoundManager.STEAM);
        ReadOnlySpan<short> s = clip.Samples;
        Assert.InRange(clip.Duration, 1f, 3f);
        Assert.InRange(Peak(s), 0.1f, 0.8f);
        Assert.True(Rms(s) > 0.05f);

        // The jump from the last sample to the first is no bigger than the steps inside the loop.
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }

        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep / 2, $"the loop jumps by {Math.Abs(s[0] - s[^1])} at its seam (largest step inside {largestStep})");
    }

    [Fact]
    public void TheWholeSetIsSmall()
    {
        long bytes = Directory.GetFiles(Path.Combine(TestPaths.ContentRoot, "Sounds"), "*.wav").Sum(f => new FileInfo(f).Length);
        Assert.InRange(bytes, 50_000, 1_000_000);
        Assert.Equal(SoundManager.EFFECTS.Length + SoundManager.LOOPS.Length, Directory.GetFiles(Path.Combine(TestPaths.ContentRoot, "Sounds"), "*.wav").Length);
    }

    private static SoundClip Load(string name) =>
        WavReader.Read(Path.Combine(TestPaths.ContentRoot, GameSounds.FOLDER + name + ".wav"));

    private static float Peak(ReadOnlySpan<short> s)
    {
        int peak = 0;
        foreach (short x in s)
        {
            peak = Math.Max(peak, Math.Abs((int)x));
        }

        return peak / FullScale;
    }

    private static float Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (short x in s)
        {
            sum += (x / (double)FullScale) * (x / (double)FullScale);
        }

        return (float)Math.Sqrt(sum / s.Length);
    }
}
