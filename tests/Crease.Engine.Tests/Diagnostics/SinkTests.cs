/*
 * Tests the sinks directly, without going through Log: the text sink by its exact output, the file
 * sink by reading its file back, and the capture sink by its stored lines. Time comes from a
 * FixedTime and files live in a TempFolder, so the results do not depend on the clock or on
 * earlier runs.
 */
using Crease.Engine.Diagnostics;
using Crease.Engine.Tests.Storage;

namespace Crease.Engine.Tests.Diagnostics;

public sealed class SinkTests
{
    [Theory]
    [InlineData(LogLevel.Info, "[info] ready\n")]
    [InlineData(LogLevel.Warning, "[warn] ready\n")]
    [InlineData(LogLevel.Error, "[error] ready\n")]
    public void Standard_error_sink_writes_one_prefixed_line(LogLevel level, string expected)
    {
        // The line ending is set by hand so that the expected text is the same on each platform.
        var writer = new StringWriter { NewLine = "\n" };
        new StandardErrorSink(writer).Write(level, "ready");

        Assert.Equal(expected, writer.ToString());
    }

    [Fact]
    public void File_sink_creates_its_folder_appends_timestamped_lines_and_flushes_each()
    {
        using var folder = new TempFolder();
        string path = folder["logs/deep/crease.log"];
        // The instant carries an offset of two hours, so 12:00:00.250 must be written as
        // 10:00:00.250Z. This shows that the sink stamps lines in UTC.
        var time = new FixedTime(new DateTimeOffset(2024, 5, 1, 12, 0, 0, 250, TimeSpan.FromHours(2)));

        using (var sink = new FileSink(path, time))
        {
            sink.Write(LogLevel.Info, "first");
            // Flushed at once: another reader sees it while the sink is open.
            Assert.Equal(["2024-05-01T10:00:00.250Z [info] first"], ReadLines(path));
        }

        // Opening the same path again must append, which is why the first line is expected again
        // below.
        using (var sink = new FileSink(path, time))
        {
            sink.Write(LogLevel.Error, "second");
            // The sink is disposed here and once more by the using block, so a second Dispose must
            // be harmless. The write in between is dropped without an exception.
            sink.Dispose();
            sink.Write(LogLevel.Error, "after dispose");
        }

        Assert.Equal(
            ["2024-05-01T10:00:00.250Z [info] first", "2024-05-01T10:00:00.250Z [error] second"],
            ReadLines(path));
    }

    [Fact]
    public void Capture_sink_snapshots_lines_finds_substrings_and_clears()
    {
        var capture = new CaptureSink();
        capture.Write(LogLevel.Warning, "[REQUEST] http://127.0.0.1/v1");
        // Taken before the second write; it must stay at one message, so Messages returns a
        // snapshot and not a live view.
        IReadOnlyList<string> before = capture.Messages;
        capture.Write(LogLevel.Error, "DOWNLOAD ERROR");

        Assert.Equal(["[REQUEST] http://127.0.0.1/v1"], before);
        Assert.True(capture.Contains("DOWNLOAD"));
        Assert.False(capture.Contains("download"));
        capture.Clear();
        Assert.Empty(capture.Lines);
        Assert.False(capture.Contains(""));
    }

    /// <summary>
    /// Four threads with 5,000 writes each must give 20,000 lines; an unguarded list could lose
    /// some or throw.
    /// </summary>
    [Fact]
    public void Capture_sink_keeps_every_line_written_from_several_threads()
    {
        var capture = new CaptureSink();
        Thread[] threads = [.. Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 5000; i++)
            {
                capture.Write(LogLevel.Info, "x");
            }
        }))];
        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        Assert.Equal(20_000, capture.Lines.Count);
    }

    private static string[] ReadLines(string path)
    {
        // The sink may still hold the file open for writing, so the reader has to share write
        // access or the open can fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
