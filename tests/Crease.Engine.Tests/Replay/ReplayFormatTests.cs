/*
 * Checks the text format of session recordings both ways: what ReplayWriter writes must read back
 * unchanged through ReplayReader, and spoiled or unsuitable input must be refused with a
 * ReplayFormatException whose message is a single line. Write makes a finished recording in
 * memory. Seal puts a matching end line under hand-made content, so that a test gets past the
 * checksum to the check it is about.
 */
using System.Numerics;
using System.Text;
using Crease.Engine.Input;
using Crease.Engine.Replay;
using Crease.Engine.Tests.Storage;

namespace Crease.Engine.Tests.Replay;

public class ReplayFormatTests
{
    /// <summary>
    /// The values are chosen to show lost precision: 1f / 3f and -0.000012f have no short exact
    /// decimal, and the clock's ticks are above 2^53, so a trip through a double would change them.
    /// </summary>
    private static readonly ReplayEvent[] _everyKind =
    [
        ReplayEvent.OfScreenSize(540, 960),
        ReplayEvent.OfFocus(false),
        ReplayEvent.OfPause(true),
        ReplayEvent.OfPointer(new PointerEvent(PointerEventKind.Press, new Vector2(270.5f, 480.25f), 0f)),
        ReplayEvent.OfPointer(new PointerEvent(PointerEventKind.Move, new Vector2(1f / 3f, -0.000012f), 0f)),
        ReplayEvent.OfPointer(new PointerEvent(PointerEventKind.Release, new Vector2(3f, 4f), 0f)),
        ReplayEvent.OfPointer(new PointerEvent(PointerEventKind.Cancel, new Vector2(5f, 6f), 0f)),
        ReplayEvent.OfPointer(new PointerEvent(PointerEventKind.Wheel, new Vector2(7f, 8f), -1.5f)),
        ReplayEvent.OfKey(new KeyEvent(Key.Space, true)),
        ReplayEvent.OfKey(new KeyEvent(Key.Escape, false)),
        ReplayEvent.OfGamepad(new GamepadState(true, GamepadButtons.A | GamepadButtons.DPadRight, new Vector2(0.7071f, -1f), 0.3f)),
        ReplayEvent.OfGamepad(default),
        ReplayEvent.OfClock(638_700_000_000_000_123),
    ];

