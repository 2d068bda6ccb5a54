using System.Text.RegularExpressions;
using Crease.Desktop.Tests.Smoke;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Reliability;

// The built-in player through about five hundred levels of the real executable (`--headless --autoplay`), as three
// processes side by side from fresh data folders: two in no A/B sample (one of them stopped half-way and started
// again on its folder) and one in the obstacles sample. They pass bonus levels, keys and key chests, big gifts and
// obstacles; each must end with a clean log and a store whose values lie in their ranges and agree with each
// other and with what the log says was played.
public sealed partial class SoakTests
{
    // About 1,000 frames a level: some 190 levels a run without obstacles, 120 with them (the player waits for
    // obstacles to move off).
    private const int Frames = 190_000;

    private const int MaxTries = 5;

    private const string SampleStatus = "AB Test Status: AB Sample : ";
    private const string Obstacles = "obstaclesv2";

    // Warnings a run may log, with how many times. Nothing else may warn.
    private static readonly Dictionary<string, int> _allowedWarnings = new(StringComparer.Ordinal)
    {
        // The shipped configuration has no social application id: the social SDK stays off, said once at launch.
        ["[GameUtils][CONFIG][SocialSDK] not init"] = 1,
    };

    // The level a run must reach at least: a level on which the player never finishes stops the count far below.
    private static readonly Soak[] _runs =
    [
        new("seed 1", 150, false, 1, ["--seed", "1"]),
        new("seed 2, in two launches", 150, false, 2, ["--seed", "2"]),
        new("seed 3 with obstacles", 90, true, 1, ["--seed", "3", "--dev", "--sample", Obstacles]),
    ];

    [Fact]
    public async Task FiveHundredLevelsEndWithACleanLogAndAConsistentStore()
    {
        GameProcess[] games = Array.ConvertAll(_runs, _ => new GameProcess());
        try
        {
            Task<GameProcess.Result>[] running = new Task<GameProcess.Result>[_runs.Length];
            for (int i = 0; i < _runs.Length; i++)
            {
                GameProcess game = games[i];
                Soak run = _runs[i];
                string frames = (Frames / run.Launches).ToString(System.Globalization.CultureInfo.InvariantCulture);
                string[] args = ["--headless", "--autoplay", "--frames", frames, "--data-dir", game.DataDir, .. run.Args];
                running[i] = Task.Run(() =>
                {
                    // A later launch only if the earlier ones went well: the first fault is the one to see.
                    GameProcess.Result result = game.RunWithoutDisplay(args);
                    for (int launch = 1; launch < run.Launches && result.Code == 0; launch++)
                    {
                        result = game.RunWithoutDisplay(args);
                    }

                    return result;
                });
            }

            GameProcess.Result[] results = await Task.WhenAll(running);
            var faults = new List<string>();
            var played = new List<string>();
            for (int i = 0; i < _runs.Length; i++)
            {
                Check(_runs[i], results[i], games[i].DataDir, faults, played);
            }

            Assert.True(faults.Count == 0, string.Join("\n", faults.Concat(played)));
        }
        finally
        {
            foreach (GameProcess game in games)
            {
                game.Dispose();
            }
        }
    }

    private static void Check(Soak run, GameProcess.Result result, string dataDir, List<string> faults, List<string> played)
    {
        void Expect(bool holds, string what)
        {
            if (!holds)
            {
                faults.Add(run.Name + ": " + what);
            }
        }

        Expect(result.Code == 0, "exit code " + result.Code + " (1: a frame threw); last lines:\n" + Tail(result.Error));
        if (!File.Exists(Path.Combine(dataDir, "prefs.db")))
        {
            Expect(false, "no store was written");
            return;
        }

        SoakLog log = SoakLog.Read(Path.Combine(dataDir, "logs", "crease.log"));
        SoakStore store = SoakStore.Read(dataDir);
        CheckLog(run, log, Expect);
        CheckPlay(run, log, store, Expect);
        CheckStore(run, store, Expect);
        played.Add($"{run.Name}: level {store.Int("LEVEL1", 1)} reached in {log.Levels.Count} tries, {log.Losses} lost, {log.Lines.Count} log lines");
    }

