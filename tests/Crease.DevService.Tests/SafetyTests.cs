using System.Net;
using System.Text.Json;

namespace Crease.DevService.Tests;

// A page of another site can reach the service through the developer's browser: by a host name of its own that
// resolves to 127.0.0.1 (DNS rebinding), by a link or an image (a GET), or by a form it sends (a POST naming its
// origin). None of them may read the records or change a fault.
public sealed class SafetyTests
{
    [Theory]
    [InlineData("/recorded")]
    [InlineData("/control")]
    [InlineData("/")]
    [InlineData("/v2/analytics/session-start?&game_key=k")]
    [InlineData("/v2/ads/request?&device_key=d")]
    [InlineData("/v/media/promo.mp4")]
    public async Task OnlyLoopbackHostNamesAreAnswered(string target)
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();
        foreach (string host in (string[])["evil.example", "evil.example:8787", "127.0.0.1.evil.example", "localhost.evil.example", "192.168.1.2", "[::2]"])
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, target) { Headers = { Host = host } };
            using HttpResponseMessage refused = await fixture.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.MisdirectedRequest, refused.StatusCode);
            Assert.DoesNotContain("session-start", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        Assert.Empty(fixture.Service.Store.List());
        foreach (string host in (string[])["127.0.0.1", "localhost", "LocalHost:8787", "[::1]:8787"])
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, target) { Headers = { Host = host } };
            using HttpResponseMessage answered = await fixture.Http.SendAsync(request);
            Assert.NotEqual(HttpStatusCode.MisdirectedRequest, answered.StatusCode);
        }
    }

    [Theory]
    [InlineData("fail-status=503")]
    [InlineData("silent=on")]
    [InlineData("reset=1")]
    [InlineData("link=javascript:alert(1)")]
    public async Task AGetOfControlChangesNothing(string query)
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { Faults = FaultSettings.None with { Huge = true } });

        using HttpResponseMessage response = await fixture.Http.GetAsync("/control?" + query);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Contains("POST", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(FaultSettings.None with { Huge = true }, fixture.Service.Faults);

        // Shown, not changed, by a GET without switches.
        using HttpResponseMessage shown = await fixture.Http.GetAsync("/control");
        Assert.True(JsonDocument.Parse(await shown.Content.ReadAsStringAsync()).RootElement.GetProperty("huge").GetBoolean());
    }

    [Theory]
    [InlineData("Origin", "https://evil.example")]
    [InlineData("Origin", "http://127.0.0.1.evil.example:8787")]
    [InlineData("Origin", "null")]
    [InlineData("Sec-Fetch-Site", "cross-site")]
    public async Task AChangeSentByAnotherSiteIsRefused(string header, string value)
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();
        await fixture.Http.GetAsync("/v2/analytics/session-start");

        foreach (HttpMethod method in (HttpMethod[])[HttpMethod.Post, HttpMethod.Delete])
        {
            using var request = new HttpRequestMessage(method, method == HttpMethod.Post ? "/control?fail-status=503" : "/recorded");
            request.Headers.TryAddWithoutValidation(header, value);
            using HttpResponseMessage refused = await fixture.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }

        Assert.Equal(FaultSettings.None, fixture.Service.Faults);
        Assert.Single(fixture.Service.Store.List());

        // The service's own page, or a tool that names no origin, may.
        using var own = new HttpRequestMessage(HttpMethod.Post, "/control?fail-status=503");
        own.Headers.TryAddWithoutValidation("Origin", fixture.Service.BaseUrl);
        Assert.Equal(HttpStatusCode.OK, (await fixture.Http.SendAsync(own)).StatusCode);
        Assert.Equal(503, fixture.Service.Faults.FailStatus);
    }

    [Fact]
    public async Task RecordedComesInPagesThatLinkToTheNext()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();
        for (int i = 0; i < 7; i++)
        {
            await fixture.Http.GetAsync("/v2/analytics/game-start?&level=" + i);
        }

        var levels = new List<string>();
        string? next = "/recorded?limit=3";
        int pages = 0;
        while (next is not null)
        {
            using HttpResponseMessage page = await fixture.Http.GetAsync(next);
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            JsonElement[] records = [.. JsonDocument.Parse(await page.Content.ReadAsStringAsync()).RootElement.EnumerateArray()];
            Assert.InRange(records.Length, 1, 3);
            levels.AddRange(records.Select(r => r.GetProperty("params").GetProperty("level").GetString()!));
            next = page.Headers.TryGetValues("Link", out IEnumerable<string>? link)
                ? link.Single().Split(';')[0].Trim('<', '>')
                : null;
            pages++;
        }

        Assert.Equal(["0", "1", "2", "3", "4", "5", "6"], levels);
        Assert.Equal(3, pages);

        // Without a limit a page holds at most the page limit; a bad limit is refused.
        Assert.Equal(HttpStatusCode.BadRequest, (await fixture.Http.GetAsync("/recorded?limit=0")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await fixture.Http.GetAsync("/recorded?limit=" + (DevService.RecordedPageLimit + 1))).StatusCode);
        using HttpResponseMessage whole = await fixture.Http.GetAsync("/recorded");
        Assert.False(whole.Headers.Contains("Link"));
    }

    [Fact]
    public async Task TheStoreKeepsTheNewestRecordsAndCutsLongQueries()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { MaxRecords = 5 });
        for (int i = 0; i < 12; i++)
        {
            await fixture.Http.GetAsync("/v2/analytics/game-start?&level=" + i);
        }

        string padding = new('x', RequestStore.MaxQueryLength * 2);
        await fixture.Http.GetAsync("/v2/analytics/game-start?&level=long&pad=" + padding);

        IReadOnlyList<RecordedRequest> kept = fixture.Service.Store.List();
        Assert.Equal(5, kept.Count);
        Assert.Equal([9L, 10L, 11L, 12L, 13L], kept.Select(r => r.Id));
        Assert.EndsWith("&level=11", kept[^2].Query, StringComparison.Ordinal);
        RecordedRequest cut = kept[^1];
        Assert.True(cut.Query.Length < RequestStore.MaxQueryLength + 40, cut.Query.Length.ToString());
        Assert.EndsWith("... (" + ("?&level=long&pad=".Length + padding.Length) + " characters)", cut.Query, StringComparison.Ordinal);
    }

    // Many requests: the file and its journal stay within a few MiB of what the kept records need.
    [Fact]
    public async Task TheFileAndItsJournalStaySmallUnderManyRequests()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { MaxRecords = 200 });
        string padding = new('x', 1500);
        for (int i = 0; i < 6000; i++)
        {
            fixture.Service.Store.Record("t", "GET", "/v2/analytics/game-start", "?&level=" + i + "&pad=" + padding);
        }

        string db = Path.Combine(fixture.DataDir, RequestStore.FileName);
        long size = new FileInfo(db).Length + (File.Exists(db + "-wal") ? new FileInfo(db + "-wal").Length : 0);
        Assert.Equal(200, fixture.Service.Store.List().Count);
        Assert.True(size < 6 * 1024 * 1024, $"{size} bytes");
    }
}
