using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Crease.Desktop.Tests.Smoke;
using Crease.Engine.Storage;

namespace Crease.Desktop.Tests.Reliability;

// The real executable as a desktop treats it: ended by a signal at log-out or when its terminal closes, started
// with its output on a full device or closed, left running without a game service. It quits as closing the
// window does, never crashes on its console, and keeps the console for warnings and errors.
public sealed class ConsoleAndSignalTests : IDisposable
{
    private static readonly TimeSpan _patience = TimeSpan.FromMinutes(1);

    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private string DataDir => _game.DataDir;

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    [InlineData("SIGINT", 2)]
    [InlineData("SIGQUIT", 3)]
    public async Task AQuittingSignalEndsTheRunAsClosingTheWindowDoes(string name, int signal)
    {
        // A run of the largest frame count there is: it must neither reserve room for them all nor end on its own.
        using GameProcess.Running game = _game.StartWithoutDisplay(
            "--headless", "--autoplay", "--frames", int.MaxValue.ToString(CultureInfo.InvariantCulture), "--stats", "--data-dir", DataDir);
        await GameLog.WaitForLineAsync(DataDir, "/analytics/session-start?", game.Process, _patience);

        Assert.Equal(0, Kill(game.Process.Id, signal));
        GameProcess.Result run = game.Wait();

        Assert.True(run.Code == 0, run.ToString());
        Match frames = Regex.Match(run.Output, "^stat frames ([0-9]+)$", RegexOptions.Multiline);
        Assert.True(frames.Success, run.Output);
        Assert.True(int.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) > 0);
        Assert.Contains("stat alloc_bytes_per_frame ", run.Output, StringComparison.Ordinal);
        string log = GameLog.Read(DataDir);
        Assert.Contains("[info] Quitting on " + name, log, StringComparison.Ordinal);
        Assert.Contains("/analytics/session-end?", log, StringComparison.Ordinal);

        // The journal was folded into the store, which opens as the game left it.
        string wal = Path.Combine(DataDir, SqliteKeyValueStore.FileName + "-wal");
        Assert.True(!File.Exists(wal) || new FileInfo(wal).Length == 0, "the journal was left behind");
        using var store = new SqliteKeyValueStore(DataDir);
        Assert.Equal(1, store.GetInt("QZ_PLAYER_LAUNCH_COUNT", -1));
    }

    [XvfbFact]
    public async Task SigtermEndsAWindowedRunAsClosingTheWindowDoes()
    {
        using GameProcess.Running game = _game.StartUnderXvfb("--data-dir", DataDir, "--stats");
        await GameLog.WaitForLineAsync(DataDir, "/analytics/session-start?", game.Process, _patience);
        int pid = GameProcess.FindGame(DataDir) ?? throw new InvalidOperationException("The game's process was not found.");

        Assert.Equal(0, Kill(pid, 15));
        GameProcess.Result run = game.Wait();

        Assert.True(run.Code == 0, run.ToString());
        Assert.Matches("(?m)^stat frames [1-9][0-9]*$", run.Output);
        string log = GameLog.Read(DataDir);
        Assert.Contains("[info] Quitting on SIGTERM", log, StringComparison.Ordinal);
        Assert.Contains("/analytics/session-end?", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("> /dev/full")]
    [InlineData(">&-")]
    [InlineData("2> /dev/full")]
    [InlineData("2>&-")]
    [InlineData("> /dev/full 2> /dev/full")]
    [InlineData(">&- 2>&- <&-")]
    public void AConsoleThatIsFullOrClosedNeverStopsTheGame(string redirections)
    {
        // An unknown setting gives a warning on standard error; --stats writes standard output at exit.
        string config = Path.Combine(_game.Folder, "overlay.json");
        File.WriteAllText(config, """{ "colour": 3 }""");

        GameProcess.Result run = _game.RunWithoutDisplayRedirected(redirections, "--headless", "--frames", "30", "--stats", "--config", config, "--data-dir", DataDir);

        Assert.True(run.Code == 0, run.ToString());
        Assert.DoesNotContain("Unhandled", run.Error, StringComparison.Ordinal);

        // Nothing meant for the console went into the game's own files.
        string[] lines = GameLog.Read(DataDir).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, line => line.EndsWith("[info] QZManager : Initialize !", StringComparison.Ordinal));
        Assert.All(lines, line => Assert.Matches(LogLines.Stamped, line));
        using var store = new SqliteKeyValueStore(DataDir);
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(1, store.GetInt("QZ_PLAYER_LAUNCH_COUNT", -1));
    }

    [Fact]
    public void WithoutAGameServiceTheConsoleHoldsOnlyWarningsAndErrorsAndTheLogFileEveryLine()
    {
        GameProcess.Result run = _game.RunWithoutDisplay("--headless", "--frames", "600", "--data-dir", DataDir);

        Assert.True(run.Code == 0, run.ToString());
        string[] console = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(console, line => Assert.Matches("^\\[(warn|error)\\] ", line));
        string log = GameLog.Read(DataDir);
        foreach (string line in (string[])["[info] QZManager : Initialize !", "[info] [REQUEST] ", "[info] DOWNLOAD ERROR", "[info] Request failed (", "[info] AB Test Status: AB Sample : "])
        {
            Assert.Contains(line, log, StringComparison.Ordinal);
        }

        foreach (string line in console)
        {
            Assert.Contains(line, log, StringComparison.Ordinal);
        }
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
