namespace Quazel.GameUtils;

/// <summary>What the platform tells the game about the device and the build it runs.</summary>
public interface IDevice
{
    /// <summary>The device's unique identifier, stable across launches.</summary>
    string DeviceUniqueIdentifier { get; }

    /// <summary>Whether this is a development build, in which the debugging overrides apply.</summary>
    bool IsDevelopmentBuild { get; }

    /// <summary>The runtime platform; a desktop build is the Android player (no A/B draw at the first launch).</summary>
    RuntimePlatform Platform => RuntimePlatform.Android;
}
