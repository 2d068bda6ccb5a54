/*
 * Drives VibrationManager under a QZManager hub, with an in-memory store and a recording haptics
 * service whose Pulses list shows which requests got through. The constructor builds the scene and
 * brings its clock to 1 s; the tests on that scene then alternate At, which sets the time, with
 * impact calls, whose argument says whether the pulse is forced.
 */
using Crease.Engine;
using Crease.Engine.Storage;
using Crease.Game.Tests.Ironing;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Kit;

// The haptics wrapper under a hub, on a clock stepped to exact times.
public sealed class VibrationManagerTests
{
    private readonly Scene _scene = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly RecordingHaptics _haptics = new();
    private readonly VibrationManager _vibration;

    public VibrationManagerTests()
    {
        _scene.SetService<IKeyValueStore>(_store);
        _scene.SetService<IHaptics>(_haptics);
        using (_scene.Batch())
        {
            SceneObject hub = _scene.CreateObject("QZManager");
            hub.AddComponent<QZManager>().qzConfig = new QZConfig();
            _scene.CreateObject("DataManager", hub.Transform).AddComponent<DataManager>();
            _vibration = _scene.CreateObject("VibrationManager", hub.Transform).AddComponent<VibrationManager>();
        }

        // An unforced pulse at time zero is dropped, so the tests start at 1 s, where the first
        // one plays.
        At(1f);
    }

    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.049f, false)]
    [InlineData(0.051f, true)]
    [InlineData(0.06f, true)]
    public void UnforcedPulsesAreSpacedByTheDelay(float gap, bool secondPlays)
    {
        _vibration.LightImpact(false);
        At(1f + gap);
        _vibration.HeavyImpact(false);
        HapticType[] expected = secondPlays ? [HapticType.LightImpact, HapticType.HeavyImpact] : [HapticType.LightImpact];
        Assert.Equal(expected, _haptics.Pulses);
    }

    [Fact]
    public void AnUnforcedPulseExactlyAtTheSpacingTimeIsDropped()
    {
        _vibration.LightImpact(false);
        At(1f + VibrationManager.VB_DELAY);
        Assert.Equal(1f + VibrationManager.VB_DELAY, _scene.Clock.Time);
        _vibration.LightImpact(false);
        Assert.Single(_haptics.Pulses);

        // A millionth is about eight float steps just above 1, so the sum really lands past the
        // limit, which shows that the comparison is strict.
        At(_scene.Clock.Time + 1e-6f);
        _vibration.LightImpact(false);
        Assert.Equal(2, _haptics.Pulses.Count);
    }

    [Fact]
    public void AForcedPulsePlaysAnywayAndPushesTheSpacingOn()
    {
        _vibration.LightImpact(false);
        At(1.01f);
        _vibration.MediumImpact(true);
        At(1.04f);
        _vibration.HeavyImpact(false);
        // 1.055 is over the delay after the first pulse at 1.0 but not after the forced one at
        // 1.01, so a drop here proves that the forced pulse restarted the spacing.
        At(1.055f);
        _vibration.HeavyImpact(false);
        Assert.Equal([HapticType.LightImpact, HapticType.MediumImpact], _haptics.Pulses);

        // 0.06 after the forced pulse. The drop at 1.055 is just 0.015 back, so this also shows
        // that a dropped pulse does not restart the spacing.
        At(1.07f);
        _vibration.HeavyImpact(false);
        Assert.Equal(HapticType.HeavyImpact, _haptics.Pulses[^1]);
    }

    [Fact]
    public void AnUnforcedPulseAtTheVeryStartIsDropped()
    {
        var scene = new Scene();
        scene.SetService<IHaptics>(_haptics);
        VibrationManager vibration = scene.CreateObject("VibrationManager").AddComponent<VibrationManager>();
        vibration.LightImpact(false);
        Assert.Empty(_haptics.Pulses);
        vibration.LightImpact(true);
        Assert.Single(_haptics.Pulses);
    }

    [Fact]
    public void NothingPlaysWhileThePlayerHasTurnedVibrationOff()
    {
        // Zero silences even a forced pulse. The other tests leave this key unset and still get
        // pulses, so a missing value counts as on.
        _store.SetInt("VIBRATION1", 0);
        _vibration.HeavyImpact(true);
        At(2f);
        _vibration.LightImpact(false);
        Assert.Empty(_haptics.Pulses);

        _store.SetInt("VIBRATION1", 1);
        At(3f);
        _vibration.LightImpact(false);
        Assert.Single(_haptics.Pulses);
    }

    // Steps the clock to exactly t: quarter seconds (the clock caps a frame at a third), then the rest. Every time
    // here is a sum that the clock's double holds exactly, so the clock reads t to the last bit.
    private void At(float t)
    {
        // At(1f) from zero takes three quarter steps here and a last one below. Times must not go
        // backwards, or that last step would be negative.
        while (t - _scene.Clock.Time > 0.25f)
        {
            _scene.Step(0.25f);
        }

        _scene.Step(t - _scene.Clock.Time);
    }
}
