using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Rewards;

// A reward is stored when it is won, with what it cost, and its animations only show it arriving. The game is run
// through a win; after every commit it made, a process killed there leaves that state, and the game started again
// on it finds either the reward not yet won (and its cost not paid) or the reward whole, never paid twice.
public sealed class KilledRewardTests
{
    private const int Diamonds = 100;

    public enum Reward
    {
        ChestDiamondGift,
        ChestSpecialGift,
        CounterTripled,
        CounterOnce,
        BigGift,
    }

    [Theory]
    [InlineData(Reward.ChestDiamondGift)]
    [InlineData(Reward.ChestSpecialGift)]
    [InlineData(Reward.CounterTripled)]
    [InlineData(Reward.CounterOnce)]
    [InlineData(Reward.BigGift)]
    public void EveryStateAKillLeavesHoldsTheRewardWholeOrNotYetAndARestartNeverPaysItAgain(Reward reward)
    {
        (string Key, object Value)[] seed = reward switch
        {
            Reward.ChestDiamondGift or Reward.ChestSpecialGift => [("KEYS1", 3), ("DIAMONDS1", Diamonds)],
            Reward.CounterTripled or Reward.CounterOnce => [("LEVEL1", 5), ("DIAMONDS1", Diamonds)],
            _ => [("LEVEL1", 4), ("DIAMONDS1", Diamonds)],
        };
        CommitJournal journal = null!;
        using var game = new RewardGame(
            ads: true,
            videoLength: 0.5f,
            before: s => CommitJournal.Restore(seed.ToDictionary(p => p.Key, p => p.Value), s),
            store: s => journal = new CommitJournal(s).Seeded(seed));
        game.Step();
        game.WaitForVideo();

        (int won, Func<IReadOnlyDictionary<string, object>, bool> isAfter, IReadOnlyDictionary<string, object> inWindow) = reward switch
        {
            Reward.ChestDiamondGift or Reward.ChestSpecialGift => OpenGift(game, journal, reward == Reward.ChestSpecialGift),
            Reward.CounterTripled or Reward.CounterOnce => PourCounter(game, journal, reward == Reward.CounterTripled),
            _ => OpenBigGift(game, journal),
        };

        // The kill inside the animation's window finds the reward stored already.
        Assert.True(isAfter(inWindow), Describe(inWindow));
        Assert.Equal(Diamonds + won, game.Data.GetDiamonds());

        // Every state from the last one before the win: the reward not won with its cost unpaid, or all of it;
        // once won, never back.
        int first = journal.States.FindIndex(s => isAfter(s));
        Assert.True(first > 0, "the win was never stored");
        bool after = false;
        foreach (IReadOnlyDictionary<string, object> state in journal.States.Skip(first - 1))
        {
            bool isWon = isAfter(state);
            Assert.True(isWon || IsBefore(state, reward), "neither before nor after the win: " + Describe(state));
            Assert.False(after && !isWon, "the win was undone: " + Describe(state));
            after |= isWon;
        }

        // Started again on each state the win can leave: the diamonds stay as stored, and a counter's level is not played again.
        foreach (IReadOnlyDictionary<string, object> state in journal.States.Skip(first).DistinctBy(Describe))
        {
            using var restarted = new RewardGame(before: s => CommitJournal.Restore(state, s));
            restarted.Step(RewardGame.Frames(4f));
            Assert.Equal(States.Home, restarted.Game.state);
            Assert.Equal(Diamonds + won, restarted.Data.GetDiamonds());
            Assert.Equal(Diamonds + won, restarted.ShownDiamonds);
            if (reward is Reward.CounterTripled or Reward.CounterOnce)
            {
                Assert.Equal(6, restarted.Data.GetLevel());
            }
        }
    }

    // The level a counter was paid on and then left before the game moved on: played again, it would pay again.
    [Fact]
    public void AStartOnAPaidCounterLevelGoesOnFromTheNextLevelWithOneLine()
    {
        using var game = new RewardGame(before: s =>
        {
            s.SetInt("LEVEL1", 10);
            s.SetInt("DIAMONDCOUNTER1", 10);
        });
        game.Step();
        Assert.Equal(11, game.Data.GetLevel());
        Assert.Equal(0, game.Store.GetInt("DIAMONDCOUNTER1"));
        Assert.Contains("The diamond counter of level 10 was paid before the game stopped: the game goes on at level 11", game.LogLines.Messages);

        // A counter paid on an earlier level changes nothing.
        using var later = new RewardGame(before: s =>
        {
            s.SetInt("LEVEL1", 11);
            s.SetInt("DIAMONDCOUNTER1", 10);
        });
        later.Step();
        Assert.Equal(11, later.Data.GetLevel());
    }

