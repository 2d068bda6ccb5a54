using System.Numerics;
using Crease.Engine.UI;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// A person double-clicks a button that closes its screen: the second press lands where the button was, now on
// the cloth (or on a button that appeared there meanwhile). Played in the window: a double click on the
// settings popup's close button or the skin menu's back button started the level.
public sealed class DoubleClickTests
{
    public static TheoryData<string> Closers => new() { "settings close", "skin menu back" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void TheSecondPressOfADoubleClickThatClosedAScreenStartsNoLevel(string closer)
    {
        using var game = new TestGame();
        game.Step(30);
        Button button = Open(game, closer);
        Vector2 at = Quazel.HeadlessHost.ScreenCenterOf(button);

        // Two clicks 67 ms apart, as a mouse's double click comes.
        game.Host.Tap(at);
        game.Host.Tap(at);
        game.Step(30);
        Assert.Equal(States.Home, game.Game.state);
        Assert.False(game.World.Player.IsDown());

        // A click a moment later is a click of its own: it starts the level.
        game.Step(30);
        game.Host.Tap(new Vector2(at.X, at.Y));
        game.Step(30);
        Assert.Equal(States.Playing, game.Game.state);
    }

    private static Button Open(TestGame game, string closer)
    {
        switch (closer)
        {
            case "settings close":
                game.Host.Tap(game.World.UIHome.bSettings);
                game.Step(30);
                Assert.True(game.World.QZManager.popupSettings!.SceneObject.ActiveInHierarchy);
                return game.World.QZManager.popupSettings.buttonClose;
            default:
                game.Host.Tap(game.World.UIHome.bCustom);
                game.Step(60);
                Assert.Equal(States.Custom, game.Game.state);
                return game.World.MenuCustom.bBack;
        }
    }
}
