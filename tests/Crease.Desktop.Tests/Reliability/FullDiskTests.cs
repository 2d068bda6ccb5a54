/*
 * Tests what becomes of saved progress when the disk has no room. Two tests drive
 * SqliteKeyValueStore directly, and two run the game as a separate process. The order is the same
 * in each: fill the small disk, let writes fail, free the disk, then read the store again and
 * compare. StoredProgress reads the database file on its own, so it shows what was really
 * committed and not what a store holds in memory.
 */
using System.Diagnostics;
using Crease.Desktop.Tests.Smoke;
using Crease.Engine.Diagnostics;
using Crease.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Crease.Desktop.Tests.Reliability;

// The data folder on a disk of 300 KB filled to the last byte: before the game starts, or while it plays.
// Writes fail, one error line says so, the game plays on to its last frame, and what the store held stays.
public sealed class FullDiskTests : IDisposable
{
    /// <summary>
    /// Part of the store's error message; the tests find the store's lines in the log by it.
    /// </summary>
    private const string StoreFailure = "Writing the key-value store";

    private readonly GameProcess _game = new();
    private readonly SmallDisk _disk;

    public FullDiskTests()
    {
        // Where no small disk can be had the field is null, which is why Dispose asks before using
        // it.
        _disk = SmallDisk.Unavailable is null ? SmallDisk.Mount(Path.Combine(_game.Folder, "disk"), 300) : null!;
    }

    private string DataDir => Path.Combine(_disk.Folder, "data");

    private string DbPath => Path.Combine(DataDir, SqliteKeyValueStore.FileName);

    public void Dispose()
    {
        // The disk is mounted inside the game's folder, so it has to go before that folder's owner
        // does.
        _disk?.Dispose();
        _game.Dispose();
    }

    // Closed when the disk fills, the store has no journal left and nothing fits: its writes fail until there is
    // room again. Open, it folds its journal into the file and writes into the journal's room again and again.
    [SmallDiskTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStoreOnAFullDiskKeepsWhatItHeldAndFailsWritesWithOneLineOrWritesInItsJournalsRoom(bool fullAtOpen)
    {
        // This store is closed before the disk fills, so its values are in the file whatever
        // happens later.
        using (var before = new SqliteKeyValueStore(DataDir))
        {
            before.SetInts([("NUMCHARACTER51", 1), ("NUMCHARACTER1", 5), ("DIAMONDS1", 30)]);
            before.SetInt("LEVEL1", 12);
        }

        // The write of KEYS1 makes sure the open store has already written through its journal
        // when the room runs out.
        SqliteKeyValueStore? open = fullAtOpen ? null : new SqliteKeyValueStore(DataDir);
        open?.SetInt("KEYS1", 1);
        _disk.Fill();
        var lines = new Lines();
        SqliteKeyValueStore store;
        using (Log.AddScopedSink(lines))
        {
            store = open ?? new SqliteKeyValueStore(DataDir);
            Assert.Null(store.MovedAsidePath);
            Assert.Equal((12, 30, 5), (store.GetInt("LEVEL1"), store.GetInt("DIAMONDS1"), store.GetInt("NUMCHARACTER1")));
            // Repeated writes show that a store that keeps failing does not log each failure; the
            // last one leaves DIAMONDS1 at 329, which the next call sets to 0.
            for (int frame = 0; frame < 300; frame++)
            {
                store.SetInt("DIAMONDS1", 30 + frame);
            }

            store.SetInts([("NUMCHARACTER31", 1), ("NUMCHARACTER1", 3), ("DIAMONDS1", 0)]);
            store.Save();

            // The game goes on with what it did in memory.
            Assert.Equal((0, 3), (store.GetInt("DIAMONDS1"), store.GetInt("NUMCHARACTER1")));
        }

        // Only the store opened on the full disk fails. The other case must log nothing, and the
        // check of each line then has nothing to look at.
        Assert.Equal(fullAtOpen ? 1 : 0, lines.All.Count);
        Assert.All(lines.All, line => Assert.Contains(StoreFailure, line, StringComparison.Ordinal));

        // Expected afterwards: level 13 from the write below, DIAMONDS1 0 and NUMCHARACTER1 3 from
        // the failed or journalled batch, and KEYS1 1 only where it was written before the disk
        // filled. The last value has bits 5 and 3 set, for NUMCHARACTER51 and NUMCHARACTER31.
        _disk.Free();
        store.SetInt("LEVEL1", 13);
        store.Dispose();
        // The first write with room takes every change that waited with it.
        Assert.Equal(new StoredProgress(13, 0, fullAtOpen ? 0 : 1, 3, (1 << 5) | (1 << 3)), StoredProgress.Read(DbPath));
        using var after = new SqliteKeyValueStore(DataDir);
        Assert.Null(after.MovedAsidePath);
    }

    [SmallDiskFact]
    public void AStoreFirstMadeOnAFullDiskStartsEmptyAndGetsItsTableWithTheFirstWriteThatFits()
    {
        _disk.Fill();
        var lines = new Lines();
        using (Log.AddScopedSink(lines))
        {
            // Opening must not throw even though nothing can be written; the level then lives in
            // memory until the write after Free() takes it along.
            using var store = new SqliteKeyValueStore(DataDir);
            store.SetInt("LEVEL1", 2);
            Assert.Equal(2, store.GetInt("LEVEL1"));
            _disk.Free();
            store.SetInt("DIAMONDS1", 40);
        }

        Assert.Contains(StoreFailure, Assert.Single(lines.All), StringComparison.Ordinal);
        using var after = new SqliteKeyValueStore(DataDir);
        Assert.Equal((2, 40), (after.GetInt("LEVEL1"), after.GetInt("DIAMONDS1")));
    }

    [SmallDiskFact]
    public void TheGameStartedOnAFullDiskPlaysToItsLastFrameWithOneStoreErrorLineAndLosesNothing()
    {
        GameProcess.Result first = _game.RunWithoutDisplay("--headless", "--autoplay", "--data-dir", DataDir, "--seed", "4", "--frames", "2500");
        Assert.True(first.Code == 0, first.ToString());
        StoredProgress committed = StoredProgress.Read(DbPath)!;
        // Without some progress in the store, the later check that nothing was lost would prove
        // little.
        Assert.True(committed.Level >= 2, committed.ToString());

        _disk.Fill();
        GameProcess.Result full = _game.RunWithoutDisplay("--headless", "--autoplay", "--data-dir", DataDir, "--seed", "5", "--frames", "3000", "--stats");
        Assert.True(full.Code == 0, full.ToString());
        Assert.Contains("stat frames 3000", full.Output, StringComparison.Ordinal);
        AssertOneStoreErrorLine(full.Error, exactly: true);

        _disk.Free();
        // Equality is right here: the disk was full for the entire second run, so the file must
        // hold just what the first run left.
        Assert.Equal(committed, StoredProgress.Read(DbPath));
        AssertPlaysOnFrom(committed);
    }

    [SmallDiskFact]
    public void TheGameWhoseDiskFillsWhileItPlaysGoesOnAndKeepsWhatWasCommitted()
    {
        using GameProcess.Running game = _game.StartWithoutDisplay("--headless", "--autoplay", "--data-dir", DataDir, "--seed", "6", "--frames", "9000");
        // Waiting for a stored level of 3 makes sure that the disk fills in the middle of play,
        // with something committed to lose.
        StoredProgress seen = WaitForLevel(game.Process, 3);
        _disk.Fill();
        GameProcess.Result run = game.Wait();
        Assert.True(run.Code == 0, run.ToString());
        // The store is open when the room runs out and may go on writing in its journal, so it may
        // log no error at all.
        AssertOneStoreErrorLine(run.Error, exactly: false);

        _disk.Free();
        StoredProgress after = StoredProgress.Read(DbPath)!;
        // The game can commit more between that reading and the filling, so the later state has to
        // follow from the earlier one, not equal it. A null result means no fault was found.
        Assert.True(seen.FaultGoingTo(after, oneCommit: false) is null, seen.FaultGoingTo(after, oneCommit: false));
        AssertPlaysOnFrom(after);
    }

    // Each failing writer says so once: the store, and the log file, which gets no more lines.
    private static void AssertOneStoreErrorLine(string error, bool exactly)
    {
        string[] errors = Array.FindAll(error.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal));
        int store = Array.FindAll(errors, l => l.Contains(StoreFailure, StringComparison.Ordinal)).Length;
        Assert.True(exactly ? store == 1 : store <= 1, string.Join('\n', errors));
        // The store and the log file can add one line each, so more than two errors, or one from
        // elsewhere, is a failure.
        Assert.True(errors.Length <= 2 && Array.TrueForAll(errors, l => l.Contains(StoreFailure, StringComparison.Ordinal) || l.Contains("Writing the log file", StringComparison.Ordinal)), string.Join('\n', errors));
    }

