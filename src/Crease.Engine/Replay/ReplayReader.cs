/*
 * Turns the bytes of a recorded session into a SessionRecording, or refuses them with a
 * ReplayFormatException. Read loads the file and hands it to Parse, which checks the first line,
 * the end line and the SHA-256 checksum before it decodes any text. ParseLines then walks the
 * lines through header, frames and trailer, with Field splitting the key-value lines and
 * ParseEvent the events of a frame. The helpers throw plain parsing exceptions, which ParseLines
 * rewraps with the line number. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Crease.Engine.Files;
using Crease.Engine.Input;

namespace Crease.Engine.Replay;

/// <summary>
/// Reads a recording written by <see cref="ReplayWriter"/>, checking it whole before anything plays: a file that
/// is not a recording, one cut short (no end line), one whose checksum or frame count does not match, and one
/// with a line that does not parse are each refused with a <see cref="ReplayFormatException"/> of one line.
/// </summary>
public static class ReplayReader
{
    /// <summary>
    /// The largest recording read: hand play takes some 13 bytes a frame, so this is days of it. A pipe, a
    /// device or a file of gigabytes is refused before it is read, not read until memory runs out.
    /// </summary>
    public const long MaxBytes = 256L << 20;

    /// <summary>Reads and checks the recording in <paramref name="path"/>, a regular file of at most <see cref="MaxBytes"/>.</summary>
    /// <exception cref="ReplayFormatException">The file cannot be read or is not a whole, intact recording.</exception>
    public static SessionRecording Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Gives callers one exception type to handle for file trouble and bad content alike;
            // exceptions outside the filter pass through unchanged.
            throw new ReplayFormatException("cannot be read: " + e.Message, e);
        }

        return Parse(bytes);
    }

    /// <summary>Checks and parses the bytes of a recording.</summary>
    /// <exception cref="ReplayFormatException">They are not a whole, intact recording.</exception>
    public static SessionRecording Parse(ReadOnlySpan<byte> bytes)
    {
        // The newline belongs to the comparison, so a first line that merely begins with the magic
        // text does not match.
        byte[] magic = Encoding.ASCII.GetBytes(ReplayWriter.Magic + "\n");
        if (!bytes.StartsWith(magic))
        {
            string start = bytes.StartsWith("crease-replay "u8) ? "it is in another version of the format" : "it is not a Crease recording";
            throw new ReplayFormatException(start);
        }

        if (bytes.Length == 0 || bytes[^1] != (byte)'\n')
        {
            throw new ReplayFormatException("it is cut short (no end line: the recording stopped before its end)");
        }

        // The search leaves out the final newline, so it finds the one before the last line. With
        // no earlier newline LastIndexOf gives -1 and lastStart becomes 0: a file of the first
        // line alone is then tested as an end line and refused.
        int lastStart = bytes[..^1].LastIndexOf((byte)'\n') + 1;
        string last = Encoding.ASCII.GetString(bytes[lastStart..^1]);
        string[] end = last.Split(' ');
        if (end.Length != 3 || end[0] != "end")
        {
            throw new ReplayFormatException("it is cut short (no end line: the recording stopped before its end)");
        }

        // The end line reads "end", frame count, checksum. The hash covers everything before that
        // line, including the newline just ahead of it, and must be in lower-case hex because the
        // comparison is ordinal. NumberStyles.None refuses signs and spaces in the count, so
        // frames is not negative.
        if (!int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frames)
            || !string.Equals(Convert.ToHexStringLower(SHA256.HashData(bytes[..lastStart])), end[2], StringComparison.Ordinal))
        {
            throw new ReplayFormatException("it is damaged (its checksum does not match its content)");
        }

        string text;
        try
        {
            // The second argument makes invalid bytes throw instead of turning silently into
            // replacement characters.
            text = new UTF8Encoding(false, true).GetString(bytes[..lastStart]);
        }
        catch (DecoderFallbackException e)
        {
            throw new ReplayFormatException("it is damaged (not UTF-8 text)", e);
        }

        return ParseLines(text.Split('\n'), frames);
    }

    /// <summary>
    /// Expects the text up to the end line, split at newlines. Frame i owns the events from
    /// first[i] up to first[i + 1], which is why first holds one entry more than elapsed.
    /// </summary>
    private static SessionRecording ParseLines(string[] lines, int expectedFrames)
    {
        var header = new List<KeyValuePair<string, string>>();
        var trailer = new List<KeyValuePair<string, string>>();
        var elapsed = new List<float>(expectedFrames);
        var first = new List<int>(expectedFrames + 1);
        var events = new List<ReplayEvent>();
        // 0 is the header, 1 the frames, 2 the trailer; the section only moves forward, at the
        // lines "frames" and "trailer".
        int section = 0;
        // NaN stands for "no frame time yet". ParseFloat refuses NaN, so a time that was read
        // cannot be mistaken for it.
        float last = float.NaN;

        // The last element is the empty text after the final newline.
        for (int n = 1; n < lines.Length - 1; n++)
        {
            string line = lines[n];
            try
            {
                if (section == 0)
                {
                    if (line == "frames")
                    {
                        section = 1;
                    }
                    else
                    {
                        header.Add(Field(line));
                    }
                }
                else if (section == 1)
                {
                    if (line == "trailer")
                    {
                        section = 2;
                        continue;
                    }

                    string[] tokens = line.Split(' ');
                    string head = tokens[0];
                    // "~3" stands for three frames without events that repeat the last time. After
                    // a first frame "0.5 s 800 600" it makes elapsed 0.5 four times and first 0,
                    // 1, 1, 1, to which the closing entry adds another 1.
                    if (head.StartsWith('~') && head.Length > 1)
                    {
                        int run = int.Parse(head.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture);
                        if (tokens.Length != 1 || run < 2 || float.IsNaN(last))
                        {
                            throw new FormatException("a run of quiet frames");
                        }

                        for (int i = 0; i < run; i++)
                        {
                            first.Add(events.Count);
                            elapsed.Add(last);
                        }

                        continue;
                    }

                    // A lone "~" repeats the previous frame time but, unlike a run, may be
                    // followed by events, as in "~ f 1".
                    if (head != "~")
                    {
                        last = ParseFloat(head);
                    }
                    else if (float.IsNaN(last))
                    {
                        throw new FormatException("\"~\" before any frame time");
                    }

                    first.Add(events.Count);
                    elapsed.Add(last);
                    // The loop has no step of its own: ParseEvent moves t past the name and the
                    // values it uses.
                    for (int t = 1; t < tokens.Length;)
                    {
                        events.Add(ParseEvent(tokens, ref t));
                    }
                }
                else
                {
                    trailer.Add(Field(line));
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
            {
                throw new ReplayFormatException("it is damaged (line " + (n + 1) + ": " + e.Message + ")", e);
            }
        }

        if (section != 2)
        {
            throw new ReplayFormatException("it is damaged (its frames or trailer are missing)");
        }

        // The checksum does not cover the end line, so its count is compared here with the frames
        // actually read, runs expanded.
        if (elapsed.Count != expectedFrames)
        {
            throw new ReplayFormatException("it is damaged (" + elapsed.Count + " frames where its end line says " + expectedFrames + ")");
        }

        // Closes the last frame's range of events.
        first.Add(events.Count);
        return new SessionRecording(header, trailer, [.. elapsed], [.. first], [.. events]);
    }

    /// <summary>
    /// Splits at the first space only: "a b c" gives key "a" and value "b c", and a line without a
    /// space gets an empty value. Repeated keys are all kept, in file order.
    /// </summary>
    private static KeyValuePair<string, string> Field(string line)
    {
        if (line.Length == 0)
        {
            throw new FormatException("an empty line");
        }

        int space = line.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? new(line, "") : new(line[..space], line[(space + 1)..]);
    }

    /// <summary>
    /// On entry t is at the event's name; on return it is just past its last value. The order of
    /// the tokens[t++] reads is the order of values in the file, so rearranging them changes the
    /// format.
    /// </summary>
    private static ReplayEvent ParseEvent(string[] tokens, ref int t)
    {
        string name = tokens[t++];
        switch (name)
        {
            case "p" or "m" or "r" or "c" or "w":
                var position = new Vector2(ParseFloat(tokens[t++]), ParseFloat(tokens[t++]));
                PointerEventKind kind = name switch
                {
                    "p" => PointerEventKind.Press,
                    "m" => PointerEventKind.Move,
                    "r" => PointerEventKind.Release,
                    "c" => PointerEventKind.Cancel,
                    _ => PointerEventKind.Wheel,
                };
                float wheel = kind == PointerEventKind.Wheel ? ParseFloat(tokens[t++]) : 0f;
                return ReplayEvent.OfPointer(new PointerEvent(kind, position, wheel));
            case "g":
                if (tokens[t] == "-")
                {
                    t++;
                    return ReplayEvent.OfGamepad(default);
                }

                int buttons = ParseInt(tokens[t++]);
                // Only the six lowest bits may be set: 63 passes, 64 is refused, and so is any
                // negative number.
                if ((buttons & ~63) != 0)
                {
                    throw new FormatException("unknown gamepad buttons " + buttons);
                }

                var stick = new Vector2(ParseFloat(tokens[t++]), ParseFloat(tokens[t++]));
                return ReplayEvent.OfGamepad(new GamepadState(true, (GamepadButtons)buttons, stick, ParseFloat(tokens[t++])));
            case "s":
                return ReplayEvent.OfScreenSize(ParseInt(tokens[t++]), ParseInt(tokens[t++]));
            case "f" or "b":
                bool flag = tokens[t++] switch
                {
                    "1" => true,
                    "0" => false,
                    string other => throw new FormatException("\"" + other + "\" is not 0 or 1"),
                };
                return name == "f" ? ReplayEvent.OfFocus(flag) : ReplayEvent.OfPause(flag);
            case "t":
                return ReplayEvent.OfClock(long.Parse(tokens[t++], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
            default:
                // Enum.TryParse also accepts numbers, so the digit and IsDefined tests keep "+5"
                // from passing as a key. Names are case-sensitive.
                if (name.Length > 1 && (name[0] == '+' || name[0] == '-') && Enum.TryParse(name.AsSpan(1), out Key key) && Enum.IsDefined(key) && !char.IsDigit(name[1]))
                {
                    return ReplayEvent.OfKey(new KeyEvent(key, name[0] == '+'));
                }

                throw new FormatException("unknown event \"" + name + "\"");
        }
    }

    private static int ParseInt(string token) => int.Parse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static float ParseFloat(string token)
    {
        float value = float.Parse(token, NumberStyles.Float, CultureInfo.InvariantCulture);
        // float.Parse accepts "NaN" and infinities, which are refused here before they reach a
        // frame time or a position.
        return float.IsFinite(value) ? value : throw new FormatException("\"" + token + "\" is not a finite number");
    }
}
