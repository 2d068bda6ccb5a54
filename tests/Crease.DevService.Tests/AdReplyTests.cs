/*
 * Asks a running development service for its ad and checks the JSON reply: the exact shape, the
 * number given to a device key, and the link. Each test starts its own service through
 * ServiceFixture on a new data folder, so device numbers begin again at 1. The link comes from the
 * options, and an unsuitable one makes the start itself fail.
 */
using System.Net;
using System.Text.Json;

namespace Crease.DevService.Tests;

public sealed class AdReplyTests
{
    private static async Task<JsonElement> RequestAdAsync(HttpClient http, string deviceKey)
    {
        string json = await http.GetStringAsync("/v2/ads/request?&game_key=k&game_version=1.0&game_ab_testing=&device_platform=2&device_key=" + deviceKey + "&device_advertising_id=");
        using JsonDocument document = JsonDocument.Parse(json);
        // Clone detaches the element from the document, which is disposed on return; without it
        // the caller would read from a disposed document.
        return document.RootElement.Clone();
    }

    [Fact]
    public async Task The_ad_reply_is_one_data_object_holding_the_promoted_record()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();

        JsonElement reply = await RequestAdAsync(fixture.Http, "d1");

        JsonProperty data = Assert.Single(reply.EnumerateObject());
        Assert.Equal("data", data.Name);
        JsonElement ad = data.Value;
        // The names are compared as a sequence, so a field that is added, dropped or moved fails
        // here.
        Assert.Equal(["game_key", "game_id", "video_id", "device_id", "link", "video", "name"], ad.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.String, ad.GetProperty("game_key").ValueKind);
        Assert.True(ad.GetProperty("game_id").TryGetInt32(out _));
        Assert.True(ad.GetProperty("video_id").TryGetInt32(out _));
        Assert.Equal(1, ad.GetProperty("device_id").GetInt32());
        Assert.Equal("Fold It", ad.GetProperty("name").GetString());
        Assert.Equal(fixture.Service.BaseUrl + "/v/media/promo.mp4", ad.GetProperty("video").GetString());
        Uri link = new(ad.GetProperty("link").GetString()!);
        Assert.Equal("https", link.Scheme);
    }

    [Fact]
    public async Task Each_device_keeps_its_own_number()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync();

        int[] ids = new int[4];
        string[] keys = ["d1", "d2", "d1", "d%20three"];
        for (int i = 0; i < keys.Length; i++)
        {
            ids[i] = (await RequestAdAsync(fixture.Http, keys[i])).GetProperty("data").GetProperty("device_id").GetInt32();
        }

        // The repeated d1 gets its first number back and uses up no new one, so the third distinct
        // key gets 3, not 4.
        Assert.Equal([1, 2, 1, 3], ids);
    }

    [Fact]
    public async Task The_ad_link_can_be_chosen_and_the_reply_is_json()
    {
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { AdLink = "https://store.example/fold" });

        using HttpResponseMessage response = await fixture.Http.GetAsync("/v2/ads/request");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        JsonElement ad = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
        Assert.Equal("https://store.example/fold", ad.GetProperty("link").GetString());
        // The request carried no device_key, and the reply then holds 0 instead of a number from
        // the sequence that starts at 1.
        Assert.Equal(0, ad.GetProperty("device_id").GetInt32());
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("store/fold-it")]
    public async Task A_link_that_is_not_a_web_address_is_refused_at_start(string link)
    {
        // The exception comes out of StartAsync before a fixture is returned, so there is none to
        // dispose.
        await Assert.ThrowsAsync<ArgumentException>(() => ServiceFixture.StartAsync(o => o with { AdLink = link }));
    }
}
