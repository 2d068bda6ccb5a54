/*
 * Runs the game with the automatic player attached and lets it deal with a popup that stands in
 * the way of play. Each test brings one popup up, waits a limited number of frames for it to go,
 * checks that the stored choices are untouched, and then waits for the playing state.
 */
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// The built-in player answers the kit's popups by their buttons, as a person would, and plays on.
public sealed class KitPopupAutoplayTests
{
    [Fact]
    public void ThePlayerPutsTheRatingPromptOffAndPlaysOn()
    {
        // Starts one win short of the threshold, so the first level won brings the prompt.
        using var game = new TestGame(seed: 1, before: s => s.SetInt(RatePrompt.WON_LEVELS_KEY, RatePrompt.MIN_WON_LEVELS - 1));
        Autoplay player = Autoplay.Attach(game.World);
        RatePrompt prompt = game.Host.Scene.GetService<RatePrompt>()!;

        Assert.True(game.Host.RunUntil(() => prompt.IsShowing, 8 * 60), "the first win brought no prompt");
        Assert.Equal(2, game.Data.GetLevel());
        int presses = player.Presses;
        Assert.True(game.Host.RunUntil(() => !prompt.IsShowing, 90), "the prompt was not answered");
        Assert.Equal(presses + 1, player.Presses);
        // The done flag is still 0, so the prompt was put off and not answered for good.
        Assert.Equal(0, game.Store.GetInt(RatePrompt.DONE_KEY, 0));
        Assert.True(game.Host.RunUntilState(States.Playing, 120), "play did not go on");
    }

    [Fact]
    public void ThePlayerClosesTheSettingsPopupWithoutChangingAnything()
    {
        using var game = new TestGame(seed: 1);
        game.Step();
        PopupSetting popup = game.World.QZManager.popupSettings!;
        // Shown before the player is attached, so the popup is already in its way from its first
        // frame.
        popup.Show();
        Autoplay.Attach(game.World);

        Assert.True(game.Host.RunUntil(() => !popup.SceneObject.ActiveSelf, 90), "the settings were not closed");
        Assert.True(game.Data.GetVibration());
        Assert.True(game.Host.RunUntilState(States.Playing, 120), "play did not start");
    }
}
