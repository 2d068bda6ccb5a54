namespace Crease.Engine.Audio;

/// <summary>
/// A platform's sound output as <see cref="AudioMixer"/> drives it. The mixer decides which voice plays what,
/// when and how loud; the device only makes it heard. Every member is called from the main thread, returns at
/// once and allocates nothing after loading: a play is part of a frame.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Readies <paramref name="clip"/> to sound on <paramref name="voices"/> voices at once; returns its handle.</summary>
    int LoadSound(SoundClip clip, int voices);

    /// <summary>Starts voice <paramref name="voice"/> of sound <paramref name="sound"/> from the beginning (cutting it if it sounds).</summary>
    void Play(int sound, int voice, float volume, float pitch);

    /// <summary>Silences one voice of a sound.</summary>
    void Stop(int sound, int voice);

    /// <summary>Readies <paramref name="clip"/> as a seamless loop; returns its handle.</summary>
    int LoadLoop(SoundClip clip);

    /// <summary>Starts the loop from its beginning at the given volume and pitch.</summary>
    void StartLoop(int loop, float volume, float pitch);

    /// <summary>Changes a sounding loop's volume and pitch.</summary>
    void SetLoop(int loop, float volume, float pitch);

    /// <summary>Silences the loop.</summary>
    void StopLoop(int loop);

    /// <summary>The volume of everything, 0 to 1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once per frame, after the frame's plays: streams refill here.</summary>
    void Update();
}
