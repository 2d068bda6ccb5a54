using System.Runtime.InteropServices;
using Crease.Engine.Audio;
using Crease.Engine.Diagnostics;
using Raylib_cs;

namespace Crease.Desktop.Platform;

/// <summary>
/// The desktop's sound output over raylib's audio: each sound is loaded once and given its extra voices as
/// aliases of the same samples (no copy), so copies of it overlap; a loop is a music stream over the clip kept
/// in native memory, which raylib wraps around without a seam. Every load has its unload in <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly List<Sound[]> _sounds = [];
    private readonly List<(Music Music, nint Memory)> _loops = [];
    private bool _open;

    private RaylibAudio() => _open = true;

    /// <summary>
    /// Opens the sound device, or returns null after one information line when there is none (a virtual
    /// display, a build machine): the game then runs silent.
    /// </summary>
    public static RaylibAudio? Open(Func<string, string?> environment)
    {
        if (!MayHaveSound(environment))
        {
            Log.Info("No sound device: the game runs silent.");
            return null;
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("The sound device could not be opened: the game runs silent.");
            return null;
        }

        return new RaylibAudio();
    }

    /// <summary>
    /// False where no sound can be played for sure: a Linux machine with neither sound cards (/dev/snd) nor a
    /// sound server's socket. There, opening audio would only fill standard error with the sound library's
    /// complaints (a virtual display, a build machine).
    /// </summary>
    internal static bool MayHaveSound(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }

        string? runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>The clip as a complete WAV file in memory, as raylib streams one.</summary>
    internal static byte[] ToWav(SoundClip clip) => WavWriter.Write(clip.Samples, clip.SampleRate);

    public int LoadSound(SoundClip clip, int voices)
    {
        var sounds = new Sound[voices];
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // raylib copies the samples into its own buffer; the aliases share that buffer.
            sounds[0] = Raylib.LoadSoundFromWave(wave);
        }

        for (int v = 1; v < voices; v++)
        {
            sounds[v] = Raylib.LoadSoundAlias(sounds[0]);
        }

        _sounds.Add(sounds);
        return _sounds.Count - 1;
    }

    public void Play(int sound, int voice, float volume, float pitch)
    {
        Sound s = _sounds[sound][voice];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void Stop(int sound, int voice) => Raylib.StopSound(_sounds[sound][voice]);

    public int LoadLoop(SoundClip clip)
    {
        // The stream reads the file from this memory for as long as it plays: it is freed at unload.
        byte[] wav = ToWav(clip);
        nint memory = (nint)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)memory, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)memory, wav.Length);
        }

        music.Looping = true;
        _loops.Add((music, memory));
        return _loops.Count - 1;
    }

    public void StartLoop(int loop, float volume, float pitch)
    {
        Music music = _loops[loop].Music;
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPitch(music, pitch);
        Raylib.PlayMusicStream(music);
    }

    public void SetLoop(int loop, float volume, float pitch)
    {
        Music music = _loops[loop].Music;
        Raylib.SetMusicVolume(music, volume);
        Raylib.SetMusicPitch(music, pitch);
    }

    public void StopLoop(int loop) => Raylib.StopMusicStream(_loops[loop].Music);

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Update()
    {
        for (int i = 0; i < _loops.Count; i++)
        {
            Raylib.UpdateMusicStream(_loops[i].Music);
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        foreach (Sound[] sounds in _sounds)
        {
            for (int v = sounds.Length - 1; v >= 1; v--)
            {
                Raylib.UnloadSoundAlias(sounds[v]);
            }

            Raylib.UnloadSound(sounds[0]);
        }

        foreach ((Music music, nint memory) in _loops)
        {
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free((void*)memory);
        }

        _sounds.Clear();
        _loops.Clear();
        Raylib.CloseAudioDevice();
    }
}
