/*
 * Checks the HUD's boost offer: how often it is drawn, what a tap on it grants, and when it goes
 * away. The draw test replays the scene's random source with a second one of the same seed, while
 * the other two tests switch the button on by hand and so do not depend on the draw. HudGame
 * supplies the running game, the taps and the simulated video.
 */
using Crease.Engine.Mathematics;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Hud;

public sealed class BoostTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(42)]
    [InlineData(2024)]
    public void EachStartOfPlayOffersTheBoostWhenTheScenesSourceDrawsZeroOfFive(int seed)
    {
        using var g = new HudGame(level: 1);
        g.Host.Scene.SetService(new RandomSource(seed));
        // Stays in step with the scene's source only while CheckBoost takes one draw, Range(0, 5),
        // per call.
        var replay = new RandomSource(seed);
        int offered = 0;
        const int Starts = 3000;
        for (int i = 0; i < Starts; i++)
        {
            g.Hud.CheckBoost();
            bool expected = replay.Range(0, 5) == 0;
            Assert.Equal(expected, g.Hud.bBoost.SceneObject.ActiveSelf);
            offered += expected ? 1 : 0;
        }

        // One in five of 3000 starts is 600; the bounds are 510 and 690.
        Assert.InRange(offered, Starts * 0.17, Starts * 0.23);
    }

    [Fact]
    public void TheButtonClicksOnlyWithAVideoAndGrantsTheBoostOnlyForAWatchedOne()
    {
        using var g = new HudGame(level: 1);
        g.Play();
        UIGame hud = g.Hud;
        hud.bBoost.SceneObject.SetActive(true);
        g.Step();
        Assert.True(hud.bBoost.Interactable);

        // Closed early: nothing, and the offer stays, clickable again once the next video is loaded.
        g.Tap(hud.bBoost);
        Assert.False(hud.bBoost.Interactable);
        g.CloseEarly();
        Assert.False(g.Host.World.Player.boost);
        Assert.True(hud.bBoost.SceneObject.ActiveSelf);
        Assert.True(g.Host.RunUntil(() => hud.bBoost.Interactable, HudGame.TestGameFrames(2f)));

        g.Tap(hud.bBoost);
        g.WatchToTheEnd();
        Assert.True(g.Host.World.Player.boost);
        Assert.False(hud.bBoost.SceneObject.ActiveSelf);
    }

    [Fact]
    public void LeavingPlayHidesTheOfferAtTheNextFrame()
    {
        using var g = new HudGame(level: 1);
        g.Play();
        g.Hud.bBoost.SceneObject.SetActive(true);
        g.Step();
        g.Game.state = States.Losing;
        // Shown again after the state change, so it must be the step below that hides it, not the
        // assignment of the state.
        g.Hud.bBoost.SceneObject.SetActive(true);
        g.Step();
        Assert.False(g.Hud.bBoost.SceneObject.ActiveSelf);
    }
}
