/*
 * Checks how request addresses are put together and how answers to GET requests come back: through
 * a callback, one per frame, with null for a failure. A test builds a ReportFixture either without
 * an endpoint or on a loopback ServiceServer whose script picks the answer. The network tests
 * depend on one order: SendGet, then Settle to let the exchange finish, then Step to run the frame
 * that delivers the callback. An assertion placed before that Step shows that nothing is delivered
 * early.
 */
using Crease.Engine.Diagnostics;
using Crease.Engine.Storage;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Reports;

public sealed class RequestManagerTests
{
    /// <summary>
    /// Holds the parameters that follow the game key when no sample and no advertising id are
    /// stored: both names are still sent, with empty values. The advertising id comes last, so its
    /// value can be checked at the end of an address.
    /// </summary>
    private const string Identification = "&game_version=1.2.3&game_ab_testing=&device_platform=2&device_key=device-7&device_advertising_id=";

    [Fact]
    public void TheAddressJoinsBaseVersionPathAndTheIdentificationInOrder()
    {
        using var kit = new ReportFixture(null, new QZConfig { gameQzId = "k1", productionEndpoint = "https://127.0.0.1:9/v", developmentEndpoint = "http://127.0.0.1:1/v" });

        Assert.Equal(
            "https://127.0.0.1:9/v2/analytics/session-start?&game_key=k1" + Identification,
            kit.Requests.GetUrl("analytics/session-start", ""));

        // Mode, sample and advertising id change on the running kit, so the second address proves
        // that GetUrl reads them at each call and keeps no earlier result. Dev mode swaps only the
        // endpoint; the game key stays "k1".
        kit.Config.isDevMode = true;
        kit.Store.SetString(ABTestingManager.PLAYER_SAMPLE, "obstaclesv2");
        kit.Hub.Data.SetAdvertisingId("ad-1");
        Assert.Equal(
            "http://127.0.0.1:1/v2/ads/click?&game_key=k1&game_version=1.2.3&game_ab_testing=obstaclesv2&device_platform=2&device_key=device-7&device_advertising_id=ad-1&x=1",
            kit.Requests.GetUrl("ads/click", "&x=1"));

        // Each address is logged as it is built.
        Assert.Equal(
            [
                (LogLevel.Info, "[REQUEST] https://127.0.0.1:9/v2/analytics/session-start?&game_key=k1" + Identification),
                (LogLevel.Info, "[REQUEST] http://127.0.0.1:1/v2/ads/click?&game_key=k1&game_version=1.2.3&game_ab_testing=obstaclesv2&device_platform=2&device_key=device-7&device_advertising_id=ad-1&x=1"),
            ],
            kit.LogLines.Lines.Where(l => l.Message.StartsWith("[REQUEST]", StringComparison.Ordinal)));
    }

    /// <summary>
    /// One raw value is used as game key, sample and advertising id, so a single address checks the
    /// escaping in all three places. A space must become %20, not a plus sign, and "é" becomes its
    /// two UTF-8 bytes, %C3%A9.
    /// </summary>
    [Theory]
    [InlineData("plain-Key_1.0~", "plain-Key_1.0~")]
    [InlineData("a&b=c", "a%26b%3Dc")]
    [InlineData("two words#x", "two%20words%23x")]
    [InlineData("clé", "cl%C3%A9")]
    public void QueryValuesAreEscapedAndPlainOnesKeptAsTheyAre(string value, string sent)
    {
        using var kit = new ReportFixture(null, new QZConfig { gameQzId = value, productionEndpoint = "https://127.0.0.1:9/v" });
        kit.Store.SetString(ABTestingManager.PLAYER_SAMPLE, value);
        kit.Hub.Data.SetAdvertisingId(value);

        string url = kit.Requests.GetUrl("analytics/x", "");

        Assert.Equal(
            $"https://127.0.0.1:9/v2/analytics/x?&game_key={sent}&game_version=1.2.3&game_ab_testing={sent}&device_platform=2&device_key=device-7&device_advertising_id={sent}",
            url);
    }

