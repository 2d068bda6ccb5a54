using Crease.Engine.Diagnostics;
using Quazel.GameUtils;
using Raylib_cs;

namespace Crease.Desktop.Platform;

/// <summary>
/// The desktop's haptics. A desktop has no haptic motor, so a pulse is heard instead, as a soft tick, knock or
/// thump (<see cref="HapticSounds"/>), when a sound device is there; every pulse is counted either way, which
/// is what tests read. Without a sound device raylib's audio start fails gracefully and pulses are only counted.
/// </summary>
internal sealed class DesktopHaptics : IHaptics, IDisposable
{
    private readonly int[] _counts = new int[3];
    private Sound[]? _sounds;

    private DesktopHaptics(Sound[]? sounds) => _sounds = sounds;

    /// <summary>Whether pulses are heard.</summary>
    public bool HasSound => _sounds is not null;

    /// <summary>Pulses played so far, of every strength.</summary>
    public int Total => _counts[0] + _counts[1] + _counts[2];

    /// <summary>Haptics that only count their pulses.</summary>
    public static DesktopHaptics Silent() => new(null);

    /// <summary>Opens the sound device and makes the three sounds; counts only when there is no device.</summary>
    public static DesktopHaptics WithSound()
    {
        if (!MayHaveSound(Environment.GetEnvironmentVariable))
        {
            Log.Info("No sound device: haptic pulses are counted, not heard.");
            return Silent();
        }

        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("The sound device could not be opened: haptic pulses are counted, not heard.");
            return Silent();
        }

        Sound[] sounds = new Sound[3];
        foreach (HapticType type in Enum.GetValues<HapticType>())
        {
            Wave wave = Raylib.LoadWaveFromMemory(".wav", HapticSounds.ToWav(HapticSounds.Generate(type)));
            sounds[(int)type] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }

        return new DesktopHaptics(sounds);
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

    /// <summary>Pulses of <paramref name="type"/> played so far.</summary>
    public int Count(HapticType type) => _counts[(int)type];

    public void Play(HapticType type)
    {
        _counts[(int)type]++;
        if (_sounds is { } sounds)
        {
            Raylib.PlaySound(sounds[(int)type]);
        }
    }

    public void Dispose()
    {
        if (_sounds is not { } sounds)
        {
            return;
        }

        _sounds = null;
        foreach (Sound sound in sounds)
        {
            Raylib.UnloadSound(sound);
        }

        Raylib.CloseAudioDevice();
    }
}
