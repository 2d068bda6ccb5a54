using Quazel.GameUtils;

namespace Crease.Game.Tests.Ironing;

// The device's haptics, recording the pulses that reach it.
internal sealed class RecordingHaptics : IHaptics
{
    // Room enough that recording never allocates in the frames of an allocation test.
    public List<HapticType> Pulses { get; } = new(4096);

    public int Count(HapticType type) => Pulses.Count(p => p == type);

    public void Play(HapticType type) => Pulses.Add(type);
}
