using Crease.Engine.Audio;

namespace Crease.TestSupport.Audio;

/// <summary>An audio device that writes down what it is asked to do, by clip name.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<string> _sounds = [];
    private readonly List<string> _loops = [];

    /// <summary>Every call, as "play Name voice volume pitch", "stop Name voice", "loop-start Name volume", ….</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The clip names of every voice started, in order, with the volume and pitch asked for.</summary>
    public List<(string Name, int Voice, float Volume, float Pitch)> Plays { get; } = [];

    /// <summary>The latest level set on each loop (0 once stopped).</summary>
    public Dictionary<string, float> LoopLevels { get; } = [];

    public float MasterVolume { get; private set; } = -1f;

    public int Updates { get; private set; }

    public int LoadSound(SoundClip clip, int voices)
    {
        _sounds.Add(clip.Name);
        Calls.Add($"load {clip.Name} {voices}");
        return _sounds.Count - 1;
    }

    public void Play(int sound, int voice, float volume, float pitch)
    {
        Plays.Add((_sounds[sound], voice, volume, pitch));
        Calls.Add($"play {_sounds[sound]} {voice}");
    }

    public void Stop(int sound, int voice) => Calls.Add($"stop {_sounds[sound]} {voice}");

    public int LoadLoop(SoundClip clip)
    {
        _loops.Add(clip.Name);
        Calls.Add($"load-loop {clip.Name}");
        return _loops.Count - 1;
    }

    public void StartLoop(int loop, float volume, float pitch)
    {
        LoopLevels[_loops[loop]] = volume;
        Calls.Add($"loop-start {_loops[loop]}");
    }

    public void SetLoop(int loop, float volume, float pitch) => LoopLevels[_loops[loop]] = volume;

    public void StopLoop(int loop)
    {
        LoopLevels[_loops[loop]] = 0f;
        Calls.Add($"loop-stop {_loops[loop]}");
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update() => Updates++;
}
