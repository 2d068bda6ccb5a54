/*
 * Tests three log sinks by writing lines and comparing the exact text that comes out: one writes
 * to a given TextWriter, one appends to a file, one keeps its lines in memory. The file tests work
 * inside a TempFolder and take the clock from a FixedTime where a timestamp is compared, so the
 * expected lines can be literal strings. They read the log back through ReadLines, which can open
 * it while the sink still has it open. FullDevice plays a console whose writes throw.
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
        // StringWriter ends lines with Environment.NewLine by default, so "\n" is set to make the
        // expected strings hold on each platform.
        var writer = new StringWriter { NewLine = "\n" };
        new StandardErrorSink(writer).Write(level, "ready");

        Assert.Equal(expected, writer.ToString());
    }

    [Fact]
    public void File_sink_creates_its_folder_appends_timestamped_lines_and_flushes_each()
    {
        using var folder = new TempFolder();
        string path = folder["logs/deep/crease.log"];
        // Noon at an offset of +2 hours is 10:00 UTC. The expected stamp 10:00:00.250Z therefore
        // shows that the sink converts to UTC and keeps the milliseconds.
        var time = new FixedTime(new DateTimeOffset(2024, 5, 1, 12, 0, 0, 250, TimeSpan.FromHours(2)));

        using (var sink = new FileSink(path, time))
        {
            sink.Write(LogLevel.Info, "first");
            // Flushed at once: another reader sees it while the sink is open.
            Assert.Equal(["2024-05-01T10:00:00.250Z [info] first"], ReadLines(path));
        }

        // Opening the same path a second time must append: the line "first" has to survive in the
        // final comparison.
        using (var sink = new FileSink(path, time))
        {
            sink.Write(LogLevel.Error, "second");
            // The sink is disposed here and once more by the using block, so a second Dispose has
            // to be harmless. The write in between must neither throw nor reach the file, which
            // ends with two lines.
            sink.Dispose();
            sink.Write(LogLevel.Error, "after dispose");
        }

        Assert.Equal(
            ["2024-05-01T10:00:00.250Z [info] first", "2024-05-01T10:00:00.250Z [error] second"],
            ReadLines(path));
    }

    [Fact]
    public void Standard_error_sink_with_a_minimum_level_leaves_information_to_the_other_sinks()
    {
        var writer = new StringWriter { NewLine = "\n" };
        // The minimum is inclusive: Warning itself passes, and only the Info line is missing from
        // the output.
        var sink = new StandardErrorSink(writer) { MinimumLevel = LogLevel.Warning };
        sink.Write(LogLevel.Info, "QZManager : Initialize !");
        sink.Write(LogLevel.Warning, "[GameUtils][CONFIG][SocialSDK] not init");
        sink.Write(LogLevel.Error, "DOWNLOAD ERROR");

        Assert.Equal("[warn] [GameUtils][CONFIG][SocialSDK] not init\n[error] DOWNLOAD ERROR\n", writer.ToString());
    }

    [Fact]
    public void Standard_error_sink_on_a_console_that_fails_loses_the_line_only()
    {
        // There is no assertion because returning normally is the result: the IOException from the
        // writer must not escape from Write.
        var sink = new StandardErrorSink(new FullDevice());
        sink.Write(LogLevel.Error, "nowhere to go");
    }

    [Fact]
    public void File_sink_rotates_past_its_size_and_keeps_one_older_file()
    {
        using var folder = new TempFolder();
        string path = folder["logs/crease.log"];
        var time = new FixedTime(DateTimeOffset.UnixEpoch);

        // Each line is 25 + 7 + 5 + 1 = 38 bytes: three fit in 120, the fourth starts a new file.
        using (var sink = new FileSink(path, time, maxBytes: 120))
        {
            // line0 to line2 fill the first file with 114 bytes, and line3 would make it 152, so
            // it starts a new file. line6 does the same to line3 to line5, and that rotation
            // replaces the older file, so line0 to line2 are gone.
            for (int i = 0; i < 7; i++)
            {
                sink.Write(LogLevel.Info, "line" + i);
            }

            Assert.Equal(path + ".1", sink.OlderPath);
        }

        Assert.Equal(["1970-01-01T00:00:00.000Z [info] line6"], ReadLines(path));
        // The last five characters of each line are its message, such as "line3", which leaves the
        // repeated timestamp out of the comparison.
        Assert.Equal(["line3", "line4", "line5"], ReadLines(path + ".1").Select(l => l[^5..]));

        // A file found over the size at open is rotated by the first line.
        File.WriteAllText(path, new string('x', 500));
        using (var sink = new FileSink(path, time, maxBytes: 120))
        {
            sink.Write(LogLevel.Warning, "fresh");
        }

        Assert.Equal(["1970-01-01T00:00:00.000Z [warn] fresh"], ReadLines(path));
        // The length of 500 shows that the oversized file was moved aside whole and took the place
        // of the ".1" file left by the earlier rotation.
        Assert.Equal(500, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void File_sink_refuses_what_is_not_a_regular_file()
    {
        using var folder = new TempFolder();
        string path = folder["crease.log"];
        HostileFiles.Make("fifo", path);

        // The constructor itself has to refuse, before a line is written. Opening a named pipe can
        // block until its other end is opened, which is why the call runs through WithinAMinute.
        Assert.Throws<Crease.Engine.Files.FileRefusedException>(() => HostileFiles.WithinAMinute(() => new FileSink(path)));
    }

    [Fact]
    public void Capture_sink_snapshots_lines_finds_substrings_and_clears()
    {
        var capture = new CaptureSink();
        capture.Write(LogLevel.Warning, "[REQUEST] http://127.0.0.1/v1");
        // Taken between the two writes: the list must still hold one entry after the second write,
        // so it can't be a live view of the sink's lines.
        IReadOnlyList<string> before = capture.Messages;
        capture.Write(LogLevel.Error, "DOWNLOAD ERROR");

        Assert.Equal(["[REQUEST] http://127.0.0.1/v1"], before);
        Assert.True(capture.Contains("DOWNLOAD"));
        // The search is case-sensitive: "DOWNLOAD" is found, "download" is not.
        Assert.False(capture.Contains("download"));
        capture.Clear();
        Assert.Empty(capture.Lines);
        Assert.False(capture.Contains(""));
    }

    [Fact]
    public void Capture_sink_keeps_every_line_written_from_several_threads()
    {
        var capture = new CaptureSink();
        // Four threads write 5000 lines each without any lock of their own, so the total of 20,000
        // depends on the sink's own synchronisation. An unguarded list could lose entries or throw
        // while it grows.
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

        // All the writers must have finished before the lines are counted.
        foreach (Thread thread in threads)
        {
            thread.Join();
        }

        Assert.Equal(20_000, capture.Lines.Count);
    }

    private static string[] ReadLines(string path)
    {
        // Write sharing is needed because the sink may still hold the file open for writing; a
        // reader that shared only reading would conflict with that handle.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Write(char) is where the base class's other text overloads end up, so overriding it together
    /// with WriteLine(string) makes a line fail whichever way the sink writes it.
    /// </summary>
    private sealed class FullDevice : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("No space left on device");

        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }
}
