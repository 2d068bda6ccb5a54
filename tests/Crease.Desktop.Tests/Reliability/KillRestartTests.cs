using System.Diagnostics;
using System.Globalization;
using Crease.Desktop.Tests.Smoke;
using Crease.Engine.Storage;
using Microsoft.Data.Sqlite;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Reliability;

// The real executable, killed with SIGKILL again and again on one data folder while the built-in player earns
// diamonds (a level's counter, the key chest's gifts) and buys skins, then restarted on it. Every state the store
// holds after a kill, and every commit its journal still holds, must be one the game could have committed: never
// torn, never fewer diamonds than were seen stored before, never a key spent without its gift.
public sealed class KillRestartTests : IDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromSeconds(60);

    private readonly GameProcess _game = new();

    private string DataDir => _game.DataDir;

    private string DbPath => Path.Combine(DataDir, SqliteKeyValueStore.FileName);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ProgressKilledDuringPouringsAndPurchasesIsAlwaysAStateThatWasCommitted()
    {
        // What kills each run: the stored diamonds seen changing that many times, or a skin seen bought.
        (string Kind, int Changes)[] kills =
        [
            ("pour", 1), ("buy", 0), ("chest", 0), ("pour", 2), ("pour", 5), ("buy", 0), ("chest", 0), ("pour", 3), ("buy", 0), ("pour", 8),
        ];

        StoredProgress last = new(1, 0, 0, -1, 0);
        int purchases = 0, pours = 0, commits = 0;
        for (int run = 0; run < kills.Length; run++)
        {
            (string kind, int changes) = kills[run];
            if (kind == "buy")
            {
                last = ShortOfTheCheapestSkin(last);
            }
            else if (kind == "chest")
            {
                last = Write("KEYS1", QZDataManager.MAX_KEY);
            }

            string seed = (run + 1).ToString(CultureInfo.InvariantCulture);
            using GameProcess.Running game = _game.StartWithoutDisplay("--headless", "--autoplay", "--data-dir", DataDir, "--seed", seed, "--frames", "1000000");
            StoredProgress seen = WaitFor(game.Process, last, kind, changes);
            GameProcess.Result killed = game.Kill();
            string context = $"run {run} ({kind}): ";
            Assert.DoesNotContain("could not be read", killed.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("[error]", killed.Error, StringComparison.Ordinal);

            // Each commit still in the journal, one after the other, as a kill right after it would leave it.
            List<StoredProgress> states = StoredProgress.CommittedStates(DataDir, Path.Combine(_game.Folder, "replay-" + seed));
            for (int i = 0; i < states.Count; i++)
            {
                string? fault = i == 0 ? states[i].Fault() : states[i - 1].FaultGoingTo(states[i], oneCommit: true);
                Assert.True(fault is null, context + fault);
                purchases += i > 0 && states[i].Diamonds < states[i - 1].Diamonds ? 1 : 0;
                pours += i > 0 && states[i].Diamonds > states[i - 1].Diamonds ? 1 : 0;
            }

            commits += states.Count;
            StoredProgress after = StoredProgress.Read(DbPath)!;
            Assert.True(last.FaultGoingTo(seen, oneCommit: false) is null, context + last.FaultGoingTo(seen, oneCommit: false));
            Assert.True(seen.FaultGoingTo(after, oneCommit: false) is null, context + seen.FaultGoingTo(after, oneCommit: false));
            if (kind == "buy")
            {
                Assert.True(after.BuyableCount > last.BuyableCount, context + "no skin was bought");
            }
            else if (kind == "chest")
            {
                // Killed once a key was seen spent: the state seen already holds its gift, and the kill kept it. The
                // game runs on between that look and the kill (on a loaded machine, through the other gifts and the
                // video's three keys): keys come back only after more gifts were opened.
                Assert.True(seen.Diamonds > last.Diamonds || seen.UnlockedMask != last.UnlockedMask, context + $"a key went without its gift: {last} then {seen}");
                Assert.True(after.Diamonds > last.Diamonds || after.UnlockedMask != last.UnlockedMask, context + $"a key went without its gift: {last} then {after}");
                bool moreGifts = after.Wealth > seen.Wealth || (after.UnlockedMask & ~seen.UnlockedMask) != 0;
                Assert.True(after.Keys <= seen.Keys || moreGifts, context + $"keys came back with no gift opened: {seen} then {after}");
            }

            last = after;
        }

        // The last kill's store opens in the game intact, and the game goes on from it.
        GameProcess.Result restart = _game.RunWithoutDisplay("--headless", "--data-dir", DataDir, "--frames", "30");
        Assert.True(restart.Code == 0, restart.ToString());
        Assert.DoesNotContain("[error]", restart.Error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(DataDir, SqliteKeyValueStore.FileName + ".corrupt-*"));
        StoredProgress final = StoredProgress.Read(DbPath)!;
        Assert.True(last.FaultGoingTo(final, oneCommit: false) is null, last.FaultGoingTo(final, oneCommit: false));

        // The replayed journals did go through purchases and pourings.
        Assert.True(purchases >= 1 && pours >= 10, $"{purchases} purchases and {pours} diamond gains in {commits} commits replayed");
    }

    // A player a few diamonds short of the cheapest skin left: the next diamonds poured announce it and the
    // built-in player buys it. Written by the game's own store, which is also a restart after the last kill.
    private StoredProgress ShortOfTheCheapestSkin(StoredProgress last)
    {
        int price = last.CheapestLockedPrice() ?? throw new InvalidOperationException("every skin is bought");
        return Write("DIAMONDS1", price - 3);
    }

    // One value written by the game's own store between two runs.
    private StoredProgress Write(string key, int value)
    {
        using (var store = new SqliteKeyValueStore(DataDir))
        {
            Assert.Null(store.MovedAsidePath);
            store.SetInt(key, value);
        }

        return StoredProgress.Read(DbPath)!;
    }

    // Polls the store the running game writes until the kill's condition holds; returns the last state seen.
    private StoredProgress WaitFor(Process game, StoredProgress start, string kind, int changes)
    {
        var clock = Stopwatch.StartNew();
        StoredProgress seen = start;
        int seenChanges = 0;
        while (clock.Elapsed < _patience)
        {
            Assert.False(game.HasExited, "the game stopped before it was killed");
            StoredProgress? now = TryRead();
            if (now is null)
            {
                continue;
            }

            seenChanges += now.Diamonds != seen.Diamonds ? 1 : 0;
            seen = now;
            bool met = kind switch
            {
                "buy" => now.BuyableCount > start.BuyableCount,
                "chest" => now.Keys < start.Keys,
                _ => seenChanges >= changes,
            };
            if (met)
            {
                return seen;
            }
        }

        throw new TimeoutException($"the store never showed the {kind} condition; last seen {seen}");
    }

    private StoredProgress? TryRead()
    {
        try
        {
            return File.Exists(DbPath) ? StoredProgress.Read(DbPath) : null;
        }
        catch (SqliteException)
        {
            // The game holds the file for a moment (opening it, folding in its journal): look again.
            return null;
        }
    }
}