    // With room again the game opens the store intact and stores its progress as before.
    private void AssertPlaysOnFrom(StoredProgress committed)
    {
        GameProcess.Result again = _game.RunWithoutDisplay("--headless", "--autoplay", "--data-dir", DataDir, "--seed", "7", "--frames", "2500");
        Assert.True(again.Code == 0, again.ToString());
        Assert.DoesNotContain("[error]", again.Error, StringComparison.Ordinal);
        // A store judged corrupt would be moved aside under such a name, and the game would then
        // start from nothing.
        Assert.Empty(Directory.GetFiles(DataDir, SqliteKeyValueStore.FileName + ".corrupt-*"));
        StoredProgress after = StoredProgress.Read(DbPath)!;
        Assert.True(committed.FaultGoingTo(after, oneCommit: false) is null, committed.FaultGoingTo(after, oneCommit: false));
        Assert.True(after.Level > committed.Level, $"{committed} then {after}");
    }

    private StoredProgress WaitForLevel(Process game, int level)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Ends the wait at once if the game has gone, instead of after the full 60 s.
            Assert.False(game.HasExited, "the game stopped before the disk was filled");
            try
            {
                // The file may not exist yet or may hold no progress, and both simply lead to
                // another look.
                if (File.Exists(DbPath) && StoredProgress.Read(DbPath) is { } now && now.Level >= level)
                {
                    return now;
                }
            }
            catch (SqliteException)
            {
                // The game holds the file for a moment: look again.
            }
        }

        throw new TimeoutException($"the stored level never reached {level}");
    }

    private sealed class Lines : ILogSink
    {
        public List<string> All { get; } = [];

        public void Write(LogLevel level, string message)
        {
            // Warnings are kept as well as errors, so the counts in the tests also rule out an
            // unexpected warning.
            if (level >= LogLevel.Warning)
            {
                All.Add(message);
            }
        }
    }
}
