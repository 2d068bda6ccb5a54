/*
 * These tests drive the whole game through taps and through the two desktop routes, a close
 * request on the input system and a change of the screen's mode. Frames are stepped between an
 * action and its check wherever the game needs them to respond. The full-screen checks compare
 * three places that must agree: the screen, the stored number and the switch's label.
 */
using Crease.Engine.Input;
using Crease.Engine.UI;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// The back key closes what is open as its own close button does; the settings popup's full-screen switch and the
// window's key share one setting, kept in the player store.
public sealed class DesktopKeysTests
{
    [Fact]
    public void TheBackKeyClosesThePopupThenTheSkinMenuAndAtHomeDoesNothing()
    {
        using var game = new TestGame();
        InputSystem input = InputSystem.Install(game.Host.Scene);
        game.Step(30);
        PopupSetting popup = game.World.QZManager.popupSettings!;

        game.Host.Tap(game.World.UIHome.bSettings);
        game.Step(30);
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Back(game, input);
        Assert.False(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal(States.Home, game.Game.state);

        game.Host.Tap(game.World.UIHome.bCustom);
        game.Step(60);
        Assert.Equal(States.Custom, game.Game.state);
        Back(game, input);
        game.Step(60);
        Assert.Equal(States.Home, game.Game.state);

        // With nothing open there is no close action to run, so the request below must leave the
        // state at home.
        Assert.Null(input.FrontCloseAction());
        Back(game, input);
        Assert.Equal(States.Home, game.Game.state);
    }

    [Fact]
    public void TheFullScreenSwitchAndTheWindowsKeyAreOneStoredSetting()
    {
        using var game = new TestGame();
        game.Step(30);
        Screen screen = Screen.Of(game.Host.Scene);
        FullScreenSetting setting = game.Host.Scene.FindFirst<FullScreenSetting>()!;
        Assert.False(screen.FullScreen);
        // The default of -1 tells a setting never stored from one stored as off, which is 0.
        Assert.Equal(-1, game.Store.GetInt("FULLSCREEN1", -1));

        game.Host.Tap(game.World.UIHome.bSettings);
        game.Step(30);
        game.Host.Tap(setting.button);
        game.Step();
        Assert.True(screen.FullScreen);
        Assert.Equal(1, game.Store.GetInt("FULLSCREEN1", -1));
        Assert.Equal("ON", setting.state!.Content);

        // F11 in the window: the setting and the switch follow.
        screen.FullScreen = false;
        // No frame is stepped after the change, so the store and the label must follow within the
        // assignment itself.
        Assert.Equal(0, game.Store.GetInt("FULLSCREEN1", -1));
        Assert.Equal("OFF", setting.state.Content);
    }

    [Fact]
    public void AStoredFullScreenChoiceIsAppliedAtStart()
    {
        using var game = new TestGame(before: store => store.SetInt("FULLSCREEN1", 1));
        game.Step();
        Assert.True(Screen.Of(game.Host.Scene).FullScreen);
    }

    private static void Back(TestGame game, InputSystem input)
    {
        // The request is followed by one frame, enough for the popup to close; leaving the skin
        // menu is given 60 more by its caller.
        input.RequestClose();
        game.Step();
    }
}