    private static bool IsBefore(IReadOnlyDictionary<string, object> state, Reward reward) =>
        Int(state, "DIAMONDS1") == Diamonds && reward switch
        {
            Reward.ChestDiamondGift or Reward.ChestSpecialGift => Int(state, "KEYS1") == 3 && !state.Keys.Any(IsBonusUnlock),
            Reward.CounterTripled or Reward.CounterOnce => Int(state, "LEVEL1") == 5,
            _ => true,
        };

    private static (int, Func<IReadOnlyDictionary<string, object>, bool>, IReadOnlyDictionary<string, object>) OpenGift(
        RewardGame game, CommitJournal journal, bool special)
    {
        game.Set(States.Keys);
        game.Step();
        GiftElement gift = game.Gifts().First(g => (g.type == GiftElement.Type.Special) == special);
        gift.number.Content = special ? "" : "70";
        int won = special ? 0 : 70;

        game.Tap(gift);
        game.Step(RewardGame.Frames(GiftElement.OPEN_TIME) - 1);
        Assert.False(gift.content.ActiveSelf);
        IReadOnlyDictionary<string, object> window = journal.States[^1];
        game.Step(RewardGame.Frames(GiftElement.BLINK_DELAY + 1f));
        Assert.Equal(Diamonds + won, game.ShownDiamonds);
        return (won, s => Int(s, "KEYS1") == 2 && Int(s, "DIAMONDS1") == Diamonds + won && s.Keys.Any(IsBonusUnlock) == special, window);
    }

    private static (int, Func<IReadOnlyDictionary<string, object>, bool>, IReadOnlyDictionary<string, object>) PourCounter(
        RewardGame game, CommitJournal journal, bool tripled)
    {
        game.Set(States.Playing);
        game.Step();
        UIGame hud = game.World.UIGame;
        hud.diamondPicked = 30;
        game.Set(States.DiamondCounter);
        game.Step();
        if (tripled)
        {
            game.Tap(hud.bDiamondPicked);
            game.WatchVideo();
        }
        else
        {
            game.Step(RewardGame.Frames(2f) + 1);
            game.Tap(hud.bNoThanks);
        }

        int won = tripled ? 90 : 30;
        Assert.True(game.Host.RunUntil(() => hud.IsPouring && hud.diamondPicked < won - 8, RewardGame.Frames(3f)), "no pouring");
        IReadOnlyDictionary<string, object> window = journal.States[^1];
        Assert.Equal(Diamonds + won - hud.diamondPicked, game.ShownDiamonds);
        Assert.True(game.Host.RunUntil(() => game.Game.state is States.Home or States.BigGift, RewardGame.Frames(6f)), "the level did not end");
        Assert.Equal(Diamonds + won, game.ShownDiamonds);
        return (won, s => Int(s, "DIAMONDS1") == Diamonds + won && (Int(s, "LEVEL1") == 6 || Int(s, "DIAMONDCOUNTER1") == 5), window);
    }

    private static (int, Func<IReadOnlyDictionary<string, object>, bool>, IReadOnlyDictionary<string, object>) OpenBigGift(
        RewardGame game, CommitJournal journal)
    {
        UIBigGift screen = game.BigGift;
        game.Set(States.BigGift);
        Assert.True(game.Host.RunUntil(() => screen.getReward.SceneObject.ActiveSelf, RewardGame.Frames(1f)));
        game.Tap(screen.getReward);
        game.WatchVideo();
        game.Step(RewardGame.Frames(UIBigGift.OPEN_TIME + UIBigGift.PAYMENT_INTERVAL));
        IReadOnlyDictionary<string, object> window = journal.States[^1];
        Assert.Equal(Diamonds + 100, game.ShownDiamonds);
        Assert.True(game.Host.RunUntilState(States.Home, RewardGame.Frames(4f)));
        Assert.Equal(Diamonds + 150, game.ShownDiamonds);
        return (150, s => Int(s, "DIAMONDS1") == Diamonds + 150, window);
    }

    private static int Int(IReadOnlyDictionary<string, object> state, string key) => state.TryGetValue(key, out object? v) && v is int i ? i : -1;

    // An unlock flag of a skin other than skin 0 (whose flag every query writes).
    private static bool IsBonusUnlock(string key) => key.StartsWith("NUMCHARACTER", StringComparison.Ordinal) && key.Length > "NUMCHARACTER1".Length && key != "NUMCHARACTER01";

    private static string Describe(IReadOnlyDictionary<string, object> state) =>
        string.Join(", ", state.Where(p => p.Key is "LEVEL1" or "DIAMONDS1" or "KEYS1" or "DIAMONDCOUNTER1" || IsBonusUnlock(p.Key)).OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));
}