    // No error, no exception, no warning outside the allowed ones, every line whole.
    private static void CheckLog(Soak run, SoakLog log, Action<bool, string> expect)
    {
        expect(log.Unparsed.Count == 0, "lines that are no log line (a message over several lines?): " + string.Join(" | ", log.Unparsed.Take(5)));
        foreach (SoakLog.Line line in log.Lines)
        {
            expect(line.Level != "error", "error line: " + line.Message);
            expect(!line.Message.Contains("xception", StringComparison.Ordinal), "an exception in the log: " + line.Message);
        }

        foreach (IGrouping<string, SoakLog.Line> warning in log.Lines.Where(l => l.Level == "warn").GroupBy(l => l.Message))
        {
            expect(_allowedWarnings.ContainsKey(warning.Key), "unexpected warning (" + warning.Count() + " times): " + warning.Key);
        }

        foreach ((string warning, int times) in _allowedWarnings)
        {
            expect(log.Lines.Count(l => l.Level == "warn" && l.Message == warning) == times * run.Launches, "'" + warning + "' is not logged exactly " + times + " times a launch");
        }

        expect(log.OutOfOrder.Count == 0, "level reports out of order: " + string.Join("; ", log.OutOfOrder.Take(5)));
        expect(log.Launches == run.Launches, $"{log.Launches} launches in the log, {run.Launches} made");
        expect(log.Lines.Count(l => l.Message.Contains("/analytics/session-end?", StringComparison.Ordinal)) == run.Launches, "a session's end was not reported: a launch did not quit cleanly");
    }

    // What the log says was played: far enough, and through every kind of level and screen the soak is for.
    private static void CheckPlay(Soak run, SoakLog log, SoakStore store, Action<bool, string> expect)
    {
        long level = store.Int("LEVEL1", 1);
        expect(level == 1 + log.Wins, $"the stored level {level} is not one more than the {log.Wins} wins logged");
        expect(level >= run.MinimumLevel, $"only level {level} reached in {Frames} frames, {run.MinimumLevel} expected: a level the player never finishes?");
        expect(store.Int("QZ_PLAYER_GAME_COUNT", 0) == log.Levels.Count, $"{store.Int("QZ_PLAYER_GAME_COUNT", 0)} games counted in the store, {log.Levels.Count} started in the log");
        expect(log.Levels.Take(log.Levels.Count - 1).All(l => l.End != SoakLog.Ending.Playing), "a level started without the one before ending");
        expect(log.Levels.Count(l => l.End == SoakLog.Ending.Stopped) <= run.Launches - 1, "more levels cut by a stop than there were stops");

        // A level lost try after try is one the player cannot get through (ironing on blindly into a follower did that).
        IGrouping<int, SoakLog.Level>? hardest = log.Levels.GroupBy(l => l.Number).MaxBy(g => g.Count());
        expect(hardest is null || hardest.Count() <= MaxTries, $"level {hardest?.Key} took {hardest?.Count()} tries, more than {MaxTries}");

        // Every fifth level is a bonus level: diamonds, no obstacle, no key, so it cannot be lost.
        expect(log.Levels.Count(l => l.Number % 5 == 0 && l.End == SoakLog.Ending.Won) >= 1, "no bonus level was won");
        expect(!log.Levels.Any(l => l.Number % 5 == 0 && l.End == SoakLog.Ending.Lost), "a bonus level was lost");

        // After level 2 no more than two keys can be held, so the screen after its win is the big gift, not the
        // key chest: the player opens it with a video.
        expect(log.Levels.FirstOrDefault(l => l.Number == 2 && l.End == SoakLog.Ending.Won) is { VideosAfter: 1 }, "the big gift after level 2 was not opened with one video");

        // Between levels only the key chest and the big gift offer videos, and the big gift only before a level
        // divisible by 3: a video before any other level is the chest's offer of three more keys, once its keys
        // were spent. Only the chest's special gift unlocks a bonus skin.
        expect(log.Levels.Any(l => l.End != SoakLog.Ending.Playing && l.Next % 3 != 0 && l.VideosAfter > 0), "no key chest was opened until its keys ran out");
        expect(Enumerable.Range(0, Characters.infos.Length).Any(n => !Characters.infos[n].isBuyable && store.Int(UnlockKey(n), 0) == 1), "no bonus skin was won from a key chest");

        // Only obstacles take lives (scorching is off), only in the obstacles sample, and only past level 10. Hits
        // that leave a life are in neither the log nor the store; what is sure is which obstacles were met: levels
        // 11, 21, 31 and so on bring the kinds of the series in turn on every try, so past level 71 all seven
        // of the shipped series.
        string sample = run.Obstacles ? Obstacles : "";
        expect(log.Count(SampleStatus + sample) == run.Launches, "the A/B sample is not reported as '" + sample + "' at every launch");
        expect(store.Text("QZ_PLAYER_SAMPLE") == (run.Obstacles ? Obstacles : null), $"the stored sample is '{store.Text("QZ_PLAYER_SAMPLE")}'");
        if (run.Obstacles)
        {
            int kinds = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Obstacles"), "Obstacle*.glb").Length;
            expect(kinds > 0 && Enumerable.Range(0, kinds).All(k => log.Levels.Any(l => l.Number == 11 + (10 * k) && l.End == SoakLog.Ending.Won)), $"not all {kinds} obstacle kinds were met and beaten (levels 11, 21, ...)");
            expect(!log.Levels.Any(l => l.End == SoakLog.Ending.Lost && l.Number <= 10), "a level without obstacles (1 to 10) was lost");
        }
        else
        {
            expect(log.Losses == 0, $"{log.Losses} levels lost without obstacles");
        }
    }

