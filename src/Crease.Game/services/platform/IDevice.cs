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

    /// <summary>
    /// The device's calendar clock, for rules that span launches (days between two rating prompts). The game
    /// reads time nowhere else. A device that tells no time answers the start of 1970 for ever.
    /// </summary>
    DateTimeOffset UtcNow => DateTimeOffset.UnixEpoch;

    /// <summary>The application's version text, as the store knows it ("1.0.0"); empty when the platform has none.</summary>
    string AppVersion => "";

    /// <summary>
    /// Asks for the device's advertising identifier. Returns false when the platform has none (nothing is
    /// called back); otherwise <paramref name="answer"/> gets (identifier, tracking enabled, error text) once, on
    /// the main thread, in a later frame.
    /// </summary>
    bool RequestAdvertisingIdentifier(Action<string, bool, string> answer) => false;
}
