using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Services;

// The ad record's key and name come from the network: the key is sent and logged with every ads report and the
// name drawn on the button every frame, so a record whose key or name runs far past any real one is refused.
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
}
