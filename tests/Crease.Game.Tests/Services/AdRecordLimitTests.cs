using Crease.Engine.Diagnostics;
using Crease.Game.Tests.Reports;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Services;

// The ad reply comes from the network and is read on the main thread: a reply far larger than any record is not
// read at all, and a record whose key (sent and logged with every ads report) or name (drawn on the button every
// frame) runs far past any real one is refused.
public sealed class AdRecordLimitTests
{
    private const string Video = "http://127.0.0.1:9/v/media/promo.mp4";

    [Theory]
    [InlineData(256, 8, true)]
    [InlineData(8, 256, true)]
    [InlineData(257, 8, false)]
    [InlineData(8, 257, false)]
    [InlineData(8, 3_000_000, false)]
    public void ARecordWithAKeyOrNameOverTheLimitIsNoAdRecord(int keyLength, int nameLength, bool read)
    {
        var capture = new CaptureSink();
        using IDisposable scope = Log.AddScopedSink(capture);
        string reply = "{\"data\":{\"game_key\":\"" + new string('k', keyLength) + "\",\"name\":\"" + new string('n', nameLength) + "\",\"video\":\"" + Video + "\"}}";

        AdJson? ad = UtilsAds.Read(reply);

        if (read)
        {
            Assert.NotNull(ad);
            Assert.Equal(nameLength, ad.name.Length);
            Assert.Empty(capture.Lines);
            return;
        }

        Assert.Null(ad);
        Assert.Equal([(LogLevel.Warning, "[GAMEUTILS] the ad record's game key or name is longer than 256 characters")], capture.Lines);
    }

    [Theory]
    [InlineData(UtilsAds.MAX_REPLY_BYTES, true)]
    [InlineData(UtilsAds.MAX_REPLY_BYTES + 1, false)]
    [InlineData(3 * 1024 * 1024, false)]
    public async Task AnAdReplyOverItsCapIsAFailedFetchWithoutBeingRead(int size, bool read)
    {
        string record = AdsFixture.Record[..^1];
        string reply = record + new string(' ', size - record.Length - 1) + "}";
        await using var server = new ServiceServer(target =>
            target.StartsWith("/v2/ads/request", StringComparison.Ordinal) ? ServiceServer.Answer.Ok(reply) : ServiceServer.Answer.Ok("{}"));
        using var ads = new AdsFixture(server.Endpoint);

        ads.Step();
        await ads.Kit.Settle();
        ads.Step();

        Assert.Equal(read, ads.ButtonShown);
        if (!read)
        {
            Assert.Contains("DOWNLOAD ERROR", ads.Kit.LogLines.Messages);
            Assert.Contains(ads.Kit.LogLines.Messages, m => m.StartsWith($"Request failed (Response body of {size} bytes is over the cap of 65536 bytes): ", StringComparison.Ordinal));
        }
    }
}
