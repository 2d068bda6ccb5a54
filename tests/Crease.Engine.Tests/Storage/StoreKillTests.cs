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
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Crease.StoreWriter.dll"));
        start.ArgumentList.Add(folder.Path);

        int lastSeen = 0;
        using (Process writer = Process.Start(start)!)
        {
            try
            {
                // Read a few progress lines, each printed after its write returned, then kill mid-write.
                while (lastSeen < 1000)
                {
                    string? line = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    Assert.NotNull(line);
                    lastSeen = int.Parse(line, CultureInfo.InvariantCulture);
                }
            }
            finally
            {
                writer.Kill(entireProcessTree: true);
                Assert.True(writer.WaitForExit(10_000));
            }
        }

        using var store = new SqliteKeyValueStore(folder.Path);
        int counter = store.GetInt("counter");
        Assert.Null(store.MovedAsidePath);
        Assert.True(counter >= lastSeen, $"stored {counter}, but {lastSeen} had been committed");
        float half = store.GetFloat("half");
        Assert.True(half == counter / 2f || half == (counter - 1) / 2f, $"counter {counter}, half {half}");
    }
}
