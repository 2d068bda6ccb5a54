/*
 * Checks that a data folder serves one running game at a time, that a refused copy leaves the
 * folder's log and launch count alone, and that a killed game does not keep the folder locked. The
 * process tests start a first copy with a frame count it will not reach, wait for a line in its
 * log, then run a second copy to its end and examine exit code and output. The first copy is
 * killed in a finally block, and only then is the store opened to read the launch count. A last
 * test takes and releases `DataFolderLock` within the test process.
 */
using System.Diagnostics;
using System.Text;
using Crease.Engine.Storage;

namespace Crease.Desktop.Tests;

// Two copies of the built executable on one data folder.
public sealed class SingleInstanceTests : IDisposable
{
    /// <summary>
    /// Limits each single wait, not a whole test.
    /// </summary>
    private static readonly TimeSpan _timeout = TimeSpan.FromMinutes(1);

    private readonly string _folder = Directory.CreateTempSubdirectory("crease-lock-").FullName;

    private string DataDir => Path.Combine(_folder, "data");

    /// <summary>
    /// Runs after the test's finally block has ended the first copy, so no game is still writing
    /// into the folder being deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task ASecondCopyStopsWithOneLineAndAKilledFirstDoesNotBlockTheNext()
    {
        var firstError = new StringBuilder();
        using Process first = Start("--headless", "--frames", "100000000", "--data-dir", DataDir);
        // The handler runs on another thread, hence the lock. At the end of the stream `e.Data` is
        // null, which appends just an empty line.
        first.ErrorDataReceived += (_, e) =>
        {
            lock (firstError)
            {
                firstError.AppendLine(e.Data);
            }
        };
        // Both pipes are drained although standard output is not used: a full pipe would block the
        // first copy and it would stop making progress.
        first.BeginErrorReadLine();
        first.BeginOutputReadLine();
        try
        {
            // The second copy may start only once the first is known to be up; otherwise the two
            // would race for the folder and either could be the one refused.
            await GameLog.WaitForLineAsync(DataDir, "QZManager : Initialize !", first, _timeout);
            // The first copy may go on logging, so the later check asks only that the log still
            // begins with this text. A second copy that truncated or replaced the log would break
            // that.
            string logBefore = ReadShared(Path.Combine(DataDir, "logs", "crease.log"));

            (int code, string output, string error) = await RunAsync("--headless", "--frames", "5", "--data-dir", DataDir);

            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Equal("crease: the game is already running with data folder " + DataDir, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.False(first.HasExited, "the first copy stopped: " + firstError);
            string logAfter = ReadShared(Path.Combine(DataDir, "logs", "crease.log"));
            Assert.StartsWith(logBefore, logAfter, StringComparison.Ordinal);
            Assert.DoesNotContain("already running", logAfter, StringComparison.Ordinal);
        }
        finally
        {
            // Process.Kill is SIGKILL on Unix: the lock file stays behind, its lock goes with the process.
            first.Kill(entireProcessTree: true);
            // Waiting for the real end matters: the assertions below open the store and start
            // another copy, which need the first one gone.
            await first.WaitForExitAsync().WaitAsync(_timeout);
        }

        // The file outlives the killed process, so the third run shows that its mere existence
        // does not count as a lock.
        Assert.True(File.Exists(Path.Combine(DataDir, DataFolderLock.FileName)));
        // The first copy counted one launch and the refused one none; the third run below raises
        // the count to 2.
        Assert.Equal(1, LaunchCount());

        (int third, string _, string thirdError) = await RunAsync("--headless", "--frames", "5", "--data-dir", DataDir);
        Assert.True(third == 0, thirdError);
        Assert.Equal(2, LaunchCount());
    }

    /// <summary>
    /// The remaining combination, locking on in both copies, is what the test above runs. The mixed
    /// cases show that the lock works between a copy that has .NET's locking and one that has not.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public async Task ASecondCopyIsStoppedAlsoWithDotNetsFileLockingSwitchedOff(bool firstOff, bool secondOff)
    {
        using Process first = Start(firstOff, "--headless", "--frames", "100000000", "--data-dir", DataDir);
        first.BeginErrorReadLine();
        first.BeginOutputReadLine();
        try
        {
            await GameLog.WaitForLineAsync(DataDir, "QZManager : Initialize !", first, _timeout);

            (int code, string output, string error) = await RunAsync(secondOff, "--headless", "--frames", "5", "--data-dir", DataDir);

            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Equal("crease: the game is already running with data folder " + DataDir, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.False(first.HasExited, "the first copy stopped");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync().WaitAsync(_timeout);
        }

        Assert.Equal(1, LaunchCount());
    }

    [Fact]
    public void TheLockIsHeldUntilDisposedAndCanBeTakenAgain()
    {
        Directory.CreateDirectory(DataDir);
        // The second attempt comes from the same process while the first lock is held and must
        // still get null. Leaving the block releases it.
        using (DataFolderLock? held = DataFolderLock.TryTake(DataDir))
        {
            Assert.NotNull(held);
            Assert.Null(DataFolderLock.TryTake(DataDir));
        }

        using DataFolderLock? again = DataFolderLock.TryTake(DataDir);
        Assert.NotNull(again);
    }

    private static string ReadShared(string path)
    {
        // The running game has the log open for writing. Sharing write access is needed here,
        // since `File.ReadAllText` shares only reading and could be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private int LaunchCount()
    {
        using var store = new SqliteKeyValueStore(DataDir);
        // The default of -1 keeps a missing key apart from a stored 0. The store is closed on
        // return, before a test starts the next copy.
        return store.GetInt("QZ_PLAYER_LAUNCH_COUNT", -1);
    }

    private Task<(int Code, string Output, string Error)> RunAsync(params string[] args) => RunAsync(false, args);

    private async Task<(int Code, string Output, string Error)> RunAsync(bool lockingOff, params string[] args)
    {
        using Process process = Start(lockingOff, args);
        // Both reads start before the wait, so a child that fills one pipe cannot stall and turn
        // into a timeout.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(_timeout);
        }
        catch (TimeoutException)
        {
            // `WaitAsync` gives up only the waiting, not the process, so the child has to be
            // killed before the exception goes on.
            process.Kill(entireProcessTree: true);
            throw;
        }

        return (process.ExitCode, await output, await error);
    }

    private Process Start(params string[] args) => Start(false, args);

    // With lockingOff, .NET's own lock for unshared files is switched off, as DOTNET_SYSTEM_IO_DISABLEFILELOCKING=1 does.
    private Process Start(bool lockingOff, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crease.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Keep the user's own settings and data out of the run.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config-home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "data-home");
        if (lockingOff)
        {
            // Set for this child alone, so the two copies of one test can differ.
            start.Environment["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1";
        }

        return Process.Start(start)!;
    }
}
