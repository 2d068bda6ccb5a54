using System.Numerics;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.EndToEnd;

// The built-in player on the real scene: it must win level after level through the pointer alone, the same
// way on every run with the same seed.
[Collection(AllocationCounts.Name)]
public sealed class AutoplayTests
{
    // Level 1 is won and booked within 8 s of play, level 2 (with its key) by 16 s.
    private const int LevelTwoBy = 8 * 60;
    private const int LevelThreeBy = 16 * 60;

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 1080, 1920)]
    [InlineData(3, 1280, 720)]
    [InlineData(4, 360, 640)]
    public void ItIronsLevelAfterLevelFlatOnAnyScreen(int seed, int width, int height)
    {
        using var game = new TestGame(seed: seed, width: width, height: height);
        Autoplay.Attach(game.World);

        Assert.True(game.Host.RunUntil(() => game.Data.GetLevel() == 2, LevelTwoBy), $"level 1 not won in {LevelTwoBy} frames");
        Assert.True(game.Host.RunUntil(() => game.Data.GetLevel() == 3, LevelThreeBy - LevelTwoBy), "level 2 not won in time");

        // Level 2's key was taken on the way: a key in hand, none left on the cloth.
        Assert.Equal(1, game.Data.GetKeys());
    }

    [Fact]
    public void ItAnswersTheBigGiftAndGoesOnToTheNextLevel()
    {
        using var game = new TestGame(seed: 5, before: store => store.SetInt("LEVEL1", 2));
        Autoplay.Attach(game.World);

        Assert.True(game.Host.RunUntilState(States.BigGift, LevelTwoBy + 200));
        Assert.Equal(3, game.Data.GetLevel());
        // Without a video the refusal comes 2 s after the box has grown, and is pressed once it has settled.
        Assert.True(game.Host.RunUntilState(States.Playing, 300), "the big gift was not refused");
        Assert.True(game.Host.RunUntil(() => game.Data.GetLevel() == 4, LevelTwoBy + 200), "level 3 not won in time");
    }

    [Fact]
    public void ItPressesLaterOnTheUnlockPopupAndPlaysOn()
    {
        using var game = new TestGame(seed: 2);
        Autoplay player = Autoplay.Attach(game.World);
        player.VisitSkinMenu = false;
        Assert.True(game.Host.RunUntilState(States.Playing, 60));

        // Diamonds earned during the level: a skin becomes affordable, announced when home comes back.
        game.Data.AddDiamonds(Characters.infos[1].GetValue());
        Assert.True(game.Host.RunUntil(() => game.Game.state == States.Home && game.Host.Scene.FindFirst<PopupCharacters>() is not null, LevelTwoBy));
        Assert.Equal(0, player.Presses);
        Assert.True(game.Host.RunUntilState(States.Playing, 120), "the popup was not answered");
        Assert.Null(game.Host.Scene.FindFirst<PopupCharacters>());
        Assert.Equal(1, player.Presses);
        Assert.Equal(2, game.Data.GetLevel());
    }

    [Fact]
    public void TheSameSeedGivesTheSameGameFrameByFrame()
    {
        string first = Record(seed: 11);
        Assert.Equal(first, Record(seed: 11));
        Assert.Contains("level 3", first, StringComparison.Ordinal);
    }

    [Fact]
    public void IroningFramesAllocateNothing()
    {
        using var game = new TestGame(seed: 1);
        Autoplay.Attach(game.World);
        Assert.True(game.Host.RunUntilState(States.Playing, 60));
        game.Step(30);

        // Every frame of the sweep and of the touch-ups, up to the one that sees the win.
        long allocated = 0;
        int frames = 0;
        while (game.Game.state == States.Playing && frames < LevelTwoBy)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            if (game.Game.state == States.Playing)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            frames++;
        }

        Assert.Equal(States.WillWinning, game.Game.state);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ABonusLevelsDiamondsShowAndAreTakenWithoutAllocating()
    {
        using var game = new TestGame(seed: 3, before: store => store.SetInt("LEVEL1", 5));
        Autoplay.Attach(game.World);
        Assert.True(game.Host.RunUntilState(States.Playing, 60));

        // Diamonds grow into view and are picked up. The first seconds are left out: the first pick-ups
        // grow the lists that hold the effects they leave behind, once a run.
        game.Step(150);
        long allocated = 0;
        int frames = 0;
        while (game.Game.state == States.Playing && frames < 3 * LevelThreeBy)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            if (game.Game.state == States.Playing)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            frames++;
        }

        Assert.NotEqual(States.Playing, game.Game.state);
        Assert.True(game.Game.uiGame.diamondPicked > 10, $"only {game.Game.uiGame.diamondPicked} diamonds taken");
        Assert.Equal(0, allocated);
    }

    // Every change of state and level, and the iron's path every 10 frames, over 1000 frames.
    private static string Record(int seed)
    {
        using var game = new TestGame(seed: seed);
        Autoplay.Attach(game.World);
        var log = new System.Text.StringBuilder();
        States state = States.None;
        for (int frame = 1; frame <= 1000; frame++)
        {
            game.Step();
            if (game.Game.state != state)
            {
                state = game.Game.state;
                log.Append(frame).Append(' ').Append(state).Append(" level ").Append(game.Data.GetLevel()).Append('\n');
            }

            if (frame % 10 == 0)
            {
                Vector3 iron = game.World.Player.Transform.Position;
                log.Append(iron.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append(',')
                    .Append(iron.Z.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
            }
        }

        return log.ToString();
    }
}
