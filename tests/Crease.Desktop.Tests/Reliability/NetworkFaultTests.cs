using System.Net;
using System.Net.Sockets;
using Crease.DevService;

namespace Crease.Desktop.Tests.Reliability;

// The game against a development service that fails on purpose, switched at its /control route: the frames go on,
// each failure of the ad fetch is logged as a download error (or as a reply that is no ad record) and tried again a
// second later, nothing is opened that is not a web page, and nothing throws.
public sealed class NetworkFaultTests : IAsyncLifetime
{
    private static readonly int Second = NetworkGame.Frames(1f);

    private readonly string _folder = Directory.CreateTempSubdirectory("crease-netfault-").FullName;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private DevService.DevService _service = null!;

    // How the service fails, and the two lines the game logs for each failed fetch (the download error with the
    // body the service sent, then why), or, for a reply read but unusable, the start of the one warning.
    public static TheoryData<string, string?, string> Failures => new()
    {
        { "fail-status=503", "DOWNLOAD ERRORdevservice fault: status 503", "Request failed (HTTP 503 Service Unavailable): " },
        { "fail-status=404", "DOWNLOAD ERRORdevservice fault: status 404", "Request failed (HTTP 404 Not Found): " },
        { "huge=on", "DOWNLOAD ERROR", "Request failed (Response body is over the cap of 65536 bytes): " },
        { "cut=on", "DOWNLOAD ERROR", "Request failed (The response ended prematurely, with at least " },
        { "refused", "DOWNLOAD ERROR", "Request failed (Connection refused" },
        { "malformed=on", null, "[GAMEUTILS] the ad reply is not an ad record: " },
    };

