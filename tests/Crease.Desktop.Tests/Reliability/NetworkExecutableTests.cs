using System.Globalization;
using Crease.Desktop.Tests.Smoke;
using Crease.DevService;

namespace Crease.Desktop.Tests.Reliability;

// The built executable, headless in a development run with the built-in player, against a development service that
// fails on purpose: every frame is produced, none takes long, the levels go on, nothing throws, and the run ends on
// time even when the service never answers (the last reports get their moment and are then given up).
public sealed class NetworkExecutableTests : IAsyncLifetime
{
    private const int FrameCount = 1800;

    private readonly GameProcess _process = new();
    private DevService.DevService _service = null!;

    public async Task InitializeAsync() =>
        _service = await DevService.DevService.StartAsync(new DevServiceOptions { Port = 0, DataDir = Path.Combine(_process.Folder, "service"), MakeClip = false });

    public async Task DisposeAsync()
    {
        await _service.DisposeAsync();
        _process.Dispose();
    }

    [Theory]
    [InlineData("silent", "Request failed (Timed out after 10 s): ")]
    [InlineData("huge", "Request failed (Response body is over the cap of 65536 bytes): ")]
    [InlineData("cut", "Request failed (The response ended prematurely, with at least ")]
    public void AHeadlessDevelopmentRunGoesOnThroughTheFault(string fault, string why)
    {
        _service.Faults = fault switch
        {
            "silent" => FaultSettings.None with { Silent = true },
            "huge" => FaultSettings.None with { Huge = true },
            _ => FaultSettings.None with { Cut = true },
        };
        string config = Path.Combine(_process.Folder, "dev.json");
        File.WriteAllText(config, $$"""{ "isDevMode": true, "developmentEndpoint": "{{_service.Endpoint}}" }""");

        GameProcess.Result run = _process.RunWithoutDisplay(
            "--headless", "--autoplay", "--seed", "7", "--dev", "--config", config, "--frames", FrameCount.ToString(CultureInfo.InvariantCulture), "--stats", "--data-dir", _process.DataDir);

        Assert.True(run.Code == 0, run.Error);
        Dictionary<string, double> stats = Stats(run.Output);
        Assert.Equal(FrameCount, stats["frames"]);
        Assert.True(stats["frame_ms_max"] < 1000.0, $"a frame took {stats["frame_ms_max"]} ms");
        Assert.DoesNotContain("[error]", run.Error, StringComparison.Ordinal);
        string log = GameLog.Read(_process.DataDir);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        Assert.Contains("[REQUEST] " + _service.Endpoint + "2/analytics/game-win?", log, StringComparison.Ordinal);
        Assert.Contains("[REQUEST] " + _service.Endpoint + "2/analytics/session-end?", log, StringComparison.Ordinal);
        Assert.NotEmpty(_service.Store.List());

        // A failure that came back within the run is logged as its two lines.
        string[] lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(
            Enumerable.Range(0, lines.Length).Where(i => lines[i].EndsWith("DOWNLOAD ERROR", StringComparison.Ordinal)),
            i => Assert.Contains("] " + why, lines[i + 1], StringComparison.Ordinal));
    }

    private static Dictionary<string, double> Stats(string output)
    {
        var stats = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = line.Split(' ');
            if (parts is ["stat", string name, string value])
            {
                stats[name] = double.Parse(value, CultureInfo.InvariantCulture);
            }
        }

        return stats;
    }
}
