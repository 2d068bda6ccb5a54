using System.Text;

namespace Crease.Engine.Files;

/// <summary>
/// A text file that lines are appended to, rotated by size: once a line would take it past
/// <see cref="MaxBytes"/> it becomes "NAME.1" (replacing the one before) and a new file begins with that line,
/// so a program left running never fills a disk and its latest lines are always there. A file found over the
/// size when opened is rotated by its first line. Every line is flushed at once.
/// </summary>
/// <remarks>
/// Not safe for use from several threads at once. Opening raises the usual <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/>, and a <see cref="FileRefusedException"/> when something other than
/// a regular file is in its place (writing to a pipe waits for a reader).
/// </remarks>
public sealed class RotatingFile : IDisposable
{
    private static readonly UTF8Encoding _utf8 = new(false);

    private StreamWriter _writer;
    private long _length;

    /// <summary>Opens <paramref name="path"/> for appending; its folder must exist.</summary>
    /// <param name="path">The file.</param>
    /// <param name="maxBytes">The size past which the file is rotated.</param>
    public RotatingFile(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _writer = Open(Path, out _length);
    }

    /// <summary>The full path of the file.</summary>
    public string Path { get; }

    /// <summary>The full path of the older file that rotation keeps.</summary>
    public string OlderPath => Path + ".1";

    /// <summary>The size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <summary>Appends <paramref name="line"/> (its line break included), in the older file's place first if it would not fit.</summary>
    /// <exception cref="IOException">The write or the rotation failed (a full disk).</exception>
    public void Append(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        long bytes = _utf8.GetByteCount(line);
        if (_length > 0 && _length + bytes > MaxBytes)
        {
            _writer.Dispose();
            File.Move(Path, OlderPath, overwrite: true);
            _writer = Open(Path, out _length);
        }

        _writer.Write(line);
        _length += bytes;
    }

    /// <summary>Closes the file.</summary>
    public void Dispose() => _writer.Dispose();

    private static StreamWriter Open(string path, out long length)
    {
        RegularFile.EnsureRegularOrMissing(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        return new StreamWriter(stream, _utf8) { AutoFlush = true, NewLine = "\n" };
    }
}
