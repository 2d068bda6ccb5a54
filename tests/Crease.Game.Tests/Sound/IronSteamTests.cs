using System.Numerics;
using Crease.Engine.Audio;
using Crease.Game.Tests.Ironing;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Sound;

// The steam loop follows the iron: silent while it is lifted or still, swelling with the speed of a stroke,
// fading out (never cut) when the stroke stops or the iron lifts.
public sealed class IronSteamTests
{
    private readonly RecordingAudioDevice _device = new();
    private readonly PlayerFixture _f;

    public IronSteamTests() => _f = new PlayerFixture(beforeStart: g => AudioMixer.Of(g.Host.Scene).Attach(_device));

    private SoundLoop Steam => AudioMixer.Of(_f.Game.Host.Scene).Loop(SoundManager.STEAM)!;

    [Fact]
    public void LiftedOrStillTheIronMakesNoSteam()
    {
        _f.Step(30);
        Assert.False(Steam.IsSounding);
        _f.TouchAndLand();
        _f.Step(30);
        Assert.False(Steam.IsSounding);
        Assert.DoesNotContain("loop-start Steam", _device.Calls);
    }

    [Fact]
    public void AFasterStrokeSoundsLouderAndStoppingFadesItOutBeforeTheLoopStops()
    {
        _f.TouchAndLand();
        float slow = Stroke(1f);
        _f.Step(40);
        float fast = Stroke(6f);
        Assert.InRange(slow, IronSteam.MIN_LEVEL, 0.75f);
        Assert.True(fast > slow + 0.2f, $"slow {slow}, fast {fast}");
        Assert.Equal(fast, _device.LoopLevels[SoundManager.STEAM], 3);

        // Let go, the iron glides to a stop and the level falls over frames rather than at once, then the loop stops.
        var levels = new List<float>();
        for (int i = 0; i < 120 && Steam.IsSounding; i++)
        {
            _f.Step();
            levels.Add(Steam.Volume);
        }

        Assert.False(Steam.IsSounding);
        Assert.True(levels.Count(v => v > 0f && v < fast) >= 3, string.Join(", ", levels));
        Assert.Equal(0f, _device.LoopLevels[SoundManager.STEAM]);
        Assert.EndsWith("loop-stop Steam", _device.Calls[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void LiftingTheIronMidStrokeFadesTheSteamOut()
    {
        _f.TouchAndLand();
        Stroke(20f);
        Assert.True(Steam.IsSounding);
        _f.Lift();
        Assert.Equal(0f, Steam.Target);
        _f.Step(30);
        Assert.False(Steam.IsSounding);
    }

    // Drags up the screen by `pixels` a frame for a third of a second; returns the steam's level at the end.
    private float Stroke(float pixels)
    {
        for (int i = 0; i < 20; i++)
        {
            _f.Drag(new Vector2(0f, pixels));
        }

        return Steam.Volume;
    }
}
