/*
 * Starts the built Crease.dll in a process of its own and checks what can be seen from outside:
 * the exit code, the two output streams, and the log, device id and store in the data folder. Run
 * waits for the process to end and returns a Result, and only then do the tests read the files or
 * open the store through LaunchCount. The refused starts tested here end with code 2 and a line on
 * the error stream that begins with "crease: ".
 */
using System.Diagnostics;
using Crease.Engine.Storage;

namespace Crease.Desktop.Tests;

// Runs the built executable as a player's machine would, in a fresh data folder.
public sealed class ExecutableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-exe-").FullName;

    /// <summary>
    /// Only the parent folder exists when a test begins; the game has to create this one itself.
    /// </summary>
    private string DataDir => Path.Combine(_folder, "data");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AHeadlessRunCountsTheLaunchKeepsTheDeviceIdAndLogs()
    {
        Result first = Run("--headless", "--frames", "120", "--data-dir", DataDir);
        Assert.True(first.Code == 0, first.ToString());
        Assert.Equal(1, LaunchCount());
        string deviceId = File.ReadAllText(Path.Combine(DataDir, "device-id"));
        string log = File.ReadAllText(Path.Combine(DataDir, "logs", "crease.log"));
        Assert.Contains("[info] QZManager : Initialize !", log, StringComparison.Ordinal);

        Result second = Run("--headless", "--frames", "120", "--data-dir", DataDir, "--seed", "3");
        Assert.True(second.Code == 0, second.ToString());
        Assert.Equal(2, LaunchCount());
        Assert.Equal(deviceId, File.ReadAllText(Path.Combine(DataDir, "device-id")));
        // Two matches mean that the second run added to the log rather than replacing it.
        Assert.Equal(2, CountOf(File.ReadAllText(Path.Combine(DataDir, "logs", "crease.log")), "QZManager : Initialize !"));
    }

    [Fact]
    public void StatsArePrintedAtExitOnePerLine()
    {
        Result run = Run("--headless", "--frames", "30", "--data-dir", DataDir, "--stats");
        Assert.True(run.Code == 0, run.ToString());
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string[] names = ["frames", "first_frame_ms", "first_game_frame_ms", "frame_ms_p50", "frame_ms_p99", "frame_ms_max", "heap_mb", "alloc_bytes_per_frame", "sounds_played", "jit_frames", "jit_last_frame"];
        // Names are compared as a sequence, so adding, removing or moving a figure in the printed
        // statistics means changing the list above.
        Assert.Equal(names, Array.ConvertAll(lines, l => l.Split(' ')[1]));
        Assert.Equal("stat frames 30", lines[0]);
        // Values are plain non-negative numbers with a dot for decimals: no sign, exponent, unit
        // or comma passes.
        Assert.All(lines, l => Assert.Matches(@"^stat [a-z0-9_]+ [0-9]+(\.[0-9]+)?$", l));
    }

    [Fact]
    public void ABadConfigurationStopsWithOneLineNamingFileLineAndColumn()
    {
        string config = Path.Combine(_folder, "config.json");
        // The number 1 stands where true or false belongs, on the second line of the text, which
        // is the line the message has to name.
        File.WriteAllText(config, "{\n  \"isDevMode\": 1\n}\n");
        Result run = Run("--headless", "--frames", "5", "--data-dir", DataDir, "--config", config);
        Assert.Equal(2, run.Code);
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("crease: Configuration error in " + config + ": line 2, column", line, StringComparison.Ordinal);
    }

    [Fact]
    public void TheUsersConfigurationIsLaidOverTheShippedOneWithAWarningForUnknownFields()
    {
        // This is the path under the XDG_CONFIG_HOME that Run sets, so the game finds the file
        // without --config.
        string config = Path.Combine(_folder, "config-home", "crease", "config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.WriteAllText(config, "{ \"isDevMode\": true, \"colour\": 3 }");
        Result run = Run("--headless", "--frames", "5", "--data-dir", DataDir);
        Assert.True(run.Code == 0, run.ToString());
        // Only colour is listed, because isDevMode is a known setting.
        Assert.Contains("[warn] [GameUtils][CONFIG] " + config + ": unknown settings ignored: colour", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedStopsWithOneLine()
    {
        // A regular file stands where a parent folder is needed, so the data folder below it
        // cannot be created, whatever the user's permissions.
        string blocked = Path.Combine(_folder, "file");
        File.WriteAllText(blocked, "");
        Result run = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(blocked, "data"));
        Assert.Equal(2, run.Code);
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("crease: the data folder " + Path.Combine(blocked, "data") + " cannot be created or written", line, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadCommandLineStopsWithTheReasonAndAHint()
    {
        Result run = Run("--frames", "x");
        Assert.Equal(2, run.Code);
        Assert.Equal(["crease: --frames expects a whole number 1 or more, not \"x\"", CommandLine.Hint], run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The reason and the hint go to the error stream only.
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// Removes each occurrence and divides the lost length by the part's: "abab" without "ab" loses
    /// 4 characters, and 4 / 2 = 2. The part must not be empty, as Replace throws on that.
    /// </summary>
    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    private int LaunchCount()
    {
        using var store = new SqliteKeyValueStore(DataDir);
        // The fallback of -1 tells a count that was never stored from a stored zero.
        return store.GetInt("QZ_PLAYER_LAUNCH_COUNT", -1);
    }

    private Result Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crease.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Keep the user's own settings and data out of the run.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config-home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "data-home");
        using Process process = Process.Start(start)!;
        // Both streams are read at the same time and before the wait. If one were left unread, its
        // pipe could fill up, and the game would block on writing while the test waited for it to
        // exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The whole process tree is ended, so that a hung run does not outlive its test and
            // keep using the folder that Dispose deletes.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The executable did not exit: crease " + string.Join(' ', args));
        }

        process.WaitForExit();
        return new Result(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    /// <summary>
    /// As a record it prints its code and both streams in ToString, which the tests use as their
    /// failure message.
    /// </summary>
    private sealed record Result(int Code, string Output, string Error);
}
