/*
 * Each test plants a file, or a configuration with a repeated key, at the place `PathOf` maps to a
 * path, then runs the game headless for five frames and judges its exit code and its error output.
 * The planting comes before the run, because the game has to meet the file as it starts. Stopping
 * cases expect code 2 and a single line; the others expect code 0 and go through
 * `WarningsAndErrors`.
 */
using Crease.Desktop.Tests.Smoke;

namespace Crease.Desktop.Tests.Reliability;

// The real executable with its files replaced by what a careless desktop or a hostile user leaves there: a named
// pipe, /dev/zero behind a link, a sparse file of gigabytes, a directory. No run waits for ever or reads it
// whole: a file the game cannot do without stops it with one line naming it and exit 2; one it can make anew or
// do without gets one warning, and the game goes on.
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each theory row, so each case has its own `GameProcess`,
    /// disposed when that case ends.
    /// </summary>
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private string DataDir => _game.DataDir;

    /// <summary>
    /// No argument passes this path to the game, which has to find it by its own lookup; the
    /// expected messages then name it.
    /// </summary>
    private string UserConfig => Path.Combine(_game.Folder, "config-home", "crease", "config.json");

    /// <summary>
    /// Gives 26 rows: four places by four kinds, four for `--replay`, three for `--record` and
    /// three single ones.
    /// </summary>
    public static TheoryData<string, string> StoppingCases()
    {
        var cases = new TheoryData<string, string>();
        foreach (string place in (string[])["--config", "user config", "prefs.db", "prefs.db-wal"])
        {
            foreach (string kind in (string[])["fifo", "zero-link", "sparse", "directory"])
            {
                cases.Add(place, kind);
            }
        }

        // A recording to play, or to write (a file of gigabytes is a file like any to write over): /dev/zero to
        // play ran out of memory, a pipe to write held the start past any signal.
        foreach (string kind in (string[])["fifo", "zero-link", "sparse", "directory"])
        {
            cases.Add("--replay", kind);
        }

        foreach (string kind in (string[])["fifo", "zero-link", "directory"])
        {
            cases.Add("--record", kind);
        }

        cases.Add(".lock", "fifo");
        cases.Add(".lock", "directory");
        // Only a directory stops the game here: the other three kinds at this place are warnings,
        // covered by the next theory.
        cases.Add("device-id", "directory");
        return cases;
    }

    [Theory]
    [MemberData(nameof(StoppingCases))]
    public void AFileTheGameCannotDoWithoutStopsItWithOneLineNamingIt(string place, string kind)
    {
        string path = PathOf(place);
        HostileFiles.Make(kind, path);
        // A place starting with `--` is also the option's name, so `--config` becomes the two
        // arguments `--config` and its path. Other places add nothing.
        string[] args = place.StartsWith("--", StringComparison.Ordinal) ? [place, path] : [];

        GameProcess.Result run = _game.RunWithoutDisplay(["--headless", "--frames", "5", "--data-dir", DataDir, .. args]);

        Assert.True(run.Code == 2, run.ToString());
        // Dropping empty entries removes the piece after the final line break. Nothing is filtered
        // here, so even the line `WarningsAndErrors` lets through would fail the case.
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The last arm is the sparse file; its text stops before the limit, which the message goes
        // on to state.
        string what = kind switch
        {
            "fifo" => "not a regular file but a named pipe",
            "zero-link" => "not a regular file but a character device",
            "directory" => "not a regular file but a directory",
            _ => "larger than the",
        };
        // The last arm serves `prefs.db` and `prefs.db-wal`. The expected text is only a prefix,
        // hence the parenthesis left open for configurations.
        string expected = place switch
        {
            "--config" or "user config" => "crease: Configuration error in " + path + ": cannot be read (" + what,
            "--replay" => "crease: the recording " + path + " cannot be played: cannot be read: " + what,
            "--record" => "crease: the recording " + path + " cannot be written: " + what,
            ".lock" => "crease: the data folder " + DataDir + " cannot be created or written: " + path + " is " + what,
            "device-id" => "crease: the device id in " + DataDir + " cannot be read or written: " + path + " is " + what,
            _ => "crease: The key-value store's file " + path + " is " + what,
        };
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("device-id", "fifo", "[warn] The device id {0} is not a regular file but a named pipe; a new one is made.")]
    [InlineData("device-id", "zero-link", "[warn] The device id {0} is not a regular file but a character device; a new one is made.")]
    [InlineData("device-id", "sparse", "[warn] The device id {0} is larger than the 4 KiB a file of its kind may have (2147483648 bytes or more); a new one is made.")]
    [InlineData("logs/crease.log", "fifo", "[warn] The log file {0} cannot be written (not a regular file but a named pipe); the game runs without it.")]
    [InlineData("logs/crease.log", "zero-link", "[warn] The log file {0} cannot be written (not a regular file but a character device); the game runs without it.")]
    [InlineData("logs/crease.log", "directory", "[warn] The log file {0} cannot be written (not a regular file but a directory); the game runs without it.")]
    [InlineData("sdk-calls.ndjson", "fifo", "[warn] [AnalyticsSDK] cannot write {0} (not a regular file but a named pipe); SDK calls are logged only")]
    [InlineData("sdk-calls.ndjson", "zero-link", "[warn] [AnalyticsSDK] cannot write {0} (not a regular file but a character device); SDK calls are logged only")]
    [InlineData("sdk-calls.ndjson", "directory", "[warn] [AnalyticsSDK] cannot write {0} (not a regular file but a directory); SDK calls are logged only")]
    public void AFileTheGameCanMakeAnewOrDoWithoutIsOneWarning(string place, string kind, string warning)
    {
        string path = PathOf(place);
        HostileFiles.Make(kind, path);

        GameProcess.Result run = _game.RunWithoutDisplay("--headless", "--frames", "5", "--data-dir", DataDir);

        Assert.True(run.Code == 0, run.ToString());
        // Compares the whole list, so a second warning or any other stray line fails too.
        Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, warning, path)], WarningsAndErrors(run.Error));
        // The read ends only if the pipe or endless device was really replaced by a regular file.
        if (place == "device-id")
        {
            Assert.Matches("^[0-9a-f]{32}\n$", File.ReadAllText(path));
        }
    }

    [Fact]
    public void AnOversizedLogFileIsRotatedAway()
    {
        HostileFiles.Make("sparse", GameLog.Path(DataDir));

        GameProcess.Result run = _game.RunWithoutDisplay("--headless", "--frames", "5", "--data-dir", DataDir);

        Assert.True(run.Code == 0, run.ToString());
        Assert.Empty(WarningsAndErrors(run.Error));
        // The size, under 1 MiB, is checked before the text is read, so a log left at gigabytes
        // fails here without being loaded.
        Assert.True(new FileInfo(GameLog.Path(DataDir)).Length < 1 << 20);
        Assert.Contains("QZManager : Initialize !", File.ReadAllText(GameLog.Path(DataDir)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Columns count from 1 and point at the second key's opening quote: in the first row `{` is
    /// column 1, `false` spans 15 to 19, and the quote is 22. The third row repeats its key inside
    /// a nested object.
    /// </summary>
    [Theory]
    [InlineData("--config", "{\"isDevMode\": false, \"isDevMode\": true}", "line 1, column 22: the key \"isDevMode\" is given twice")]
    [InlineData("user config", "{\"isDevMode\": false, \"isDevMode\": true}", "line 1, column 22: the key \"isDevMode\" is given twice")]
    [InlineData("user config", "{\n  \"ABSample\": [\"a\"],\n  \"inner\": { \"k\": 1, \"k\": 2 }\n}", "line 3, column 22: the key \"k\" is given twice")]
    public void AConfigurationWithAKeyGivenTwiceStopsWithOneLine(string place, string text, string reason)
    {
        string path = PathOf(place);
        // `WriteAllText` creates no folders, and the user configuration lies two levels down.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        string[] args = place.StartsWith("--", StringComparison.Ordinal) ? [place, path] : [];

        GameProcess.Result run = _game.RunWithoutDisplay(["--headless", "--frames", "5", "--data-dir", DataDir, .. args]);

        Assert.True(run.Code == 2, run.ToString());
        Assert.Equal("crease: Configuration error in " + path + ": " + reason, Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// Drops one known line by exact match and keeps everything else, whatever its prefix.
    /// </summary>
    private static string[] WarningsAndErrors(string console) =>
        console.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(line => line != "[warn] [GameUtils][CONFIG][SocialSDK] not init")
            .ToArray();

    /// <summary>
    /// Any place not named here is taken as a path relative to the data folder, such as
    /// `logs/crease.log`.
    /// </summary>
    private string PathOf(string place) => place switch
    {
        "--config" => Path.Combine(_game.Folder, "overlay.json"),
        "--replay" or "--record" => Path.Combine(_game.Folder, "session.replay"),
        "user config" => UserConfig,
        _ => Path.Combine(DataDir, place),
    };
}
