using Crease.Engine.Audio;
using Quazel.GameUtils;

namespace Crease.Desktop.Platform;

/// <summary>
/// The desktop's haptics. A desktop has no haptic motor, so a pulse is heard instead, as a soft tick, knock or
/// thump (the content's "HapticLight", "HapticMedium" and "HapticHeavy"), played through the scene's mixer with
/// every other sound; every pulse is counted either way, which is what tests read. Without a mixer (or with a
/// silent one) pulses are only counted.
/// </summary>
internal sealed class DesktopHaptics : IHaptics
{
    private readonly int[] _counts = new int[3];
    private readonly AudioMixer? _mixer;

    private DesktopHaptics(AudioMixer? mixer) => _mixer = mixer;

    /// <summary>Whether pulses are heard: the mixer has a device.</summary>
    public bool HasSound => _mixer?.Device is not null;

    /// <summary>Pulses played so far, of every strength.</summary>
    public int Total => _counts[0] + _counts[1] + _counts[2];

    /// <summary>Haptics that only count their pulses.</summary>
    public static DesktopHaptics Silent() => new(null);

    /// <summary>Haptics heard through <paramref name="mixer"/>.</summary>
    public static DesktopHaptics Through(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        return new DesktopHaptics(mixer);
    }

    /// <summary>The mixer's name of the sound for <paramref name="type"/>.</summary>
    public static string SoundOf(HapticType type) => type switch
    {
        HapticType.LightImpact => SoundManager.HAPTIC_LIGHT,
        HapticType.MediumImpact => SoundManager.HAPTIC_MEDIUM,
        HapticType.HeavyImpact => SoundManager.HAPTIC_HEAVY,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown pulse strength."),
    };

    /// <summary>Pulses of <paramref name="type"/> played so far.</summary>
    public int Count(HapticType type) => _counts[(int)type];

    public void Play(HapticType type)
    {
        _counts[(int)type]++;
        _mixer?.Play(SoundOf(type));
    }
}
