using HttpStatusCode = System.Net.HttpStatusCode;
using System.Text.Json;
using Crease.Engine.Net;

namespace Crease.DevService.Tests;

/// <summary>The fault switches, met by the engine's own web client, the one the game polls.</summary>
public sealed class FaultTests
{
    /// <summary>
    /// Bounds the wait on the test's side, so a request that never completes fails the test instead
    /// of hanging the run. It is far above the 300 ms time-out used below, so it does not cut in
    /// first.
    /// </summary>
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(60);

    private static async Task<WebRequest> FetchAsync(WebClient client, string url, TimeSpan? timeout = null)
    {
        WebRequest request = client.Get(url, timeout);
        // Completion also ends normally for a request that failed or timed out; the outcome is in
        // Result. The caller owns the returned request and disposes it.
        await request.Completion.WaitAsync(_bound);
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public async Task A_failure_status_from_the_command_line_answers_every_game_route_and_is_still_recorded()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { Faults = FaultSettings.None with { FailStatus = 503 } });
        // Endpoint ends in "/v", so appending "2/ads/request" gives the path "/v2/ads/request".
        // BaseUrl has no such ending and takes a whole route.
        using var client = new WebClient();

        using WebRequest ad = await FetchAsync(client, fixture.Service.Endpoint + "2/ads/request?&game_key=k");
        using WebRequest clip = await FetchAsync(client, fixture.Service.BaseUrl + DevService.ClipRoute);

        Assert.Equal(WebRequestResult.ProtocolError, ad.Result);
        Assert.Equal(503, ad.StatusCode);
        Assert.Equal("devservice fault: status 503", ad.Text);
        Assert.Equal(503, clip.StatusCode);
        // GetStringAsync throws on a failure status, so this call also shows that /recorded still
        // answers while the fault is on.
        string recorded = await fixture.Http.GetStringAsync("/recorded");
        Assert.Contains("ads/request", recorded);
    }

    [Fact]
    public async Task Control_switches_faults_while_running_and_leaves_its_own_routes_alone()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();

        using HttpResponseMessage set = await fixture.Http.PostAsync("/control?fail-status=500&slow-ms=0", null);
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        Assert.Equal(FaultSettings.None with { FailStatus = 500 }, fixture.Service.Faults);
        Assert.Equal(500, JsonDocument.Parse(await set.Content.ReadAsStringAsync()).RootElement.GetProperty("failStatus").GetInt32());

        Assert.Equal(HttpStatusCode.InternalServerError, (await fixture.Http.GetAsync("/v2/analytics/session-start")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await fixture.Http.GetAsync("/recorded")).StatusCode);

        await fixture.Http.PostAsync("/control?reset=1&malformed=on", null);
        Assert.Equal(FaultSettings.None with { Malformed = true }, fixture.Service.Faults);
        Assert.Equal(HttpStatusCode.OK, (await fixture.Http.GetAsync("/v2/analytics/session-start")).StatusCode);

        await fixture.Http.PostAsync("/control?malformed=off", null);
        Assert.Equal(FaultSettings.None, fixture.Service.Faults);
    }

    [Theory]
    [InlineData("slow-ms=abc")]
    [InlineData("slow-ms=-5")]
    [InlineData("fail-status=200")]
    [InlineData("fail-status=600")]
    [InlineData("huge=maybe")]
    public async Task Control_refuses_a_bad_value_and_keeps_the_faults(string query)
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { Faults = FaultSettings.None with { Huge = true } });

        using HttpResponseMessage response = await fixture.Http.PostAsync("/control?" + query, null);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(FaultSettings.None with { Huge = true }, fixture.Service.Faults);
    }

    [Fact]
    public async Task Malformed_makes_the_ad_reply_unreadable_json()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { Faults = FaultSettings.None with { Malformed = true } });
        using var client = new WebClient();

        using WebRequest ad = await FetchAsync(client, fixture.Service.Endpoint + "2/ads/request");

        // The transfer itself succeeds, since the web client does not judge the body. The damage
        // shows only when the text is parsed, so a caller must be ready for a JsonException after
        // a Success.
        Assert.Equal(WebRequestResult.Success, ad.Result);
        Assert.StartsWith("{\"data\":", ad.Text);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(ad.Text));
    }

    [Fact]
    public async Task Huge_sends_64_mebibytes_with_no_declared_length_which_the_engine_cap_cuts()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { Faults = FaultSettings.None with { Huge = true } });
        using var client = new WebClient();

        using WebRequest capped = await FetchAsync(client, fixture.Service.Endpoint + "2/ads/request");
        Assert.Equal(WebRequestResult.TooLarge, capped.Result);

        using HttpResponseMessage whole = await fixture.Http.GetAsync("/v2/analytics/session-start", HttpCompletionOption.ResponseHeadersRead);
        // With ResponseHeadersRead the call returns before the body is read, so the 64 MiB are
        // streamed and not buffered. No length is declared, so the size can only be found by
        // counting.
        Assert.Null(whole.Content.Headers.ContentLength);
        long length = 0;
        await using (Stream body = await whole.Content.ReadAsStreamAsync())
        {
            // The buffer holds 65,536 bytes, so the body takes at least 1,024 reads. A read may
            // return less than a full buffer, and only 0 marks the end.
            byte[] buffer = new byte[1 << 16];
            for (int read; (read = await body.ReadAsync(buffer)) > 0;)
            {
                length += read;
            }
        }

        Assert.Equal(DevService.HugeBodyBytes, length);
    }

    [Fact]
    public async Task A_slow_answer_meets_the_engine_time_out()
    {
        // The service holds the answer for ten minutes; only the client's time-out can end the request.
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { Faults = FaultSettings.None with { SlowMs = 600_000 } });
        using var client = new WebClient();

        using WebRequest slow = await FetchAsync(client, fixture.Service.Endpoint + "2/analytics/session-start", TimeSpan.FromMilliseconds(300));

        Assert.Equal(WebRequestResult.TimedOut, slow.Result);
    }
}