    [Fact]
    public async Task TheSessionStartReachesTheServiceWithAnEmptySampleAndAdvertisingId()
    {
        await using var server = new ServiceServer();
        using var kit = new ReportFixture(server.Endpoint);

        // The test sends nothing itself: the first frame makes the kit report the session start.
        // Receive must finish before Targets is read, because the request arrives on another
        // thread of work.
        kit.Step();
        await server.Receive();

        Assert.Equal(["/v2/analytics/session-start?&game_key=" + ReportFixture.GAME_KEY + Identification], server.Targets);
    }

    [Fact]
    public async Task ThreeAnswersThatArriveTogetherAreDeliveredInThreeFramesInSendingOrder()
    {
        // The answer is named after the third piece of the target: "/v/second" splits into "", "v"
        // and "second", and any query is cut off at the question mark.
        await using var server = new ServiceServer(target => ServiceServer.Answer.Ok("answer " + target.Split('/')[2].Split('?')[0]));
        using var kit = new ReportFixture(server.Endpoint);
        // The session start goes out in this frame, ahead of the three requests being measured.
        kit.Step();
        var answers = new List<string?>();

        kit.Requests.SendGet(server.Endpoint + "/first", body => answers.Add(body));
        kit.Requests.SendGet(server.Endpoint + "/second", body => answers.Add(body));
        kit.Requests.SendGet(server.Endpoint + "/third", body => answers.Add(body));
        await kit.Settle();

        // Nothing is answered inside the call; then one answer per frame.
        Assert.Empty(answers);
        kit.Step();
        Assert.Equal(["answer first"], answers);
        kit.Step();
        Assert.Equal(["answer first", "answer second"], answers);
        kit.Step();
        Assert.Equal(["answer first", "answer second", "answer third"], answers);
        // A fourth frame finds nothing left to deliver, so no answer comes twice.
        kit.Step();
        Assert.Equal(3, answers.Count);
        Assert.Equal(0, kit.Requests.PendingCount);
    }

    /// <summary>
    /// The body is appended to "DOWNLOAD ERROR" without a separator, so the 404 row with its empty
    /// body expects the bare words. The callback gets null, not the error body.
    /// </summary>
    [Theory]
    [InlineData(500, "service down")]
    [InlineData(404, "")]
    public async Task AnHttpErrorAnswersNoneAndLogsDownloadErrorWithTheBody(int status, string body)
    {
        await using var server = new ServiceServer(_ => ServiceServer.Answer.Error(status, body));
        using var kit = new ReportFixture(server.Endpoint);
        var answers = new List<string?>();

        kit.Requests.SendGet(server.Endpoint + "/x", answers.Add);
        await kit.Settle();
        kit.Step();

        Assert.Equal([null], answers);
        Assert.Contains((LogLevel.Info, "DOWNLOAD ERROR" + body), kit.LogLines.Lines);
    }

    [Fact]
    public async Task ARefusedConnectionAnswersNone()
    {
        // Nothing listens on this port, so the failure comes from connecting and there is no HTTP
        // status or body to log.
        using var kit = new ReportFixture("http://127.0.0.1:" + RefusingPort() + "/v");
        var answers = new List<string?>();

        kit.Requests.SendGet(kit.Requests.GetUrl("ads/request", ""), answers.Add);
        await kit.Settle();
        kit.Step();

        Assert.Equal([null], answers);
        Assert.Contains("DOWNLOAD ERROR", kit.LogLines.Messages);
    }

