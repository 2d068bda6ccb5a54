/*
 * Sends requests to a running service and reads back through /recorded what it kept. The tests
 * cover which paths are recorded, how an entry holds the request, and how entries are cleared,
 * filtered and found again after a restart. The id ties them together: it starts at 1 on a new
 * data folder and goes on counting after a clear. Two further tests look at the start itself, with
 * a damaged database and with the address the service listens on.
 */
using System.Net;
using System.Text.Json;

namespace Crease.DevService.Tests;

public sealed class RecordingTests
{
    private static async Task<JsonElement[]> RecordedAsync(HttpClient http, string query = "")
    {
        using JsonDocument document = JsonDocument.Parse(await http.GetStringAsync("/recorded" + query));
        // The elements are cloned because the document is disposed on return, and the array is
        // built before that happens.
        return [.. document.RootElement.EnumerateArray().Select(e => e.Clone())];
    }

    [Fact]
    public async Task Every_game_request_is_recorded_in_order_as_received()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();
        string[] targets =
        [
            "/v2/analytics/session-start?&game_key=a%26b&game_version=1.0&game_ab_testing=&device_platform=2&device_key=d1&device_advertising_id=",
            "/v2/analytics/game-start?&game_key=a%26b&level=1",
            "/v2/analytics/game-win?&game_key=a%26b&level=1&score=0",
            "/v2/ads/display?&ads_game_key=fold-it&ads_game_id=2&ads_device_id=1&ads_video_id=1",
        ];
        // Each request is awaited before the next is sent, so the order of arrival is known and
        // the ids can be checked as i + 1.
        foreach (string target in targets)
        {
            using HttpResponseMessage response = await fixture.Http.GetAsync(target);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        JsonElement[] recorded = await RecordedAsync(fixture.Http);

        Assert.Equal(targets.Length, recorded.Length);
        for (int i = 0; i < targets.Length; i++)
        {
            JsonElement entry = recorded[i];
            int mark = targets[i].IndexOf('?');
            Assert.Equal(i + 1, entry.GetProperty("id").GetInt64());
            Assert.Equal("GET", entry.GetProperty("method").GetString());
            Assert.Equal(targets[i][..mark], entry.GetProperty("path").GetString());
            // The question mark belongs to the query, which is kept in its raw form: it still
            // reads a%26b here, while params holds the decoded a&b.
            Assert.Equal(targets[i][mark..], entry.GetProperty("query").GetString());
            // ServiceFixture supplies a clock that stands still, so the entries share this one
            // known time.
            Assert.Equal("2025-03-04T05:06:07.0000000Z", entry.GetProperty("time").GetString());
        }

        Assert.Equal(["analytics/session-start", "analytics/game-start", "analytics/game-win", "ads/display"],
            recorded.Select(e => e.GetProperty("route").GetString()));
        JsonElement first = recorded[0].GetProperty("params");
        // The query is split before it is decoded, otherwise the & in this value would cut it in
        // two. A parameter with no value is kept as an empty string and not dropped.
        Assert.Equal("a&b", first.GetProperty("game_key").GetString());
        Assert.Equal("", first.GetProperty("game_ab_testing").GetString());
        Assert.Equal("2", first.GetProperty("device_platform").GetString());
        Assert.Equal("0", recorded[2].GetProperty("params").GetProperty("score").GetString());
    }

    /// <summary>
    /// The first three rows differ only in how the version is written, and they give one and the
    /// same route. The 404 rows are recorded as well, and "/v2/ads/" with its empty action becomes
    /// "ads" without the slash.
    /// </summary>
    [Theory]
    [InlineData("/v2/analytics/session-end", 200, "analytics/session-end")]
    [InlineData("/v/2/analytics/session-end", 200, "analytics/session-end")]
    [InlineData("/v/analytics/session-end", 200, "analytics/session-end")]
    [InlineData("/v2/ads/click?&ads_game_id=2", 200, "ads/click")]
    [InlineData("/v2/ads/", 404, "ads")]
    [InlineData("/v2/ads/unknown", 404, "ads/unknown")]
    [InlineData("/v2/analytics", 404, "analytics")]
    public async Task Game_routes_are_read_with_or_without_their_version_and_unknown_ones_are_kept_too(string target, int status, string route)
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();