    // Every value in its range, the skins owned and selected agreeing with each other.
    private static void CheckStore(Soak run, SoakStore store, Action<bool, string> expect)
    {
        expect(store.Int("DIAMONDS1", 0) >= 0, "diamonds below 0: " + store.Int("DIAMONDS1", 0));
        long keys = store.Int("KEYS1", 0);
        expect(keys is >= 0 and <= QZDataManager.MAX_KEY, "keys outside 0 to " + QZDataManager.MAX_KEY + ": " + keys);
        expect(store.Int("QZ_PLAYER_LAUNCH_COUNT", 0) == run.Launches, $"launch count {store.Int("QZ_PLAYER_LAUNCH_COUNT", 0)} after {run.Launches} launches");
        foreach (string flag in new[] { "CHECKSHOP1", "VIBRATION1" })
        {
            expect(store.Int(flag, 1) is 0 or 1, flag + " is not 0 or 1: " + store.Int(flag, 1));
        }

        int skins = Characters.infos.Length;
        foreach (string key in store.Keys)
        {
            Match unlock = UnlockKeyPattern().Match(key);
            if (unlock.Success)
            {
                int skin = int.Parse(unlock.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                expect(skin >= 0 && skin < skins, "an unlock flag for skin " + skin + ", not one of the " + skins + " skins");
                expect(store.Int(key, 0) == 1, key + " holds " + store.Int(key, 0) + ": only 1 is ever written");
            }
        }

        expect(store.Int(UnlockKey(0), 0) == 1, "skin 0 is not unlocked");
        long selected = store.Int("NUMCHARACTER1", -1);
        expect(selected >= -1 && selected < skins, "the selected skin " + selected + " is not a skin");
        expect(selected < 0 || store.Int(UnlockKey((int)selected), 0) == 1, "the selected skin " + selected + " is not owned");
    }

    private static string UnlockKey(int skin) => "NUMCHARACTER" + skin.ToString(System.Globalization.CultureInfo.InvariantCulture) + "1";

    private static string Tail(string text) => string.Join("\n", text.Split('\n').TakeLast(20));

    // "NUMCHARACTER" + the skin number + "1"; the selected skin's "NUMCHARACTER1" has no number and does not match.
    [GeneratedRegex(@"^NUMCHARACTER(-?\d+)1$")]
    private static partial Regex UnlockKeyPattern();

    private sealed record Soak(string Name, int MinimumLevel, bool Obstacles, int Launches, string[] Args);
}
