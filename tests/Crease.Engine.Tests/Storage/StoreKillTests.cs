/*
 * Checks that committed values survive the sudden death of the process that wrote them. A separate
 * writer process stores a rising counter and prints each value once written; the helper reads
 * those lines up to a limit and kills it. The test then opens the same folder and compares the
 * stored values with the last one printed.
 */
using System.Diagnostics;
using System.Globalization;
using Crease.Engine.Storage;

namespace Crease.Engine.Tests.Storage;

public sealed class StoreKillTests
{
    [Fact]
    public async Task A_process_killed_while_writing_leaves_its_last_committed_value()
    {
        using var folder = new TempFolder();
        int lastSeen = await WriteUntilKilled(folder, batch: false);

        using var store = new SqliteKeyValueStore(folder.Path);
        int counter = store.GetInt("counter");
        Assert.Null(store.MovedAsidePath);
        // The writer keeps going between its last line read here and the kill, so the file may be
        // ahead of lastSeen but never behind it.
        Assert.True(counter >= lastSeen, $"stored {counter}, but {lastSeen} had been committed");
        float half = store.GetFloat("half");
        // The two values are written separately, so the kill can fall between them. With counter
        // at 1001, half is 500.5, or still 500 from the round before.
        Assert.True(half == counter / 2f || half == (counter - 1) / 2f, $"counter {counter}, half {half}");
    }

    // Two single writes are torn apart by such a kill now and then (one kill in a few); a batch never is.
    [Theory]
    [InlineData(700)]
    [InlineData(1000)]
    [InlineData(1500)]
    [InlineData(1900)]
    [InlineData(2300)]
    public async Task A_process_killed_while_writing_batches_leaves_a_whole_batch(int killAfter)
    {
        using var folder = new TempFolder();
        int lastSeen = await WriteUntilKilled(folder, batch: true, killAfter);

        using var store = new SqliteKeyValueStore(folder.Path);
        int counter = store.GetInt("counter");
        Assert.Null(store.MovedAsidePath);
        Assert.True(counter >= lastSeen, $"stored {counter}, but {lastSeen} had been committed");
        Assert.Equal(-counter, store.GetInt("negated"));
    }

    private static async Task<int> WriteUntilKilled(TempFolder folder, bool batch, int killAfter = 1000)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crease.StoreWriter.dll"));
        start.ArgumentList.Add(folder.Path);
        if (batch)
        {
            start.ArgumentList.Add("batch");
        }

        int lastSeen = 0;
        using (Process writer = Process.Start(start)!)
        {
            try
            {
                // Read a few progress lines, each printed after its write returned, then kill mid-write.
                while (lastSeen < killAfter)
                {
                    // The time limit turns a hung writer into a failure, and a null line means
                    // that it ended early.
                    string? line = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    Assert.NotNull(line);
                    lastSeen = int.Parse(line, CultureInfo.InvariantCulture);
                }
            }
            finally
            {
                // In a finally block, so that a failed read cannot leave the writer running with
                // the database open.
                writer.Kill(entireProcessTree: true);
                Assert.True(writer.WaitForExit(10_000));
            }
        }

        return lastSeen;
    }
}
