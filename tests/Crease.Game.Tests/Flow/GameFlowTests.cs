/*
 * Drives the game through its states by hand and checks what each entry does to the screens, the
 * level, the store and the iron. Most tests seed the store before the game is built, step once to
 * reach Home, then set a state and step an exact number of frames. Timed moves are checked on both
 * sides: one frame early the old state must still hold, and one frame later the new one must be
 * there. Tests that touch the map or skins allow for content folders without files.
 */
using System.Numerics;
using Crease.Engine.Mathematics;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Flow;

public sealed class GameFlowTests
{
    /// <summary>
    /// Delays in frames, converted from seconds. The tests step one frame less than these and then
    /// a single frame more, so a delay that is off by one frame in either direction fails.
    /// </summary>
    private static readonly int WinScreen = TestGame.Frames(2f);
    private static readonly int AfterWin = TestGame.Frames(0.1f);
    private static readonly int AfterLoss = TestGame.Frames(2f);

    [Fact]
    public void TheStatesKeepTheirNumbers()
    {
        // The cast values must run from 0 to 9 in this order, so inserting a state in the middle
        // or reordering them fails here.
        Assert.Equal(
            [0, 1, 2, 3, 4, 5, 6, 7, 8, 9],
            Array.ConvertAll(
                [States.None, States.Home, States.Playing, States.Keys, States.WillWinning, States.Winning, States.Losing, States.Custom, States.BigGift, States.DiamondCounter],
                s => (int)s));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(States)));
    }

    [Fact]
    public void StartUpEntersHomeOverAFreshLevel()
    {
        // Building the game only loads content and leaves the state at None; the first step is
        // what enters Home. The log is therefore compared before that step.
        using var game = new TestGame();
        Assert.Equal(States.None, game.Game.state);
        // Expected counts come from the files on disk, so adding a numbered map or iron does not
        // break the test.
        int cloths = SeriesLength("Maps", "Map", ".glb");
        Assert.Equal(
            [
                "QZManager : Initialize !",
                $"[Maps/Map] : {cloths} SceneTemplate load !",
                $"[Irons/Iron] : {SeriesLength("Irons", "Iron", ".glb")} SceneTemplate load !",
                $"[IronSprites/Iron] : {SeriesLength("IronSprites", "Iron", ".png")} Sprite load !",
                $"[Obstacles/Obstacle] : {SeriesLength("Obstacles", "Obstacle", ".glb")} SceneTemplate load !",
            ],
            game.LogLines.Messages);

        game.Step();
        GameWorld w = game.World;
        Assert.Equal(States.Home, game.Game.state);
        Assert.True(w.UIHome.SceneObject.ActiveSelf);
        Assert.False(w.UIWinning.SceneObject.ActiveSelf || w.UILosing.SceneObject.ActiveSelf || w.UIBigGift.SceneObject.ActiveSelf);
        Assert.False(w.UIKeys.uiBuyGift.ActiveSelf);
        Assert.True(w.UIKeys.uiInGameDiamondsContainer.ActiveSelf && w.UIKeys.uiInGameKeysContainer.ActiveSelf);
        Assert.False(w.UIGame.bBoost.SceneObject.ActiveSelf || w.UIGame.diamondPickedContainer.ActiveSelf);
        Assert.True(w.UIGame.SceneObject.ActiveSelf);

        // The skin menu was opened once and is closing: it stays up for its 0.3 s animation.
        Assert.True(w.MenuCustom.SceneObject.ActiveSelf);
        game.Step(TestGame.Frames(0.3f));
        Assert.False(w.MenuCustom.SceneObject.ActiveSelf);

        Assert.Equal(1, game.Data.GetLevel());
        // A map exists only if at least one cloth file was found, hence the null-tolerant checks
        // below.
        Assert.Equal(cloths > 0, game.Game.map is not null);
        if (game.Game.map is { } map)
        {
            Assert.Same(game.Game, map.game);
            Assert.Same(game.Game.Transform, map.Transform.Parent);
        }

        Assert.Null(game.Game.obstacle);
        Assert.Equal(new Vector3(0f, 0.25f, -0.8f * Player.LIMIT_V), w.Player.Transform.Position);
        // Compares angles by their shortest difference, because a tilt of -45 degrees may be read
        // back as 315.
        Assert.Equal(0f, Mathf.DeltaAngle(-45f, w.Player.Transform.LocalEulerAngles.X), 3);
        Assert.Equal(3, w.Player.Life);
        Assert.Contains(w.Cam.cam.BackgroundColor, Array.ConvertAll(Utils.COLORS_CAM, Utils.StringToColor));

        Assert.Equal(1, game.Store.GetInt("QZ_PLAYER_LAUNCH_COUNT"));
        Assert.Equal(1, game.Store.GetInt("NUMCHARACTER01"));
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(1, game.Store.GetInt("CHECKSHOP1", -1));
        Assert.Single(game.LogLines.Messages, m => m == "QZManager : Initialize !");
    }

    [Fact]
    public void SettingHomeAgainNeitherRebuildsTheLevelNorResetsTheIron()
    {
        using var game = new TestGame();
        game.Step();
        Map? map = game.Game.map;
        Color colour = game.World.Cam.cam.BackgroundColor;
        // Moves the iron off its start position as a probe: if setting Home again ran the entry
        // steps, the iron would jump back.
        game.World.Player.Transform.Position = new Vector3(0.2f, 0f, 0.1f);

        game.Game.state = States.Home;
        game.Step();

        Assert.Same(map, game.Game.map);
        Assert.False(map?.SceneObject.IsDestroyPending ?? false);
        Assert.Equal(colour, game.World.Cam.cam.BackgroundColor);
        Assert.Equal(new Vector3(0.2f, 0f, 0.1f), game.World.Player.Transform.Position);
    }

    [Fact]
    public void EveryEntryIntoHomeBuildsAFreshLevelAndResetsTheIron()
    {
        using var game = new TestGame();
        game.Step();
        Map? first = game.Game.map;
        game.World.Player.Transform.Position = new Vector3(0.2f, 0f, 0.1f);

        // Home has to be left first, since setting it while already there does not count as an
        // entry.
        game.Set(States.Custom);
        Assert.True(game.World.MenuCustom.SceneObject.ActiveSelf);
        Assert.False(game.World.UIHome.SceneObject.ActiveSelf);
        game.Set(States.Home);
        Assert.Equal(new Vector3(0f, 0.25f, -0.8f * Player.LIMIT_V), game.World.Player.Transform.Position);
        // Without cloth files there is no map to replace, and the rest of the test does not apply.
        if (first is null)
        {
            return;
        }

        Assert.NotSame(first, game.Game.map);
        // Destruction is deferred: the old map is only marked at this point and is gone after the
        // next step.
        Assert.True(first.SceneObject.IsDestroyPending);
        game.Step();
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.False(game.Game.map!.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Levels 5 and 10 are bonus levels and show the diamond counter, while level 1 does not.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    public void PlayReportsTheStartHidesTheScreensAndShowsTheDiamondCounterOnBonusLevels(int level, bool bonus)
    {
        using var game = new TestGame(before: s => s.SetInt("LEVEL1", level));
        game.Step();
        game.Set(States.Playing);

        Assert.True(game.World.QZManager.HasGameStarted);
        Assert.Equal(1, game.Store.GetInt("QZ_PLAYER_GAME_COUNT"));
        Assert.False(game.World.UIHome.SceneObject.ActiveSelf);
        Assert.Equal(bonus, game.World.UIGame.diamondPickedContainer.ActiveSelf);
        Assert.Equal(0, game.World.UIGame.diamondPicked);
    }

    [Fact]
    public void TheBoostIsOfferedOneTimeInFive()
    {
        using var game = new TestGame(seed: 11);
        game.Step();
        int offered = 0;
        // Each call decides the offer anew and must also hide the button again, or the count would
        // climb towards 1000. One in five gives 200 expected, with a standard deviation of about
        // 13, so the range allows roughly three deviations. The fixed seed keeps the result
        // repeatable.
        for (int i = 0; i < 1000; i++)
        {
            game.World.UIGame.CheckBoost();
            offered += game.World.UIGame.bBoost.SceneObject.ActiveSelf ? 1 : 0;
        }

        Assert.InRange(offered, 160, 240);
    }

    /// <summary>
    /// Three keys take precedence: level 2 leads to the big gift with no keys but to the chest with
    /// three. Winning level 1 without enough keys goes straight home.
    /// </summary>
    [Theory]
    [InlineData(0, 1, States.Home, 2)]
    [InlineData(0, 2, States.BigGift, 3)]
    [InlineData(2, 5, States.BigGift, 6)]
    [InlineData(3, 1, States.Keys, 2)]
    [InlineData(3, 2, States.Keys, 3)]
    public void AWinAdvancesTheLevelThenOpensTheChestTheBigGiftOrHome(int keys, int level, States next, int nextLevel)
    {
        using var game = new TestGame(before: s =>
        {
            s.SetInt("KEYS1", keys);
            s.SetInt("LEVEL1", level);
        });
        game.Step();
        game.Set(States.Playing);
        game.Set(States.WillWinning);
        Assert.True(game.World.UIWinning.SceneObject.ActiveSelf);
        Assert.False(game.World.UIHome.SceneObject.ActiveSelf);

        game.Step(WinScreen - 1);
        Assert.Equal(States.WillWinning, game.Game.state);
        game.Step();
        Assert.Equal(States.Winning, game.Game.state);
        Assert.Equal(nextLevel, game.Data.GetLevel());
        Assert.False(game.World.QZManager.HasGameStarted);

        game.Step(AfterWin - 1);
        Assert.Equal(States.Winning, game.Game.state);
        game.Step();
        Assert.Equal(next, game.Game.state);
        // Checked a second time to show that leaving Winning does not advance the level again.
        Assert.Equal(nextLevel, game.Data.GetLevel());
        Assert.Equal(next == States.Home, game.World.UIHome.SceneObject.ActiveSelf);
        Assert.Equal(next == States.BigGift, game.World.UIBigGift.SceneObject.ActiveSelf);
        Assert.Equal(next == States.Keys, game.World.UIKeys.uiBuyGift.ActiveSelf);
        Assert.False(game.World.UIWinning.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The same choice of next screen as after a win, but made with an unchanged level: level 3
    /// leads to the big gift, level 1 goes home, and three keys again come first.
    /// </summary>
    [Theory]
    [InlineData(0, 3, States.BigGift)]
    [InlineData(0, 1, States.Home)]
    [InlineData(3, 3, States.Keys)]
    public void ALossKeepsTheLevelAndMovesOnTwoSecondsLater(int keys, int level, States next)
    {
        using var game = new TestGame(before: s =>
        {
            s.SetInt("KEYS1", keys);
            s.SetInt("LEVEL1", level);
        });
        game.Step();
        game.Set(States.Playing);
        game.Set(States.Losing);
        Assert.True(game.World.UILosing.SceneObject.ActiveSelf);
        // A loss ends the running game at once, before the two-second wait.
        Assert.False(game.World.QZManager.HasGameStarted);

        game.Step(AfterLoss - 1);
        Assert.Equal(States.Losing, game.Game.state);
        game.Step();
        Assert.Equal(next, game.Game.state);
        Assert.Equal(level, game.Data.GetLevel());
        Assert.False(game.World.UILosing.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ABonusLevelEndsThroughTheDiamondCounterBeforeTheWinScreen()
    {
        using var game = new TestGame(before: s => s.SetInt("LEVEL1", 5));
        game.Step();
        game.Set(States.Playing);
        UIGame hud = game.World.UIGame;
        game.Set(States.DiamondCounter);

        Assert.True(hud.diamondPickedContainer.ActiveSelf);
        Assert.True(hud.bDiamondPicked.SceneObject.ActiveSelf);
        Assert.False(hud.bNoThanks.SceneObject.ActiveSelf);
        Assert.False(game.World.UIWinning.SceneObject.ActiveSelf);

        // The refusal button is held back for two seconds after the counter opens, while the video
        // button is there from the start.
        game.Step(TestGame.Frames(2f) - 1);
        Assert.False(hud.bNoThanks.SceneObject.ActiveSelf);
        game.Step();
        Assert.True(hud.bNoThanks.SceneObject.ActiveSelf);

        game.Set(States.WillWinning);
        Assert.False(hud.diamondPickedContainer.ActiveSelf || hud.bDiamondPicked.SceneObject.ActiveSelf || hud.bNoThanks.SceneObject.ActiveSelf);
        Assert.True(game.World.UIWinning.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheKeyChestOffersAnySkinWhenNoLockedBonusSkinIsFound()
    {
        using var game = new TestGame(before: s => s.SetInt("KEYS1", 3));
        game.Step();
        game.Set(States.Keys);

        Assert.True(game.World.UIKeys.uiBuyGift.ActiveSelf);
        Assert.False(game.World.UIHome.SceneObject.ActiveSelf);
        Action unlock = Assert.IsType<Action>(game.World.UIKeys.SpecialLambda);
        // Copies the key list before unlocking. The skin is not known in advance, so it is found
        // as the one key that is new in the store.
        List<string> before = [.. game.Store.Keys];
        unlock();
        string key = Assert.Single(game.Store.Keys, k => !before.Contains(k));
        Assert.Matches("^NUMCHARACTER[0-9]+1$", key);
        // The key is the prefix, the skin number and a closing 1, so the last character is cut off
        // before parsing: NUMCHARACTER121 means skin 12.
        int skin = int.Parse(key["NUMCHARACTER".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
        // With no sprites loaded the upper bound becomes 0, so only skin 0 is accepted.
        Assert.InRange(skin, 0, Math.Max(1, game.World.ResourcesManager.ironSprite.Length) - 1);
    }

    [Fact]
    public void TheSkinMenuOpensInCustomAndClearsTheUnlockIndicator()
    {
        using var game = new TestGame(before: s => s.SetInt("CHECKSHOP1", 0));
        game.Step();
        Assert.Equal(1, game.Store.GetInt("CHECKSHOP1"));
        // Start-up has already set the flag to 1. Putting it back to 0 makes sure that the next
        // check sees the write made on entering Custom.
        game.Store.SetInt("CHECKSHOP1", 0);

        game.Set(States.Custom);
        Assert.Equal(1, game.Store.GetInt("CHECKSHOP1"));
        Assert.True(game.World.MenuCustom.SceneObject.ActiveSelf);
        game.Step(TestGame.Frames(0.375f + 0.75f));
        Assert.Equal(Vector3.One, game.World.MenuCustom.bBack.Transform.LocalScale);

        game.Set(States.Home);
        // The menu stays active during its closing animation, so it is still up right after the
        // change to Home.
        Assert.True(game.World.MenuCustom.SceneObject.ActiveSelf);
        game.Step(TestGame.Frames(0.3f));
        Assert.False(game.World.MenuCustom.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheSkinButtonOpensTheMenuAndItsBackButtonComesHome()
    {
        using var game = new TestGame();
        game.Step(TestGame.Frames(0.5f));
        game.Host.Tap(game.World.UIHome.bCustom);
        Assert.Equal(States.Custom, game.Game.state);

        // The back button pops in after the grid has slid in.
        game.Step(TestGame.Frames(0.375f + 0.75f));
        game.Host.Tap(game.World.MenuCustom.bBack);
        Assert.Equal(States.Home, game.Game.state);
        Assert.True(game.World.UIHome.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counts files numbered from 0 and stops at the first gap: with Iron0, Iron1 and Iron3 the
    /// result is 2. A missing folder gives 0.
    /// </summary>
    private static int SeriesLength(string folder, string name, string extension)
    {
        int n = 0;
        while (File.Exists(Path.Combine(TestPaths.ContentRoot, folder, name + n + extension)))
        {
            n++;
        }

        return n;
    }
}
