/*
 * Follows the intensity of the scene's light, which carries a Lighter, through the game states.
 * Outside the win it must be held at 1; during WillWinning and Winning it pulses between the
 * authored value and 1.8. Both tests author the intensity before the first step, since from that
 * step on the light is driven.
 */
using Crease.Engine.Rendering;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

public sealed class LighterTests
{
    /// <summary>
    /// Differs from both 1 and 1.8, so a held, an authored and a peak value can be told apart.
    /// </summary>
    private const float Authored = 0.6f;

    [Fact]
    public void TheLightIsSteadyAt1OutsideTheWinWhateverItsAuthoredIntensity()
    {
        using var game = new TestGame();
        Light light = game.World.Light;
        Assert.NotNull(light.GetComponent<Lighter>());
        light.Intensity = Authored;
        game.Step();
        Assert.Equal(1f, light.Intensity);
        game.Set(States.Playing);
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            Assert.Equal(1f, light.Intensity);
        }

        game.Set(States.Losing);
        game.Step(30);
        Assert.Equal(1f, light.Intensity);
    }

    [Fact]
    public void WinningPulsesBetweenTheAuthoredIntensityAnd18EveryHalfSecondAndPicksUpWhereItPaused()
    {
        using var game = new TestGame();
        Light light = game.World.Light;
        light.Intensity = Authored;
        game.Step();
        game.Set(States.Playing);
        game.Step(10);

        game.Set(States.WillWinning);
        // Half a second up and half a second down make a full pulse of one second.
        game.Step(TestGame.Frames(0.5f));
        Assert.Equal(1.8f, light.Intensity, 4);
        game.Step(TestGame.Frames(0.5f));
        Assert.Equal(Authored, light.Intensity, 4);

        // Through Winning it keeps pulsing; once the level is over it is held at 1.
        Assert.True(game.Host.RunUntilState(States.Winning, TestGame.Frames(2f)));
        float low = float.MaxValue, high = float.MinValue, paused = 0f;
        while (game.Game.state == States.Winning)
        {
            game.Step();
            // Read after the step, so the step that ends Winning is recorded too and paused keeps
            // the last value before the light is held at 1.
            paused = light.Intensity;
            low = MathF.Min(low, paused);
            high = MathF.Max(high, paused);
        }

        Assert.Equal(States.Home, game.Game.state);
        Assert.True(high > low);
        Assert.InRange(low, Authored - 1e-4f, 1.8f + 1e-4f);
        Assert.InRange(high, Authored - 1e-4f, 1.8f + 1e-4f);
        game.Step();
        Assert.Equal(1f, light.Intensity);
        game.Step(45);
        Assert.Equal(1f, light.Intensity);

        // The next win goes on from the phase where the pulse stopped, not from the authored value.
        game.Set(States.Playing);
        game.Set(States.WillWinning);
        game.Step();
        // The pulse covers 1.2 in half a second, on average 0.04 in a frame of 1/60 s, so 0.1
        // leaves room for one frame of it.
        Assert.InRange(MathF.Abs(light.Intensity - paused), 0f, 0.1f);
    }
}