    public async Task InitializeAsync() =>
        _service = await DevService.DevService.StartAsync(new DevServiceOptions { Port = 0, DataDir = Path.Combine(_folder, "service"), MakeClip = false });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _service.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task AFailedAdFetchIsLoggedAsTheRulesSayAndTriedAgainEverySecond(string fault, string? downloadError, string why)
    {
        string endpoint = fault == "refused" ? DeadEndpoint() : _service.Endpoint;
        if (fault != "refused")
        {
            await Control(fault);
        }

        using var game = new NetworkGame(endpoint);
        await game.StepSettled(Second * 3 + Second / 2);

        // A fetch at the start, then one a second after each failure (its answer takes a frame to come back).
        int fetches = game.LogLines.Messages.Count(m => m.StartsWith("[REQUEST] " + endpoint + "2/ads/request?", StringComparison.Ordinal));
        Assert.Equal(4, fetches);
        Assert.Equal(fault == "refused" ? 0 : fetches, Fetches().Count);
        Assert.Empty(game.Faults);
        Assert.False(game.AdShown);
        Assert.Null(game.Ads.ad);
        Assert.Empty(game.Video.Urls);
        Assert.Empty(game.Openers);
        if (downloadError is null)
        {
            Assert.Empty(game.Failures);
            Assert.Equal(4, game.Warnings.Count());
            Assert.All(game.Warnings, w => Assert.StartsWith(why, w, StringComparison.Ordinal));
            return;
        }

        // One failure logged per fetch; the reports, sent without a callback, fail unheard.
        Assert.Equal(4, game.Failures.Count);
        Assert.All(game.Failures, f =>
        {
            Assert.Equal(downloadError, f.Line);
            Assert.StartsWith(why, f.Why, StringComparison.Ordinal);
            Assert.Contains(NetworkGame.RequestPath + "?", f.Why, StringComparison.Ordinal);
        });
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public async Task AServiceThatNeverAnswersHoldsNoFrameAndEachRequestEndsAfterTenSeconds()
    {
        await Control("silent=on");
        using var game = new NetworkGame(_service.Endpoint);

        // A frame that waited on the service would never end: the held request ends only when the clock moves.
        // The ad fetch is sent beside the report the service holds, not behind it.
        await Task.Run(() => game.Step(NetworkGame.Frames(10f) - 1)).WaitAsync(TimeSpan.FromMinutes(1));
        await Until(() => _service.Store.List().Count > 1);
        Assert.Equal(["/v2/ads/request", "/v2/analytics/session-start"], _service.Store.List().Select(r => r.Path).Order());
        Assert.Empty(game.Failures);
        Assert.True(game.LongestFrameSeconds < 1.0, $"a frame took {game.LongestFrameSeconds:0.000} s");

        // At ten seconds both give up: the ad fetch is a failure logged once, and tried again a second later.
        await Task.Run(() =>
        {
            for (int i = 0; i < NetworkGame.Frames(5f) && game.Failures.Count == 0; i++)
            {
                game.Step();
            }
        }).WaitAsync(TimeSpan.FromMinutes(1));
        (string line, string why) = Assert.Single(game.Failures);
        Assert.Equal("DOWNLOAD ERROR", line);
        Assert.StartsWith("Request failed (Timed out after 10 s): " + _service.Endpoint + "2/ads/request?", why, StringComparison.Ordinal);
        Assert.Empty(game.Faults);
        Assert.False(game.AdShown);

        // Once the service answers again, the next fetch brings the ad.
        await Control("reset=1");
        game.Step(NetworkGame.Frames(10f));
        await game.StepSettled(Second * 2);
        Assert.True(game.AdShown);
        Assert.Empty(game.Faults);
        Assert.True(game.LongestFrameSeconds < 1.0, $"a frame took {game.LongestFrameSeconds:0.000} s");
    }

    [Fact]
    public async Task ASlowAnswerWithinTheTimeOutIsUsedAndItsStorePageOpensOnTheTap()
    {
        await Control("silent=on");
        using var game = new NetworkGame(_service.Endpoint);
        game.Step(NetworkGame.Frames(5f));
        Assert.False(game.AdShown);

        await Control("silent=off");
        await game.StepSettled(Second);

        Assert.True(game.AdShown);
        Assert.Equal(AdRecord.PromotedName, game.Ads.nameGame.Content);
        Assert.Equal([_service.BaseUrl + DevService.DevService.ClipRoute], game.Video.Urls);
        Assert.Empty(game.Failures);

        game.Host.Tap(game.Ads.button);
        System.Diagnostics.ProcessStartInfo opener = Assert.Single(game.Openers);
        Assert.Equal([DevServiceOptions.DefaultAdLink], opener.ArgumentList);
        Assert.False(opener.UseShellExecute);
        Assert.False(game.AdShown);
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/store/fold-it")]
    [InlineData("--help")]
    [InlineData("-a")]
    [InlineData("")]
    [InlineData("https://user@example.com/store")]
    [InlineData("https://example.com/store\n--help")]
    [InlineData("ftp://127.0.0.1/game")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    public async Task AnAdWhoseLinkIsNoWebAddressShowsButItsTapOpensNothing(string link)
    {
        await Control("link=" + Uri.EscapeDataString(link));
        using var game = new NetworkGame(_service.Endpoint);
        await game.StepSettled(3);
        Assert.True(game.AdShown);

        game.Host.Tap(game.Ads.button);
        await game.StepSettled(2);

        Assert.Empty(game.Openers);
        Assert.False(game.AdShown);
        Assert.Empty(game.Faults);
        Assert.Equal(
            ["[GAMEUTILS] the ad's link is not a web address and is not opened: " + Quazel.GameUtils.WebAddress.ForLog(link)],
            game.Warnings);

        // The tap is still reported, with the record's ids.
        Assert.Contains(_service.Store.List(), r => r.Path == "/v2/ads/click" && r.Query.Contains("&ads_game_key=" + AdRecord.PromotedKey, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("silent=on", "the clip could not be fetched: Timed out after 60 s")]
    [InlineData("fail-status=503", "the clip could not be fetched: HTTP 503 Service Unavailable")]
    public async Task AClipThatCannotBeFetchedIsOneWarningAndTheFramesGoOn(string fault, string why)
    {
        using var game = new NetworkGame(_service.Endpoint, ffmpeg: true);
        game.Step();
        await game.Settle();

        // The record is in; its clip, asked for in the frame that delivers it, meets the fault.
        await Control(fault);
        game.Step();
        Assert.True(game.AdShown);
        Assert.Equal(_service.BaseUrl + DevService.DevService.ClipRoute, game.Decoder!.Url);

        var decoder = (Crease.Desktop.Media.FfmpegVideoPlayer)game.Decoder;
        if (fault.StartsWith("silent", StringComparison.Ordinal))
        {
            // The fetch's time-out runs on the clock the frames move on.
            await Task.Run(() =>
            {
                for (int i = 0; i < NetworkGame.Frames(70f) && !game.Warnings.Any(); i++)
                {
                    game.Step();
                }
            }).WaitAsync(TimeSpan.FromMinutes(1));
        }
        else
        {
            // The fetch ends at once with the service's refusal.
            await decoder.Settled.WaitAsync(TimeSpan.FromSeconds(30));
            game.Step(2);
        }

        string warning = Assert.Single(game.Warnings);
        Assert.StartsWith("[Video] \"" + game.Decoder.Url + "\" cannot be played: " + why, warning, StringComparison.Ordinal);
        Assert.NotNull(game.Decoder.Error);
        Assert.False(game.Decoder.IsPrepared);
        Assert.Empty(game.Faults);
        Assert.True(game.LongestFrameSeconds < 1.0, $"a frame took {game.LongestFrameSeconds:0.000} s");
    }

    // An address where nothing listens: a port taken from the system and given back.
    private static string DeadEndpoint()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port + "/v";
    }

    private static async Task Until(Func<bool> condition)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!condition())
        {
            await Task.Delay(5, limit.Token);
        }
    }

    private List<RecordedRequest> Fetches() => [.. _service.Store.List().Where(r => r.Path == NetworkGame.RequestPath)];

    private async Task Control(string query)
    {
        using HttpResponseMessage response = await _http.PostAsync(_service.BaseUrl + "/control?" + query, null);
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }
}
