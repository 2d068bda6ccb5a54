using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Crease.Engine.Input;

namespace Crease.Engine.Replay;

/// <summary>
/// Writes a recorded session in the replay format (docs/replay-format.md): the first line, header lines, one
/// line per frame, trailer lines and the end line with the frame count and the SHA-256 of everything before it.
/// A recording without its end line (the program stopped first) is refused when read, as is one whose bytes changed.
/// </summary>
/// <remarks>Frames are written through a buffer of bytes: writing a frame allocates nothing.</remarks>
public sealed class ReplayWriter : IDisposable
{
    /// <summary>The first line of every recording: the format and its version.</summary>
    public const string Magic = "crease-replay 1";

    private const int FlushAt = 48 * 1024;
    private const int BytesPerEvent = 96;

    private static readonly byte[][] _keyNames = Enum.GetNames<Key>().Select(Encoding.ASCII.GetBytes).ToArray();

    private readonly Stream _stream;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private byte[] _buffer = new byte[64 * 1024];
    private int _used;
    private int _frames;
    private float _lastElapsed = float.NaN;
    private int _quietRun;
    private bool _finished;

    /// <summary>Starts a recording on <paramref name="stream"/> (owned: disposed with the writer) with its header lines.</summary>
    public ReplayWriter(Stream stream, IEnumerable<KeyValuePair<string, string>> header)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(header);
        _stream = stream;
        Line(Magic);
        foreach (KeyValuePair<string, string> field in header)
        {
            Field(field.Key, field.Value);
        }

        Line("frames");
    }

    /// <summary>Frames written so far.</summary>
    public int FrameCount => _frames;

    /// <summary>Writes one frame: its elapsed time in seconds as given to the scene, and what drove it, in order.</summary>
    public void WriteFrame(float elapsed, ReadOnlySpan<ReplayEvent> events)
    {
        ObjectDisposedException.ThrowIf(_finished, this);
        _frames++;
        bool same = BitConverter.SingleToInt32Bits(elapsed) == BitConverter.SingleToInt32Bits(_lastElapsed);
        if (same && events.IsEmpty)
        {
            _quietRun++;
            return;
        }

        EndQuietRun();
        Reserve(32 + (events.Length * BytesPerEvent));
        if (same)
        {
            Byte((byte)'~');
        }
        else
        {
            Float(elapsed);
            _lastElapsed = elapsed;
        }

        for (int i = 0; i < events.Length; i++)
        {
            Byte((byte)' ');
            Event(events[i]);
        }

        Byte((byte)'\n');
        if (_used >= FlushAt)
        {
            Flush();
        }
    }

    /// <summary>Writes the trailer lines and the end line, and flushes; the recording is then whole.</summary>
    public void Finish(IEnumerable<KeyValuePair<string, string>> trailer)
    {
        ArgumentNullException.ThrowIfNull(trailer);
        ObjectDisposedException.ThrowIf(_finished, this);
        EndQuietRun();
        Line("trailer");
        foreach (KeyValuePair<string, string> field in trailer)
        {
            Field(field.Key, field.Value);
        }

        Flush();
        _finished = true;
        byte[] end = Encoding.ASCII.GetBytes("end " + _frames.ToString(CultureInfo.InvariantCulture) + " " + Convert.ToHexStringLower(_hash.GetHashAndReset()) + "\n");
        _stream.Write(end);
        _stream.Flush();
    }

    /// <summary>Writes what is buffered and closes the stream (a recording not finished stays cut short).</summary>
    public void Dispose()
    {
        if (!_finished && _used > 0)
        {
            Flush();
        }

        _finished = true;
        _hash.Dispose();
        _stream.Dispose();
    }

    private void Field(string key, string value)
    {
        if (key.Length == 0 || key.Any(char.IsWhiteSpace) || value.Contains('\n', StringComparison.Ordinal) || value.Contains('\r', StringComparison.Ordinal))
        {
            throw new ArgumentException("A field's key is one word and its value one line: " + key, nameof(key));
        }

        Line(value.Length == 0 ? key : key + " " + value);
    }

    private void Line(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text + "\n");
        Reserve(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_used));
        _used += bytes.Length;
    }

    private void EndQuietRun()
    {
        if (_quietRun == 0)
        {
            return;
        }

        Reserve(16);
        Byte((byte)'~');
        if (_quietRun > 1)
        {
            Int(_quietRun);
        }

        Byte((byte)'\n');
        _quietRun = 0;
    }

    private void Event(in ReplayEvent e)
    {
        switch (e.Kind)
        {
            case ReplayEventKind.Pointer:
                PointerEvent p = e.Pointer;
                Byte(p.Kind switch
                {
                    PointerEventKind.Press => (byte)'p',
                    PointerEventKind.Move => (byte)'m',
                    PointerEventKind.Release => (byte)'r',
                    PointerEventKind.Cancel => (byte)'c',
                    _ => (byte)'w',
                });
                Byte((byte)' ');
                Float(p.Position.X);
                Byte((byte)' ');
                Float(p.Position.Y);
                if (p.Kind == PointerEventKind.Wheel)
                {
                    Byte((byte)' ');
                    Float(p.Wheel);
                }

                break;
            case ReplayEventKind.Key:
                Byte(e.Key.Down ? (byte)'+' : (byte)'-');
                byte[] name = _keyNames[(int)e.Key.Key];
                name.CopyTo(_buffer.AsSpan(_used));
                _used += name.Length;
                break;
            case ReplayEventKind.Gamepad:
                GamepadState g = e.Gamepad;
                Byte((byte)'g');
                Byte((byte)' ');
                if (!g.Connected)
                {
                    Byte((byte)'-');
                    break;
                }

                Int((int)g.Buttons);
                Byte((byte)' ');
                Float(g.LeftStick.X);
                Byte((byte)' ');
                Float(g.LeftStick.Y);
                Byte((byte)' ');
                Float(g.RightTrigger);
                break;
            case ReplayEventKind.ScreenSize:
                Byte((byte)'s');
                Byte((byte)' ');
                Int(e.Width);
                Byte((byte)' ');
                Int(e.Height);
                break;
            case ReplayEventKind.Focus:
            case ReplayEventKind.Pause:
                Byte(e.Kind == ReplayEventKind.Focus ? (byte)'f' : (byte)'b');
                Byte((byte)' ');
                Byte(e.Flag ? (byte)'1' : (byte)'0');
                break;
            case ReplayEventKind.Clock:
                Byte((byte)'t');
                Byte((byte)' ');
                e.Ticks.TryFormat(_buffer.AsSpan(_used), out int written, default, CultureInfo.InvariantCulture);
                _used += written;
                break;
        }
    }

    private void Byte(byte b) => _buffer[_used++] = b;

    private void Int(int value)
    {
        value.TryFormat(_buffer.AsSpan(_used), out int written, default, CultureInfo.InvariantCulture);
        _used += written;
    }

    // The shortest text that reads back as the same float.
    private void Float(float value)
    {
        value.TryFormat(_buffer.AsSpan(_used), out int written, "R", CultureInfo.InvariantCulture);
        _used += written;
    }

    private void Reserve(int bytes)
    {
        if (_buffer.Length - _used >= bytes)
        {
            return;
        }

        Flush();
        if (_buffer.Length < bytes)
        {
            _buffer = new byte[bytes * 2];
        }
    }

    private void Flush()
    {
        ReadOnlySpan<byte> data = _buffer.AsSpan(0, _used);
        _hash.AppendData(data);
        _stream.Write(data);
        _used = 0;
    }
}
