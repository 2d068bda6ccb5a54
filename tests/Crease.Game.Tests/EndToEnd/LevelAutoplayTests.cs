/*
 * Plays levels with the built-in player and simulated rewarded videos, to check what follows from
 * each choice it makes. A Run wires up one fresh headless game for a seed and a starting level and
 * records the video events in the order they fire. The tests step that game from state to state,
 * then compare the events with the diamonds paid out or the boost received. Both go through
 * several seeds and require that each of the two possible choices has turned up.
 */
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.EndToEnd;

// The built-in player with rewarded videos on: it gathers a bonus level's diamonds, answers the counter and the
// boost as its seed draws, and sits through a video to its end before closing it.
public sealed class LevelAutoplayTests
{
    /// <summary>
    /// A ceiling of 2400 frames for finishing a level; a run normally ends earlier, when its state
    /// is reached.
    /// </summary>
    private const int LevelFrames = 40 * 60;

    [Fact]
    public void ItCollectsEveryDiamondAndTriplesTheCounterWithAVideoOrTakesItOnceAsItsSeedDraws()
    {
        var choices = new List<bool>();
        for (int seed = 1; seed <= 6; seed++)
        {
            var run = new Run(seed, level: 5);
            Assert.True(run.Host.RunUntilState(States.DiamondCounter, LevelFrames), $"seed {seed}: level 5 not ironed");
            Map map = run.Host.Game.map!;
            Assert.Empty(map.GetDiamonds());
            // The count and the total are read before the counter is answered, because the answer
            // changes the total.
            int picked = run.Hud.diamondPicked;
            Assert.True(picked > 20);
            int total = run.Data.GetDiamonds();
            // Drops whatever was recorded during the level, for instance by a boost video, so that
            // only the counter's own video decides the choice below.
            run.Events.Clear();

            Assert.True(run.Host.RunUntilState(States.WillWinning, 20 * 60), $"seed {seed}: the counter was not answered");
            bool watched = run.Events.Contains("displayed");
            choices.Add(watched);
            // With 100 diamonds in total and 25 picked, watching must give 175 and declining 125.
            Assert.Equal(total + (picked * (watched ? 3 : 1)), run.Data.GetDiamonds());
            Assert.Equal(watched ? ["displayed", "reward", "hidden"] : [], run.Events);
        }

        Assert.Contains(true, choices);
        Assert.Contains(false, choices);
    }

    [Fact]
    public void ItTakesTheBoostOfferOrPassesItAsItsSeedDrawsAndWinsTheLevelEitherWay()
    {
        var seen = new HashSet<bool>();
        // Stops as soon as both choices have been seen; a seed whose level brings no offer is
        // skipped and proves nothing.
        for (int seed = 1; seed <= 60 && seen.Count < 2; seed++)
        {
            var run = new Run(seed, level: 1);
            Assert.True(run.Host.RunUntilState(States.Playing, 60));
            run.Host.Step(2);
            if (!run.Hud.bBoost.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            bool boosted = false;
            int boostedAt = -1;
            // The condition doubles as an observer: whenever it is checked it looks for the boost,
            // and at the first sighting notes how many events had been recorded by then.
            Assert.True(run.Host.RunUntil(
                () =>
                {
                    if (!boosted && run.Host.World.Player.boost)
                    {
                        boosted = true;
                        boostedAt = run.Events.Count;
                    }

                    return run.Host.Game.state == States.WillWinning;
                },
                LevelFrames), $"seed {seed}: level 1 not won");
            seen.Add(boosted);
            if (boosted)
            {
                // The boost came with the reward, after the whole video.
                Assert.Equal(["displayed", "reward", "hidden"], run.Events);
                // All three events were already in the list when the boost was first seen, so it
                // did not start while the video was showing.
                Assert.Equal(3, boostedAt);
            }
            else
            {
                Assert.Empty(run.Events);
            }
        }

        // Fails if the 60 seeds never produced both an accepted and a passed offer.
        Assert.Equal(2, seen.Count);
    }

    // The real game from a level, with the simulated ad SDK and its events recorded, and the built-in player.
    private sealed class Run
    {
        public Run(int seed, int level)
        {
            var store = new MemoryKeyValueStore();
            // The level has to be in the store before the host is built on it, so that the game
            // starts there.
            store.SetInt("LEVEL1", level);
            QZConfig config = QZConfigLoader.Load(TestPaths.ConfigAsset, null);
            var sdk = new SimulatedAdSdk(config);
            sdk.RewardedAdDisplayed += _ => Events.Add("displayed");
            sdk.RewardedAdReceivedReward += _ => Events.Add("reward");
            sdk.RewardedAdHidden += _ => Events.Add("hidden");
            Host = new HeadlessHost(new GameServices
            {
                Store = store,
                Resources = TestGame.SharedContent,
                Random = new RandomSource(seed),
                Device = new FakeDevice(),
                Config = config,
                AdSdk = sdk,
            });
            // Comes last because the player attaches to the world that the host has created.
            Autoplay.Attach(Host.World);
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Order matters: the tests compare the whole list, not just its contents.
        /// </summary>
        public List<string> Events { get; } = [];

        public UIGame Hud => Host.World.UIGame;

        public QZDataManager Data => Host.World.DataManager;
    }
}
