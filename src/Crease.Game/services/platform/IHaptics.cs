namespace Quazel.GameUtils;

/// <summary>The device's haptics, registered as a scene service by the platform; a device without one plays no pulse.</summary>
public interface IHaptics
{
    /// <summary>Plays one pulse of <paramref name="type"/>, with no plain-vibration fallback.</summary>
    void Play(HapticType type);
}