    [Fact]
    public void Every_event_kind_and_every_frame_time_reads_back_exactly()
    {
        // The first three times are equal: the first is written out and the next two become the
        // "~2" looked for below. The last one shows that a frame of zero length is kept.
        float[] times = [1f / 60f, 1f / 60f, 1f / 60f, 0.0171234f, 1f / 60f, 1f / 60f, 0.3333333f, 0f];
        byte[] bytes = Write(writer =>
        {
            for (int i = 0; i < times.Length; i++)
            {
                // Only frame 4 has events, and its time equals that of frame 5, so folding equal
                // frames must not lose or shift them.
                writer.WriteFrame(times[i], i == 4 ? _everyKind : []);
            }
        }, [new("seed", "9"), new("note", "two words")]);

        SessionRecording recording = ReplayReader.Parse(bytes);

        Assert.Equal(times, Enumerable.Range(0, recording.FrameCount).Select(recording.Elapsed));
        Assert.Equal(_everyKind.Select(Describe), recording.Events(4).ToArray().Select(Describe));
        Assert.True(recording.Events(3).IsEmpty);
        Assert.Equal(("9", "two words"), (recording.HeaderValue("seed"), recording.HeaderValue("note")));
        // This pair comes from the Finish call in Write.
        Assert.Equal("left", recording.TrailerValue("store"));

        // Quiet frames at the same time are one line.
        Assert.Contains("\n~2\n", Encoding.UTF8.GetString(bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void Writing_a_frame_allocates_nothing()
    {
        // Stream.Null drops the bytes, so a growing stream cannot add allocations of its own to
        // the count.
        using var writer = new ReplayWriter(Stream.Null, []);
        // Warms up first, so that one-time allocations, such as buffers reaching their size, fall
        // outside the measured part.
        for (int i = 0; i < 2000; i++)
        {
            writer.WriteFrame(1f / 60f, _everyKind);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++)
        {
            // The quiet frame that follows repeats this frame's time when i is odd and changes it
            // when i is even, so both ways of writing a time are measured.
            writer.WriteFrame(i % 2 == 0 ? 1f / 60f : 0.02f, _everyKind);
            writer.WriteFrame(0.02f, []);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Pairs of content and the start of the expected message. Rows ending in "trailer" or "0.1"
    /// get a valid end line from the test; the rest are parsed as they stand, which is why a
    /// missing end line reads as "cut short".
    /// </summary>
    public static TheoryData<string, string> Spoiled => new()
    {
        { "", "it is not a Crease recording" },
        { "crease-replay 2\n", "it is in another version of the format" },
        { "crease-replay 1\nseed 9\nframes\n0.016666668\n~", "it is cut short" },
        { "crease-replay 1\nseed 9\nframes\n0.016666668\n", "it is cut short" },
        { "crease-replay 1\nframes\n~\ntrailer\n", "it is damaged (line 3: \"~\" before any frame time)" },
        { "crease-replay 1\nframes\n0.1 p 1\ntrailer\n", "it is damaged (line 3:" },
        { "crease-replay 1\nframes\n0.1 +Jump\ntrailer\n", "it is damaged (line 3: unknown event \"+Jump\")" },
        { "crease-replay 1\nframes\n0.1 g 999 0 0 0\ntrailer\n", "it is damaged (line 3: unknown gamepad buttons 999)" },
        { "crease-replay 1\nframes\nNaN\ntrailer\n", "it is damaged (line 3: \"NaN\" is not a finite number)" },
        { "crease-replay 1\nframes\n0.1\n", "it is damaged (its frames or trailer are missing)" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_file_that_is_not_a_whole_intact_recording_is_refused_saying_why(string content, string reason)
    {
        // Sealed with a correct end line where the content has none of its own, so the parse itself is tried.
        byte[] bytes = content.StartsWith("crease-replay 1\n", StringComparison.Ordinal) && content.EndsWith("trailer\n", StringComparison.Ordinal) || content.EndsWith("0.1\n", StringComparison.Ordinal)
            ? Seal(content, frames: 1)
            : Encoding.UTF8.GetBytes(content);

        // The message is compared by its start, because some rows give only the beginning of the
        // reason.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayReader.Parse(bytes));

        Assert.StartsWith(reason, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_changed_byte_or_a_wrong_frame_count_is_found()
    {
        byte[] bytes = Write(writer => writer.WriteFrame(0.5f, [ReplayEvent.OfKey(new KeyEvent(Key.Tab, true))]), []);
        byte[] changed = (byte[])bytes.Clone();
        // Replaces the byte after the first '+', the mark of a pressed key. Length and end line
        // stay the same, so only the checksum can tell, and it is what the message must name.
        changed[Array.IndexOf(changed, (byte)'+') + 1] = (byte)'S';
        Assert.StartsWith("it is damaged (its checksum", Assert.Throws<ReplayFormatException>(() => ReplayReader.Parse(changed)).Message, StringComparison.Ordinal);

        string text = Encoding.UTF8.GetString(bytes);
        // Cuts off the end line but keeps the newline before it. Seal then hashes the same content
        // again, so the checksum holds and only the count, 2 against 1, is wrong.
        string body = text[..(text.LastIndexOf("end ", StringComparison.Ordinal))];
        Assert.StartsWith("it is damaged (1 frames where its end line says 2)", Assert.Throws<ReplayFormatException>(() => ReplayReader.Parse(Seal(body, frames: 2))).Message, StringComparison.Ordinal);
    }

    // `--replay /dev/zero` ran out of memory (exit 134), and a pipe would have held the start for ever: the whole
    // file was read before it was looked at.
    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void A_recording_that_is_not_a_small_regular_file_is_refused_in_one_line_without_reading_it(string kind)
    {
        using var folder = new TempFolder();
        string path = System.IO.Path.Combine(folder.Path, "session.replay");
        HostileFiles.Make(kind, path);

        // Record.Exception turns the failure into a value that can be handed back through
        // WithinAMinute and examined here.
        Exception? error = HostileFiles.WithinAMinute(() => Record.Exception(() => ReplayReader.Read(path)));

        var refused = Assert.IsType<ReplayFormatException>(error);
        // The "sparse" kind is refused for its size, the others for not being regular files.
        Assert.StartsWith("cannot be read: " + (kind == "sparse" ? "larger than the 256 MiB" : "not a regular file"), refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused.Message);
    }

    /// <summary>
    /// Joins the fields of an event into one string, so that a failed comparison shows which of
    /// them differ.
    /// </summary>
    private static string Describe(ReplayEvent e) => $"{e.Kind} {e.Pointer} {e.Key} {e.Gamepad} {e.Width}x{e.Height} {e.Flag} {e.Ticks}";

    /// <summary>
    /// Finish must come after the last frame, as it adds the trailer and completes the recording.
    /// ToArray works on a closed MemoryStream too, so the bytes can be taken afterwards in either
    /// case.
    /// </summary>
    private static byte[] Write(Action<ReplayWriter> frames, KeyValuePair<string, string>[] header)
    {
        var stream = new MemoryStream();
        var writer = new ReplayWriter(stream, header);
        frames(writer);
        writer.Finish([new("store", "left")]);
        return stream.ToArray();
    }

    /// <summary>
    /// The hash covers every byte before the end line and is written in lower-case hex, as in "end
    /// 2 " followed by 64 digits. The body must end with a newline, or the end line would be joined
    /// to its last line.
    /// </summary>
    private static byte[] Seal(string body, int frames)
    {
        byte[] content = Encoding.UTF8.GetBytes(body);
        string hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(content));
        return [.. content, .. Encoding.ASCII.GetBytes("end " + frames + " " + hash + "\n")];
    }
}
