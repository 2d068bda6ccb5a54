/*
 * Plays the screens around a level in a full game and reads the results from the scene objects and
 * the key-value store. Presses go through the pointer, so a button only reacts if it can really be
 * reached, while the win, lose and promotion tests set the game state directly to skip playing a
 * level. The Press helper adds the frames that a screen needs before and after a tap.
 */
using System.Numerics;
using Crease.Engine.UI;
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// The home, win and lose screens and the settings popup in the real scene, pressed through the pointer.
public sealed class HomeScreenTests
{
    [Fact]
    public void TheSettingsPopupSwitchesVibrationAndOpensThePrivacyPolicyUntilClosed()
    {
        using var game = new TestGame();
        var browser = new RecordingBrowser();
        // Put in before the privacy button is pressed, so the address ends up in the recorder's
        // list, where it can be compared.
        game.Host.Scene.SetService<IBrowser>(browser);
        game.Step();
        PopupSetting popup = game.World.QZManager.popupSettings!;
        Assert.False(popup.SceneObject.ActiveSelf);

        Press(game, game.World.UIHome.bSettings);
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal("ON", popup.vibrationState!.Content);

        Press(game, popup.buttonVibration);
        // The default of -1 tells a stored 0 from a value that was never written.
        Assert.Equal(0, game.Store.GetInt("VIBRATION1", -1));
        Assert.Equal("OFF", popup.vibrationState.Content);
        game.Step(15);
        // Fifteen frames are enough for the knob to finish its slide. It rests at minus
        // KNOB_TRAVEL for off and at plus KNOB_TRAVEL for on.
        Assert.Equal(-PopupSetting.KNOB_TRAVEL, popup.vibrationKnob!.AnchoredPosition.X, 0.01f);
        Press(game, popup.buttonVibration);
        Assert.Equal(1, game.Store.GetInt("VIBRATION1", -1));
        game.Step(15);
        Assert.Equal(PopupSetting.KNOB_TRAVEL, popup.vibrationKnob.AnchoredPosition.X, 0.01f);

        Press(game, popup.buttonDataPrivacy);
        Assert.Equal(["https://crease.example/privacy-policy"], browser.Opened);
        Assert.EndsWith("/privacy-policy", popup.DATA_PRIVACY_URL, StringComparison.Ordinal);
        Assert.True(popup.SceneObject.ActiveInHierarchy);

        // Over the home screen the popup takes every press: a touch beside its panel starts no level.
        game.Host.Tap(new Vector2(270f, 900f));
        game.Step(5);
        Assert.Equal(States.Home, game.Game.state);

        Press(game, popup.buttonClose);
        Assert.False(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal(States.Home, game.Game.state);
        Assert.Equal(1, game.Store.GetInt("VIBRATION1", -1));
    }

    [Fact]
    public void TheNewSkinIndicatorFollowsTheShopCheckFlagAndShakes()
    {
        using var game = new TestGame();
        game.Step();
        Image indicator = game.World.UIHome.iUnlock;
        Assert.False(indicator.SceneObject.ActiveSelf);

        // A stored 0 means the shop has not been looked at since something new came, and the
        // indicator reads it on the next frame. A stored 1 hides it.
        game.Store.SetInt("CHECKSHOP1", 0);
        game.Step();
        Assert.True(indicator.SceneObject.ActiveInHierarchy);
        // The scale swings around 1, so a single frame could catch it close to rest. The largest
        // deviation over 60 frames shows that it moves, by at least 0.05, and that it stays within
        // its strength.
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            largest = MathF.Max(largest, MathF.Abs(indicator.Transform.LocalScale.X - 1f));
        }

        Assert.InRange(largest, 0.05f, UIHome.SHAKE_STRENGTH + 0.001f);

        // Opening the skin menu sets the flag; back home the indicator is gone.
        Press(game, game.World.UIHome.bCustom);
        Assert.Equal(States.Custom, game.Game.state);
        Press(game, game.World.MenuCustom.bBack);
        Assert.Equal(States.Home, game.Game.state);
        Assert.Equal(1, game.Store.GetInt("CHECKSHOP1", -1));
        Assert.False(indicator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheWinScreenShowsTheClothsPraiseAndTheLoseScreenItsOwnTitle()
    {
        using var game = new TestGame();
        game.Step();
        game.Set(States.Playing);
        game.Step();
        game.Set(States.WillWinning);
        game.Step(30);
        UIWinning winning = game.World.UIWinning;
        Assert.True(winning.SceneObject.ActiveInHierarchy);
        Assert.Equal("Perfect !!!", winning.tMessage!.Content);
        Assert.True(winning.tMessage.Color.a > 0f);
        // Nothing is pressed here: the win state runs on to the home state by itself, and 200
        // frames is the limit for that.
        Assert.True(game.Host.RunUntilState(States.Home, 200));
        Assert.False(winning.SceneObject.ActiveInHierarchy);

        // The text can be changed while the win screen is hidden, so a message may be set before
        // the screen is shown.
        winning.SetMessage("Very Good!");
        Assert.Equal("Very Good!", winning.tMessage.Content);

        game.Set(States.Playing);
        game.Step();
        game.Set(States.Losing);
        game.Step(30);
        Assert.True(game.World.UILosing.SceneObject.ActiveInHierarchy);
        Assert.False(winning.SceneObject.ActiveInHierarchy);
        Assert.Contains(game.World.UILosing.SceneObject.GetComponentsInChildren<Text>(), t => t.Content == "OUT OF LIVES");
    }

    [Fact]
    public void EachReturnHomeAsksTheCrossPromotionViewToShowAgain()
    {
        using var game = new TestGame();
        game.Step();
        Ads ads = game.World.UIHome.ads;
        Assert.True(ads.WillShow);
        // WillShow is only the request. The button itself stays inactive here although the request
        // is set.
        Assert.False(ads.button.SceneObject.ActiveSelf);

        game.Set(States.Custom);
        // The flag follows the state change at once, with no frame in between. Seeing it false
        // here makes the later true a fresh request and not a leftover.
        Assert.False(ads.WillShow);
        game.Set(States.Home);
        Assert.True(ads.WillShow);
    }

    /// <summary>
    /// Waits 30 frames before the tap, so that a screen opened or closed by the press before has
    /// settled, and runs one frame after it, so that the checks see its result. Callers can
    /// therefore chain presses without waits of their own.
    /// </summary>
    private static void Press(TestGame game, Button button)
    {
        game.Step(30);
        game.Host.Tap(button);
        game.Step();
    }
}
