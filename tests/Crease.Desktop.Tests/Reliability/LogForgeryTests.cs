using System.Text.RegularExpressions;
using Crease.Desktop.Tests.Smoke;
using Crease.Engine.Storage;

namespace Crease.Desktop.Tests.Reliability;

// Text from outside the game reaches its log through many call sites: a stored A/B sample, a --sample value, the
// name of an unknown setting, an endpoint. Whichever carries a line break, no line of its own appears in
// crease.log or on the console; a stored sample of 10 MB is
// refused in one line (it would travel in every request) and leaves the whole log small.
public sealed class LogForgeryTests : IDisposable
{
    private const string Forged = "2027-01-01T00:00:00.000Z [error] forged";

    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    private string DataDir => _game.DataDir;

    [Theory]
    [InlineData("stored sample")]
    [InlineData("--sample")]
    [InlineData("setting name")]
    [InlineData("endpoint")]
    public void TextWithALineBreakNeverForgesALine(string place)
    {
        string config = Path.Combine(_game.Folder, "overlay.json");
        List<string> args = ["--headless", "--frames", "120", "--data-dir", DataDir];
        switch (place)
        {
            case "stored sample":
                using (var store = new SqliteKeyValueStore(DataDir))
                {
                    store.SetString("QZ_PLAYER_SAMPLE", "x\n" + Forged);
                }

                break;
            case "--sample":
                args.AddRange(["--dev", "--sample", "x\n" + Forged]);
                break;
            case "setting name":
                File.WriteAllText(config, """{ "colour\n2027-01-01T00:00:00.000Z [error] forged": 3 }""");
                args.AddRange(["--config", config]);
                break;
            default:
                File.WriteAllText(config, """{ "productionEndpoint": "http://127.0.0.1:9/v\n2027-01-01T00:00:00.000Z [error] forged" }""");
                args.AddRange(["--config", config]);
                break;
        }

        GameProcess.Result run = _game.RunWithoutDisplay([.. args]);

        Assert.True(run.Code == 0, run.ToString());
        string[] log = GameLog.Read(DataDir).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(log, line => line.Contains("\\u000a" + Forged, StringComparison.Ordinal));
        Assert.All(log, line => Assert.Matches(LogLines.Stamped, line));
        Assert.DoesNotContain(log, line => line.StartsWith(Forged, StringComparison.Ordinal));
        Assert.All(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches("^\\[(warn|error)\\] ", line));
    }

    [Fact]
    public void AStoredSampleOfTenMegabytesLeavesTheLogSmall()
    {
        using (var store = new SqliteKeyValueStore(DataDir))
        {
            store.SetString("QZ_PLAYER_SAMPLE", new string('s', 10 << 20));
        }

        GameProcess.Result run = _game.RunWithoutDisplay("--headless", "--frames", "300", "--data-dir", DataDir);

        Assert.True(run.Code == 0, run.ToString());
        string text = GameLog.Read(DataDir);
        Assert.Contains("the stored sample is 10485760 characters long", text, StringComparison.Ordinal);
        Assert.DoesNotContain(new string('s', 4096), text, StringComparison.Ordinal);
        Assert.True(text.Length < 1 << 20, $"the log holds {text.Length} characters");
        Assert.All(text.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.True(line.Length < 4096 + 128, $"a line of {line.Length} characters"));
        Assert.True(Regex.Count(text, "\n") < 1000);
    }
}