        using HttpResponseMessage response = await fixture.Http.GetAsync(target);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.True((await response.Content.ReadAsByteArrayAsync()).Length < 100, "answers carry a small body");
        Assert.Equal(route, Assert.Single(await RecordedAsync(fixture.Http)).GetProperty("route").GetString());
    }

    /// <summary>
    /// The path "/video/x" begins with "/v" like a game path, so a plain prefix test would record
    /// it wrongly.
    /// </summary>
    [Theory]
    [InlineData("/recorded")]
    [InlineData("/control")]
    [InlineData("/")]
    [InlineData("/v/media/promo.mp4")]
    [InlineData("/video/x")]
    public async Task Service_routes_the_clip_and_other_paths_are_not_recorded(string target)
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();

        using HttpResponseMessage response = await fixture.Http.GetAsync(target);

        // The response status is not checked, since the clip is off here and its route has nothing
        // to serve; only the absence of a record matters.
        Assert.Empty(await RecordedAsync(fixture.Http));
    }

    [Fact]
    public async Task Clearing_forgets_the_records_and_since_lists_only_newer_ones()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();
        await fixture.Http.GetAsync("/v2/analytics/session-start");
        await fixture.Http.GetAsync("/v2/analytics/session-pause");

        using HttpResponseMessage cleared = await fixture.Http.DeleteAsync("/recorded");
        Assert.Equal(2, JsonDocument.Parse(await cleared.Content.ReadAsStringAsync()).RootElement.GetProperty("cleared").GetInt32());
        Assert.Empty(await RecordedAsync(fixture.Http));

        await fixture.Http.GetAsync("/v2/analytics/session-restart");
        await fixture.Http.GetAsync("/v2/analytics/session-end");
        JsonElement[] all = await RecordedAsync(fixture.Http);
        Assert.Equal(["analytics/session-restart", "analytics/session-end"], all.Select(e => e.GetProperty("route").GetString()));

        long firstId = all[0].GetProperty("id").GetInt64();
        // The two cleared records had ids 1 and 2, so the next is 3. If the count began again, a
        // caller asking with since=2 would miss the new records.
        Assert.Equal(3, firstId);
        // The bound is exclusive: since=3 leaves out record 3 itself and returns only record 4.
        JsonElement newer = Assert.Single(await RecordedAsync(fixture.Http, "?since=" + firstId));
        Assert.Equal("analytics/session-end", newer.GetProperty("route").GetString());
    }

    [Fact]
    public async Task Records_survive_a_restart_on_the_same_data_folder()
    {
        string dataDir = ServiceFixture.NewDataDir();
        // This service is started without the fixture, whose dispose would delete the data folder
        // that the second start needs.
        DevService first = await DevService.StartAsync(new DevServiceOptions { Port = 0, DataDir = dataDir, MakeClip = false });
        using (var http = new HttpClient { BaseAddress = new Uri(first.BaseUrl) })
        {
            await http.GetAsync("/v2/analytics/session-start?&device_key=d1");
        }

        // The first service is stopped before the second opens the same folder, so what is read
        // later must have come from disk.
        await first.DisposeAsync();

        await using ServiceFixture again = await ServiceFixture.StartAsync(dataDir: dataDir);
        JsonElement kept = Assert.Single(await RecordedAsync(again.Http));
        Assert.Equal("?&device_key=d1", kept.GetProperty("query").GetString());
    }

    [Fact]
    public async Task An_unreadable_database_is_moved_aside_and_the_service_starts_empty()
    {
        string dataDir = ServiceFixture.NewDataDir();
        Directory.CreateDirectory(dataDir);
        byte[] garbage = new byte[8192];
        // A fixed seed gives the same bytes on each run. The 16-byte SQLite signature is then
        // written over the beginning, so the file passes for a database at first sight and the
        // damage lies behind it.
        new Random(7).NextBytes(garbage);
        "SQLite format 3\0"u8.CopyTo(garbage);
        await File.WriteAllBytesAsync(Path.Combine(dataDir, RequestStore.FileName), garbage);

        await using ServiceFixture fixture = await ServiceFixture.StartAsync(dataDir: dataDir);

        Assert.NotNull(fixture.Service.Store.MovedAsidePath);
        // The damaged file must survive byte for byte under its new name, not be emptied or
        // overwritten.
        Assert.Equal(garbage, await File.ReadAllBytesAsync(fixture.Service.Store.MovedAsidePath!));
        await fixture.Http.GetAsync("/v2/analytics/session-start");
        // Starting is not enough: the new store must also take a record and give it back.
        Assert.Single(await RecordedAsync(fixture.Http));
    }

    [Fact]
    public async Task The_service_listens_on_loopback_only()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();

        Assert.StartsWith("http://127.0.0.1:", fixture.Service.BaseUrl);
        Assert.Equal(fixture.Service.BaseUrl + "/v", fixture.Service.Endpoint);
        // The options ask for port 0, which lets the system pick a free port; Port must give the
        // one picked, not the 0 that was asked for.
        Assert.NotEqual(0, fixture.Service.Port);
    }
}
