using Quazel.GameUtils;

namespace Crease.Game.Tests.Ironing;

// The device's haptics, recording the pulses that reach it.
internal sealed class RecordingHaptics : IHaptics
{
    public List<HapticType> Pulses { get; } = [];

    public int Count(HapticType type) => Pulses.Count(p => p == type);

    public void Play(HapticType type) => Pulses.Add(type);
}
