/*
 * Checks when a skin that has become affordable is announced by a popup. The game remembers the
 * diamond total of its last check and, on each entry into Home, looks for locked, buyable skins
 * priced between that total and the current one. The tests add diamonds and re-enter Home through
 * GoHome, then count the popups, or they query the game directly for the skin numbers.
 */
using Crease.Engine;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Flow;

public sealed class SkinAnnouncementTests
{
    [Fact]
    public void ASkinIsAnnouncedOnceWhenItsPriceFallsBetweenTwoChecks()
    {
        using var game = new TestGame();
        game.Step();
        Assert.Empty(Popups(game));

        game.Data.AddDiamonds(460);
        GoHome(game);
        PopupCharacters popup = Assert.Single(Popups(game));
        Assert.Same(game.Game, popup.game);
        Assert.Equal(0, game.Store.GetInt("CHECKSHOP1", -1));
        Assert.Single(Pictures(popup));

        GoHome(game);
        Assert.Single(Popups(game));

        // The first popup is still open, so a second announcement brings the count to two.
        game.Data.AddDiamonds(200);
        GoHome(game);
        Assert.Equal(2, Popups(game).Count);
    }

    [Fact]
    public void ASkinAffordableAtLaunchIsNeverAnnounced()
    {
        using var game = new TestGame(before: s => s.SetInt("DIAMONDS1", 1000));
        game.Step();
        GoHome(game);
        Assert.Empty(Popups(game));
        Assert.Empty(game.Game.GetNumCharactersUnlockable());
    }

    /// <summary>
    /// The lower bound is excluded and the upper one included: skin 5 costs 450, so it appears for
    /// 449 to 450 but not for 450 to 2550.
    /// </summary>
    [Theory]
    [InlineData(0, 2000, new[] { 1, 5, 6, 9, 10, 12, 15, 18 })]
    [InlineData(449, 450, new[] { 5 })]
    [InlineData(450, 2550, new[] { 1, 3, 6, 9, 10, 12, 14, 15, 16, 18 })]
    [InlineData(4500, 9000, new int[0])]
    [InlineData(0, 449, new int[0])]
    public void UnlockableSkinsAreTheBuyableLockedOnesPricedInTheRange(int last, int now, int[] expected)
    {
        // The total stored before launch becomes the lower bound of the first check.
        using var game = new TestGame(before: s => s.SetInt("DIAMONDS1", last));
        game.Step();
        game.Data.AddDiamonds(now - last);
        Assert.Equal(expected, game.Game.GetNumCharactersUnlockable());
        // Asking moves the lower bound up to the current total, so a second call finds nothing.
        // The method is not a plain query.
        Assert.Empty(game.Game.GetNumCharactersUnlockable());
    }

    [Fact]
    public void AnUnlockedSkinIsNotAnnounced()
    {
        using var game = new TestGame();
        game.Step();
        // Skin 5 also falls within the 700 diamonds, and only the unlock keeps it off the list.
        game.Data.UnlockNumCharacter(5);
        game.Data.AddDiamonds(700);
        Assert.Equal([15], game.Game.GetNumCharactersUnlockable());
    }

    [Fact]
    public void ThePopupsButtonsLeadToTheSkinMenuOrAway()
    {
        using var game = new TestGame();
        game.Step();
        game.Data.AddDiamonds(500);
        GoHome(game);
        PopupCharacters popup = Assert.Single(Popups(game));
        game.Step(TestGame.Frames(0.4f));

        int later = 0;
        popup.AddCallbackOnLatter(() => later++);
        game.Host.Tap(popup.bLater);
        Assert.Equal(1, later);
        Assert.Equal(States.Home, game.Game.state);
        Assert.Empty(Popups(game));

        game.Data.AddDiamonds(200);
        GoHome(game);
        game.Step(TestGame.Frames(0.4f));
        game.Host.Tap(Assert.Single(Popups(game)).bGo);
        Assert.Equal(States.Custom, game.Game.state);
        Assert.Empty(Popups(game));
    }

    private static void GoHome(TestGame game)
    {
        // Passes through Custom because the check runs on entering Home, not on setting it again.
        game.Set(States.Custom);
        game.Set(States.Home);
    }

    /// <summary>
    /// Includes inactive popups but leaves out those already marked for destruction, so a closed
    /// popup stops counting at once.
    /// </summary>
    private static List<PopupCharacters> Popups(TestGame game) => game.Host.Scene.FindAll<PopupCharacters>(includeInactive: true).FindAll(p => !p.SceneObject.IsDestroyPending);

    private static List<Transform> Pictures(PopupCharacters popup)
    {
        List<Transform> pictures = [];
        for (int i = 0; i < popup.characters.Transform.ChildCount; i++)
        {
            pictures.Add(popup.characters.Transform.GetChild(i));
        }

        return pictures;
    }
}
