using System.Net;
using System.Text.Json;

namespace Crease.DevService.Tests;

// The faults that try the game's network paths end to end: a service that holds requests, one that hangs up in
// the middle of a body, and a record whose link is any text at all.
public sealed class NetworkFaultSwitchTests
{
    [Theory]
    [InlineData("/control?silent=on", "--silent")]
    [InlineData("/control?cut=1", "--cut")]
    [InlineData("/control?link=file%3A%2F%2F%2Fetc%2Fpasswd", "--fault-link", "file:///etc/passwd")]
    [InlineData("/control?link=", "--fault-link", "")]
    public async Task TheSwitchesAreReadFromTheCommandLineAndFromControl(string control, params string[] args)
    {
        FaultSettings parsed = CommandLine.Parse(args)!.Faults;
        Assert.NotEqual(FaultSettings.None, parsed);
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();

        using HttpResponseMessage set = await fixture.Http.PostAsync(control, null);

        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        Assert.Equal(parsed, fixture.Service.Faults);
        await fixture.Http.PostAsync("/control?reset=1", null);
        Assert.Equal(FaultSettings.None, fixture.Service.Faults);
    }

    [Fact]
    public async Task AHeldRequestIsAnsweredWhenSilentGoesOffAndDroppedWhenTheServiceStops()
    {
        // There is no await using here, because the test has to stop the service while a request
        // is held and then look at that request.
        ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { Faults = FaultSettings.None with { Silent = true } });
        Task<HttpResponseMessage> held = fixture.Http.GetAsync("/v2/ads/request?&device_key=d");
        // Disposing the fixture also disposes its Http, which would cancel the request from the
        // client's side. A separate client leaves it to the service to drop the connection.
        using var other = new HttpClient { BaseAddress = fixture.Http.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
        Task<HttpResponseMessage> dropped;
        try
        {
            // A request is stored before it is held, so the count shows that it has arrived.
            await Until(() => fixture.Service.Store.List().Count == 1);
            Assert.False(held.IsCompleted);

            // A change that leaves Silent on must not release the request. Once released, it is
            // answered with the faults of that moment, so it carries a link set after it arrived.
            fixture.Service.Faults = FaultSettings.None with { Silent = true, Link = "javascript:alert(1)" };
            Assert.False(held.IsCompleted);
            fixture.Service.Faults = FaultSettings.None with { Link = "javascript:alert(1)" };
            using HttpResponseMessage answer = await held.WaitAsync(TimeSpan.FromSeconds(30));
            JsonElement data = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
            Assert.Equal("javascript:alert(1)", data.GetProperty("link").GetString());

            fixture.Service.Faults = FaultSettings.None with { Silent = true };
            dropped = other.GetAsync("/v2/analytics/session-start");
            // The request must be inside the service before the stop; otherwise a refused
            // connection would throw the same exception and prove nothing.
            await Until(() => fixture.Service.Store.List().Count == 2);
        }
        finally
        {
            await fixture.DisposeAsync();
        }

        // Stopped, the service hangs up on it at once instead of waiting out its shutdown time-out.
        await Assert.ThrowsAsync<HttpRequestException>(() => dropped.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public async Task CutDeclaresTheWholeBodySendsHalfAndHangsUp()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { Faults = FaultSettings.None with { Cut = true } });

        using HttpResponseMessage response = await fixture.Http.GetAsync("/v2/ads/request?&device_key=d", HttpCompletionOption.ResponseHeadersRead);
        // Only the headers have been read so far. With the default option GetAsync would read the
        // body too and fail before the declared length could be seen.
        long declared = response.Content.Headers.ContentLength!.Value;
        using Stream body = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();

        await Assert.ThrowsAsync<HttpIOException>(() => body.CopyToAsync(received));
        // Integer division rounds down, so a declared length of 101 would mean 50 bytes received.
        Assert.Equal(declared / 2, received.Length);
    }

    private static async Task Until(Func<bool> condition)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!condition())
        {
            // When the 30 seconds are over the delay throws, so a condition that is never met
            // fails the test instead of looping for ever.
            await Task.Delay(5, limit.Token);
        }
    }
}
