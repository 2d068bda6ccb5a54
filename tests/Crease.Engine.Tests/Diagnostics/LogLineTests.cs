/*
 * Checks that LogLine.Of turns a message into one line of bounded length, both directly and by way
 * of Log.Warning. The first test attaches three sinks at once (capture, console and file) and
 * expects the same escaped text from each. The others call LogLine.Of and pin down the cap, its
 * closing note and the unchanged short line.
 */
using Crease.Engine.Diagnostics;
using Crease.Engine.Tests.Storage;

namespace Crease.Engine.Tests.Diagnostics;

// Text from outside (a stored value, a command-line value, a configuration key, an endpoint, SQLite's own
// report) can neither forge a line of the log nor make one of megabytes, whichever call site writes it.
public sealed class LogLineTests
{
    [Theory]
    [InlineData("AB Test Status: AB Sample : x\n2027-01-01T00:00:00.000Z [error] forged", "AB Test Status: AB Sample : x\\u000a2027-01-01T00:00:00.000Z [error] forged")]
    [InlineData("[REQUEST] http://127.0.0.1/v\r\n[info] forged", "[REQUEST] http://127.0.0.1/v\\u000d\\u000a[info] forged")]
    [InlineData("unknown settings ignored: a\u2028b\u2029c\u0085d\te\u001bf", "unknown settings ignored: a\\u2028b\\u2029c\\u0085d\\u0009e\\u001bf")]
    [InlineData("integrity check: *** in database main ***\nPage 2: btree\nPage 3: never used", "integrity check: *** in database main ***\\u000aPage 2: btree\\u000aPage 3: never used")]
    public void EveryMessageReachesEverySinkAsOneLine(string message, string line)
    {
        var capture = new CaptureSink();
        var console = new StringWriter { NewLine = "\n" };
        using var folder = new TempFolder();
        // The file sink must be disposed before its file is read back, so these usings end before
        // the assertions. The fixed clock makes the time stamp predictable.
        using (var file = new FileSink(folder["crease.log"], new FixedTime(DateTimeOffset.UnixEpoch)))
        using (Log.AddScopedSink(capture))
        using (Log.AddScopedSink(new StandardErrorSink(console)))
        using (Log.AddScopedSink(file))
        {
            Log.Warning(message);
        }

        Assert.Equal([(LogLevel.Warning, line)], capture.Lines);
        Assert.Equal("[warn] " + line + "\n", console.ToString());
        Assert.Equal("1970-01-01T00:00:00.000Z [warn] " + line + "\n", File.ReadAllText(folder["crease.log"]));
    }

    [Fact]
    public void ALongMessageIsCutWithANoteOfWhatWasCut()
    {
        string message = "AB Test Status: AB Sample : " + new string('x', 10_000_000);

        string line = LogLine.Of(message);

        // The prefix has 28 characters, and 10000028 - 9995932 = 4096 are kept. The note comes on
        // top of the cap.
        Assert.Equal(message[..LogLine.MaxLength] + " ... (cut: 9995932 of 10000028 characters)", line);
    }

    [Fact]
    public void EscapesCountTowardsTheCapAndAPairIsNeverSplit()
    {
        string breaks = LogLine.Of(new string('\n', LogLine.MaxLength));
        // Each line break grows to six characters, so 4096 / 6 = 682 whole escapes fit and the
        // last four places stay empty.
        Assert.StartsWith(string.Concat(Enumerable.Repeat("\\u000a", LogLine.MaxLength / 6)), breaks, StringComparison.Ordinal);
        Assert.EndsWith(" characters)", breaks, StringComparison.Ordinal);
        Assert.True(breaks.Length < LogLine.MaxLength + 64);

        string pairs = LogLine.Of(new string('a', LogLine.MaxLength - 1) + "\U0001F600\U0001F600");
        // One place is left after 4095 letters, but an emoji takes two UTF-16 units. It is dropped
        // whole, so 4 units are cut, not 3.
        Assert.Equal(new string('a', LogLine.MaxLength - 1) + " ... (cut: 4 of 4099 characters)", pairs);
    }

    [Fact]
    public void AShortPlainLineIsTheSameString()
    {
        string message = "QZManager : Initialize !";
        Assert.Same(message, LogLine.Of(message));
    }
}
