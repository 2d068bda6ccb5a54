using Crease.Engine.Audio;
using Crease.Engine.Hosting;

namespace Crease.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const float Step = 1f / 60f;

    private readonly Scene _scene = new();
    private readonly RecordingAudioDevice _device = new();
    private readonly GameHost _host;
    private readonly AudioMixer _mixer;

    public AudioMixerTests()
    {
        _host = new GameHost(_scene, Step);
        _mixer = AudioMixer.Of(_scene);
        _mixer.Attach(_device);
    }

    // A clip of the given length in seconds at 1 kHz.
    private static SoundClip Clip(string name, float seconds) => new(name, new short[(int)(seconds * 1000)], 1000);

    [Fact]
    public void RepeatedPlaysOverlapOnTheirOwnVoicesAndTheOldestGivesWayWhenAllSound()
    {
        _mixer.Add("tick", Clip("tick", 1.01f), new SoundSettings { Voices = 3 });
        for (int i = 0; i < 4; i++)
        {
            Assert.True(_mixer.Play("tick"));
            _host.RunFrame();
        }

        Assert.Equal([0, 1, 2, 0], _device.Plays.Select(p => p.Voice));
        Assert.Equal(3, _mixer.Sounding("tick"));

        // Once a copy is over, its voice is free again.
        _host.RunFrames(58);
        Assert.Equal(2, _mixer.Sounding("tick"));
        _mixer.Play("tick");
        Assert.Equal(1, _device.Plays[^1].Voice);
        Assert.Equal((5, 5), (_mixer.SoundsPlayed, _mixer.PlayCount("tick")));
    }

    [Fact]
    public void EachPlayHasItsVolumeTimesTheSoundsLevelAndItsPitchAndAHigherPitchEndsSooner()
    {
        _mixer.Add("chime", Clip("chime", 0.5f), new SoundSettings { Voices = 1, Volume = 0.5f });
        _mixer.Play("chime", volume: 0.8f, pitch: 2f);
        Assert.Equal(("chime", 0, 0.4f, 2f), _device.Plays[0]);
        _host.RunFrames(16);
        Assert.Equal(0, _mixer.Sounding("chime"));
    }

    [Theory]
    [InlineData(0.10f, 5, 1)] // five asks within 0.1 s: only the first plays
    [InlineData(0.06f, 12, 3)]
    [InlineData(0f, 12, 12)]
    public void ALeastIntervalDropsAsksThatComeTooSoon(float interval, int asks, int played)
    {
        _mixer.Add("crisp", Clip("crisp", 0.05f), new SoundSettings { MinInterval = interval });
        for (int i = 0; i < asks; i++)
        {
            _mixer.Play("crisp");
            _host.RunFrame();
        }

        Assert.Equal(played, _device.Plays.Count);
        Assert.Equal(played, _mixer.SoundsPlayed);
    }

    [Fact]
    public void AQuickSeriesClimbsInPitchUpToItsTopAndAPauseStartsItOver()
    {
        _mixer.Add("gem", Clip("gem", 0.3f), new SoundSettings { Voices = 8, SeriesWindow = 0.5f, SeriesSemitones = 12f, SeriesSteps = 2 });
        for (int i = 0; i < 4; i++)
        {
            _mixer.Play("gem");
            _host.RunFrames(6);
        }

        _host.RunFrames(40);
        _mixer.Play("gem");
        Assert.Equal([1f, 2f, 4f, 4f, 1f], _device.Plays.Select(p => MathF.Round(p.Pitch, 3)));
    }

    [Fact]
    public void ALoopFadesInTowardsItsTargetFollowsItAndStopsOnlyOnceFadedOut()
    {
        SoundLoop steam = _mixer.AddLoop("steam", Clip("steam", 1f), fadeSeconds: 0.25f);
        _host.RunFrame();
        Assert.False(steam.IsSounding);

        steam.Target = 1f;
        _host.RunFrame();
        Assert.True(steam.IsSounding);
        Assert.Equal(Step / 0.25f, _device.LoopLevels["steam"], 4);
        _host.RunFrames(20);
        Assert.Equal(1f, steam.Volume);

        steam.Target = 0.5f;
        _host.RunFrames(3);
        Assert.Equal(1f - (3 * Step / 0.25f), steam.Volume, 4);
        steam.Target = 0f;
        _host.RunFrames(5);
        Assert.True(steam.IsSounding);
        Assert.True(steam.Volume > 0f);
        _host.RunFrames(20);
        Assert.False(steam.IsSounding);
        Assert.Equal(["load-loop steam", "loop-start steam", "loop-stop steam"], _device.Calls);
        Assert.Equal((1, 1), (steam.Starts, _mixer.SoundsPlayed));
    }

    [Fact]
    public void SwitchedOffItCutsEveryVoiceSilencesLoopsAndDropsPlaysUncountedUntilOnAgain()
    {
        _mixer.Add("tick", Clip("tick", 1f), new SoundSettings { Voices = 2 });
        SoundLoop steam = _mixer.AddLoop("steam", Clip("steam", 1f), 0.1f);
        steam.Target = 1f;
        _mixer.Play("tick");
        _host.RunFrames(10);

        _mixer.Enabled = false;
        Assert.Contains("stop tick 0", _device.Calls);
        Assert.Contains("loop-stop steam", _device.Calls);
        Assert.False(_mixer.Play("tick"));
        _host.RunFrames(10);
        Assert.False(steam.IsSounding);
        Assert.Equal(2, _mixer.SoundsPlayed);

        _mixer.Enabled = true;
        Assert.True(_mixer.Play("tick"));
        _host.RunFrame();
        Assert.True(steam.IsSounding);
        Assert.Equal(4, _mixer.SoundsPlayed);
    }

    [Fact]
    public void ADeviceAttachedLaterLoadsWhatWasRegisteredBeforeAndPlaysIt()
    {
        var scene = new Scene();
        AudioMixer mixer = AudioMixer.Of(scene);
        mixer.Add("tick", Clip("tick", 0.1f), new SoundSettings { Voices = 2 });
        mixer.AddLoop("steam", Clip("steam", 1f), 0.1f);
        mixer.MasterVolume = 0.4f;
        var device = new RecordingAudioDevice();
        mixer.Attach(device);
        mixer.Play("tick");
        Assert.Equal(["load tick 2", "load-loop steam", "play tick 0"], device.Calls);
        Assert.Equal(0.4f, device.MasterVolume);
    }

    [Fact]
    public void TheMasterVolumeReachesTheDeviceWithinRangeAndTheDeviceIsUpdatedEveryFrame()
    {
        Assert.Equal(1f, _device.MasterVolume);
        _mixer.MasterVolume = 0.3f;
        Assert.Equal(0.3f, _device.MasterVolume);
        _mixer.MasterVolume = 7f;
        Assert.Equal(1f, _device.MasterVolume);
        _mixer.MasterVolume = float.NaN;
        Assert.Equal(1f, _mixer.MasterVolume);
        _host.RunFrames(3);
        Assert.Equal(3, _device.Updates);
    }

    [Fact]
    public void UnknownNamesPlayNothingAndANameIsTakenOnce()
    {
        _mixer.Add("tick", Clip("tick", 0.1f));
        Assert.False(_mixer.Play("nothing"));
        Assert.Throws<ArgumentException>(() => _mixer.Add("tick", Clip("again", 0.1f)));
        Assert.Throws<ArgumentException>(() => _mixer.AddLoop("tick", Clip("again", 0.1f), 0.1f));
        Assert.Equal(0, _mixer.SoundsPlayed);
    }

    [Fact]
    public void ASilentMixerCountsWhatItStartsAndOfReturnsTheInstalledOne()
    {
        var scene = new Scene();
        AudioMixer silent = AudioMixer.Of(scene);
        Assert.Same(silent, AudioMixer.Of(scene));
        Assert.Null(silent.Device);
        silent.Add("tick", Clip("tick", 0.1f));
        silent.Play("tick");
        silent.Play("tick");
        Assert.Equal(2, silent.SoundsPlayed);
        Assert.Throws<InvalidOperationException>(() => _mixer.Attach(new RecordingAudioDevice()));
        Assert.Same(_mixer, AudioMixer.Of(_scene));
    }

    [Fact]
    public void SteadyPlaysAndFadesAllocateNothing()
    {
        var scene = new Scene();
        var host = new GameHost(scene, Step);
        AudioMixer mixer = AudioMixer.Of(scene);
        mixer.Attach(new QuietDevice());
        mixer.Add("tick", Clip("tick", 0.05f), new SoundSettings { Voices = 2, SeriesWindow = 0.2f, SeriesSemitones = 1f, SeriesSteps = 5 });
        SoundLoop steam = mixer.AddLoop("steam", Clip("steam", 1f), 0.1f);
        var silent = AudioMixer.Of(new Scene());
        silent.Add("tick", Clip("tick", 0.05f));
        for (int warm = 0; warm < 2; warm++)
        {
            Frames();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Frames()
        {
            for (int i = 0; i < 60; i++)
            {
                steam.Target = i % 20 < 10 ? 1f : 0f;
                mixer.Play("tick", 0.5f, 1.1f);
                silent.Play("tick");
                host.RunFrame();
            }
        }
    }

    private sealed class QuietDevice : IAudioDevice
    {
        private int _loaded;

        public int LoadSound(SoundClip clip, int voices) => _loaded++;

        public void Play(int sound, int voice, float volume, float pitch)
        {
        }

        public void Stop(int sound, int voice)
        {
        }

        public int LoadLoop(SoundClip clip) => _loaded++;

        public void StartLoop(int loop, float volume, float pitch)
        {
        }

        public void SetLoop(int loop, float volume, float pitch)
        {
        }

        public void StopLoop(int loop)
        {
        }

        public void SetMasterVolume(float volume)
        {
        }

        public void Update()
        {
        }
    }
}
