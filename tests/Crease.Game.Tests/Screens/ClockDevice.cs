using Quazel.GameUtils;

namespace Crease.Game.Tests.Screens;

// A device whose calendar clock the test sets.
internal sealed class ClockDevice : IDevice
{
    public string DeviceUniqueIdentifier => "test-device-0003";

    public bool IsDevelopmentBuild => false;

    public DateTimeOffset UtcNow { get; set; } = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);
}
