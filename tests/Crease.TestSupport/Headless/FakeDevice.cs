using Quazel.GameUtils;

namespace Crease.TestSupport.Headless;

// A release build on a device of a fixed identifier.
public sealed class FakeDevice(string id = "test-device-0001") : IDevice
{
    public string DeviceUniqueIdentifier => id;

    public bool IsDevelopmentBuild => false;
}
