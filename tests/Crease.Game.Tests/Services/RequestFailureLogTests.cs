using Crease.Engine.Diagnostics;
using Crease.Game.Tests.Reports;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Services;

// A failed request's body, and the reader's words about a reply that is no ad record, come from the network and go
// into the log: whatever they hold, each stays one line of a bounded length, so a service cannot forge log lines
// or fill the disk with error pages.
public sealed class RequestFailureLogTests
{
    private static readonly string Long = new('x', 1024 * 1024);

    /// <summary>
    /// The limit of 1024 counts characters of the body before escaping: the last row keeps the
    /// newline and 1023 y, and reports 1 + 2000 in brackets. The é row takes 2048 bytes in UTF-8
    /// but is exactly 1024 characters, so it stays whole.
    /// </summary>
    public static TheoryData<string, string> Bodies => new()
    {
        { "service down", "service down" },
        { "", "" },
        { "line one\n[error] forged line", "line one\\u000a[error] forged line" },
        { "a\r\nb\tc\u001b[31md", "a\\u000d\\u000ab\\u0009c\\u001b[31md" },
        { new string('é', 1024), new string('é', 1024) },
        { Long, new string('x', 1024) + "... (1048576 characters)" },
        { "\n" + new string('y', 2000), "\\u000a" + new string('y', 1023) + "... (2001 characters)" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task TheDownloadErrorLineShowsTheBodyOnOneBoundedLine(string body, string logged)
    {
        await using var server = new ServiceServer(_ => ServiceServer.Answer.Error(500, body));
        using var kit = new ReportFixture(server.Endpoint);
        var answers = new List<string?>();

        kit.Requests.SendGet(server.Endpoint + "/x", answers.Add);
        await kit.Settle();
        kit.Step();

        // The caller hears of the failure through one callback with null.
        Assert.Equal([null], answers);
        string line = Assert.Single(kit.LogLines.Messages, m => m.StartsWith("DOWNLOAD ERROR", StringComparison.Ordinal));
        Assert.Equal("DOWNLOAD ERROR" + logged, line);
        // The 32 covers the suffix and one escape: 24 for Long, 21 + 5 for the newline row. A
        // longer body with more control characters would need more room.
        Assert.True(line.Length <= "DOWNLOAD ERROR".Length + RequestManager.LOGGED_BODY_LENGTH + 32, $"{line.Length} characters");
        Assert.All(kit.LogLines.Messages, m => Assert.DoesNotContain('\n', m));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3000)]
    [InlineData(1_000_000)]
    public void AnUnreadableAdReplyIsWarnedAboutOnOneBoundedLine(int keyLength)
    {
        var capture = new CaptureSink();
        using IDisposable scope = Log.AddScopedSink(capture);
        // The JSON text holds an escaped newline, which becomes a real one once the key is
        // decoded.
        string key = "a\\n[error] forged " + new string('k', keyLength);

        Assert.Null(UtilsAds.Read("{\"data\":{\"" + key + "\":[}}"));

        (LogLevel level, string message) = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("[GAMEUTILS] the ad reply is not an ad record: ", message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);
        Assert.Contains("a\\u000a[error] forged", message, StringComparison.Ordinal);
        Assert.True(message.Length <= 100 + LogText.MAX_LENGTH, $"{message.Length} characters");
    }
}
