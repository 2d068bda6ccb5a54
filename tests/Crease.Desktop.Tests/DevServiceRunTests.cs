/*
 * Starts the development service in the test process, points a game run at it through a
 * configuration file, and then reads the requests the service has recorded. InitializeAsync must
 * finish before a test body runs, because the configuration is written with the service's
 * endpoint. Run plays the game to its end before the records are read, and Report and Parameters
 * turn each recorded request into short text that can be compared. The service and the game keep
 * their data in separate folders under one temporary folder.
 */
using System.Globalization;
using Crease.DevService;

namespace Crease.Desktop.Tests;

// A development run of the built-in player against the development service, in-process: what the game reports
// is read where it arrives, in the service's records.
public sealed class DevServiceRunTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-devrun-").FullName;
    private DevService.DevService _service = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known only from _service.Endpoint
    /// after the start.
    /// </summary>
    public async Task InitializeAsync() =>
        _service = await DevService.DevService.StartAsync(new DevServiceOptions { Port = 0, DataDir = Path.Combine(_folder, "service"), MakeClip = false });

    public async Task DisposeAsync()
    {
        // The service goes first, since its data folder lies inside the one deleted next.
        await _service.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ADevelopmentRunReportsTheSessionAndEveryLevelInOrder()
    {
        string config = Path.Combine(_folder, "dev.json");
        // With two dollar signs only doubled braces are filled in, so the single ones stay as the
        // braces of the JSON object.
        File.WriteAllText(config, $$"""{ "isDevMode": true, "developmentEndpoint": "{{_service.Endpoint}}" }""");

        (int code, string errors) = Run("--dev", "--config", config, "--headless", "--autoplay", "--frames", "1800", "--seed", "7");
        Assert.True(code == 0, errors);

        // The session's and the levels' reports, in arrival order (rewarded videos of the big gift come between).
        List<string> all = [.. _service.Store.List().Where(r => r.Path.StartsWith("/v2/analytics/", StringComparison.Ordinal)).Select(Report)];
        // Other analytics reports, such as ads-rewarded-show, may arrive between these, so they
        // are dropped before the order is compared.
        List<string> reports = [.. all.Where(r => r.StartsWith("session-", StringComparison.Ordinal) || r.StartsWith("game-", StringComparison.Ordinal))];
        Assert.True(reports.Count >= 6, string.Join(", ", all));
        Assert.Equal(["session-start", "game-start 1", "game-win 1 0", "game-start 2", "game-win 2 0", "game-start 3"], reports.Take(6));
        Assert.Equal("session-end", reports[^1]);
        Assert.Contains("ads-rewarded-show", all);

        // Every record carries the game's and the device's identification.
        Dictionary<string, string> first = Parameters(_service.Store.List()[0].Query);
        // The keys come out in the order Parameters added them, as nothing is removed, so this
        // checks the order within the query too.
        Assert.Equal(["game_key", "game_version", "game_ab_testing", "device_platform", "device_key", "device_advertising_id"], first.Keys.Take(6));
        Assert.Equal("2", first["device_platform"]);
        Assert.Equal(File.ReadAllText(Path.Combine(_folder, "game", "device-id")).Trim(), first["device_key"]);
        Assert.Equal("", first["device_advertising_id"]);
        Assert.Contains(_service.Store.List(), r => r.Path == "/v2/ads/request");
    }

    [Fact]
    public void WithoutTheDevelopmentBuildTheDevelopmentSwitchIsRefusedAndNothingReachesTheService()
    {
        string config = Path.Combine(_folder, "dev.json");
        File.WriteAllText(config, $$"""{ "isDevMode": true, "developmentEndpoint": "{{_service.Endpoint}}" }""");

        (int code, string errors) = Run("--config", config, "--headless", "--frames", "30");

        // The refused switch is no error for the run: it still ends with code 0 and only logs the
        // message checked below.
        Assert.True(code == 0, errors);
        Assert.Empty(_service.Store.List());
        Assert.Contains("[GameUtils][CONFIG] isDevMode is set but this is not a development build (--dev)", errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Path "/v2/analytics/game-win" with level=1 and score=0 becomes "game-win 1 0"; a missing
    /// level or score is left out. The path must start with that prefix, which the caller's filter
    /// ensures, as it is cut off by length.
    /// </summary>
    private static string Report(RecordedRequest request)
    {
        Dictionary<string, string> query = Parameters(request.Query);
        string action = request.Path["/v2/analytics/".Length..];
        string level = query.TryGetValue("level", out string? l) ? " " + l : "";
        string score = query.TryGetValue("score", out string? s) ? " " + s : "";
        return action + level + score;
    }

    private static Dictionary<string, string> Parameters(string query)
    {
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            // The pair is split at its first '=' and unescaped only afterwards, so an escaped '&'
            // or '=' stays part of its name or value. A pair must contain an '=', and a repeated
            // name keeps its last value.
            parameters[Uri.UnescapeDataString(pair[..equals])] = Uri.UnescapeDataString(pair[(equals + 1)..]);
        }

        return parameters;
    }

    private (int Code, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);
        string[] all = [.. args, "--data-dir", Path.Combine(_folder, "game")];
        // This local function hides the Environment class within the method, hence the System
        // prefix on the PATH line.
        string? Environment(string variable) => variable switch
        {
            "HOME" => Path.Combine(_folder, "home"),
            "PATH" => System.Environment.GetEnvironmentVariable("PATH"),
            _ => null,
        };

        int code = Program.Run(all, output, error, Environment, AppContext.BaseDirectory);
        return (code, error.ToString());
    }
}