    [Fact]
    public async Task ASilentServiceTimesOutAndCountsAsAFailure()
    {
        await using var server = new ServiceServer(_ => ServiceServer.Answer.Silence());
        // The clock moves only when the test advances it, so the five-second limit is reached
        // without a real wait.
        var time = new ManualTimeProvider();
        using var kit = new ReportFixture(server.Endpoint, time: time);
        kit.Web!.Timeout = TimeSpan.FromSeconds(5);
        var answers = new List<string?>();

        kit.Requests.SendGet(server.Endpoint + "/slow", answers.Add);
        // The request has to be at the server before the clock moves, so that the time-out hits
        // the wait for the answer. The frames stepped next show that frames alone do not end the
        // request.
        await server.Receive();
        kit.Step(5);
        Assert.Empty(answers);

        // Six seconds exceed the limit of five. Settle then lets the cancelled exchange finish,
        // and the next frame hands over the null.
        time.Advance(TimeSpan.FromSeconds(6));
        await kit.Settle();
        kit.Step();

        Assert.Equal([null], answers);
        Assert.Contains("DOWNLOAD ERROR", kit.LogLines.Messages);
        Assert.Contains(kit.LogLines.Messages, m => m.StartsWith("Request failed (Timed out", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ABodyOverTheCapCountsAsAFailure()
    {
        // 5000 ASCII characters are 5000 bytes, above the cap of 4096 set below, so even a status
        // of 200 ends as a failure.
        string huge = new('x', 5000);
        await using var server = new ServiceServer(_ => ServiceServer.Answer.Ok(huge));
        using var kit = new ReportFixture(server.Endpoint);
        kit.Web!.MaxResponseBytes = 4096;
        var answers = new List<string?>();

        kit.Requests.SendGet(server.Endpoint + "/huge", answers.Add);
        await kit.Settle();
        kit.Step();

        Assert.Equal([null], answers);
        Assert.Contains("DOWNLOAD ERROR", kit.LogLines.Messages);
    }

    [Fact]
    public void WithoutAWebClientARequestFailsInTheNextFrameAndOneWithoutCallbackIsDropped()
    {
        using var kit = new ReportFixture(null);
        kit.Step();
        var answers = new List<string?>();

        kit.Requests.SendGet("http://127.0.0.1:1/v2/x", null);
        kit.Requests.SendGet("http://127.0.0.1:1/v2/y", answers.Add);
        // The failure is already certain but still waits for a frame, so a caller is never
        // answered inside SendGet. Only the request with a callback counts as pending: 1, not 2.
        Assert.Empty(answers);
        Assert.Equal(1, kit.Requests.PendingCount);

        kit.Step();
        Assert.Equal([null], answers);
        Assert.Equal(0, kit.Requests.PendingCount);
    }

    [Fact]
    public void ACallbackThatThrowsIsNotAnsweredAgain()
    {
        using var kit = new ReportFixture(null);
        int calls = 0;
        kit.Requests.SendGet("http://127.0.0.1:1/v2/y", _ =>
        {
            // Counted before the throw, so a second delivery would show even though the callback
            // never completes.
            calls++;
            throw new InvalidOperationException("callback fault");
        });

        var faults = new List<Exception>();
        kit.Scene.ExceptionHandler = faults.Add;

        // One frame delivers the answer; the further three would repeat it if the request stayed
        // queued after the exception.
        kit.Step(4);
        Assert.Equal(1, calls);
        Assert.IsType<InvalidOperationException>(Assert.Single(faults));
    }

    /// <summary>
    /// Only an empty identifier leaves the stored one alone. The second row shows that neither
    /// limited tracking nor an error text stops a given identifier from being stored.
    /// </summary>
    [Theory]
    [InlineData("ad-xyz", true, "", "ad-xyz")]
    [InlineData("ad-xyz", false, "tracking limited", "ad-xyz")]
    [InlineData("", true, "", "kept")]
    public void TheAdvertisingIdentifierIsStoredWhenOneIsGiven(string answer, bool tracking, string error, string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("ADVERTISING_ID1", "kept");
        using var kit = new ReportFixture(null, store: store);
        Action<string, bool, string>? pending = null;
        // The callback is held back instead of answered, so the test can see that the earlier
        // identifier stays in use until the device replies.
        kit.Device.AdvertisingAnswer = callback => pending = callback;

        kit.Step();
        Assert.NotNull(pending);
        Assert.Equal("kept", kit.Requests.GetAdvertisingId());
        pending!(answer, tracking, error);

        Assert.Equal(stored, store.GetString("ADVERTISING_ID1", ""));
        Assert.EndsWith("&device_advertising_id=" + stored, kit.Requests.GetUrl("analytics/x", ""), StringComparison.Ordinal);
    }

    [Fact]
    public void APlatformWithoutAdvertisingIdentifierStoresNothing()
    {
        using var kit = new ReportFixture(null);
        kit.Step();

        // HasKey tells a missing entry from a stored empty string, which GetAdvertisingId alone
        // could not.
        Assert.False(kit.Store.HasKey("ADVERTISING_ID1"));
        Assert.Equal("", kit.Requests.GetAdvertisingId());
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The number is read while the listener
    /// is open, and stopping the listener leaves the port refusing connections.
    /// </summary>
    private static int RefusingPort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
