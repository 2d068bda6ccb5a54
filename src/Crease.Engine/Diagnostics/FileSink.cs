using System.Globalization;
using System.Text;
using Crease.Engine.Files;

namespace Crease.Engine.Diagnostics;

/// <summary>
/// Appends each message to a log file as one line, "2024-05-01T12:00:00.000Z [warn] message", with the UTC
/// time, and flushes it at once so that the file holds every line up to a crash. The file is rotated: once a
/// line would take it past <see cref="MaxBytes"/> it becomes "NAME.1" (replacing the one before) and a new file
/// begins, so a game left running never fills a disk and the latest lines are always there.
/// </summary>
/// <remarks>
/// The file's folder is created when missing; opening raises the usual <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/> when the file cannot be written, and a
/// <see cref="FileRefusedException"/> when something other than a regular file is in its place (writing to a
/// pipe waits for a reader). If a write fails later (a full disk), the sink reports it once on standard error
/// and stops writing.
/// </remarks>
public sealed class FileSink : ILogSink, IDisposable
{
    /// <summary>The size at which the file is rotated when none is given.</summary>
    public const long DefaultMaxBytes = 4L << 20;

    private static readonly UTF8Encoding _utf8 = new(false);

    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private StreamWriter _writer;
    private long _length;
    private bool _broken;
    private bool _disposed;

    /// <summary>Opens <paramref name="path"/> for appending, creating its folder.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="time">The source of timestamps; the system clock when omitted.</param>
    /// <param name="maxBytes">The size at which the file is rotated; <see cref="DefaultMaxBytes"/> when omitted.</param>
    public FileSink(string path, TimeProvider? time = null, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _time = time ?? TimeProvider.System;
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = OpenFile(Path, out _length);
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <summary>The full path of the older file that rotation keeps.</summary>
    public string OlderPath => Path + ".1";

    /// <summary>The size past which the file is rotated.</summary>
    public long MaxBytes { get; }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        string line = stamp + " " + StandardErrorSink.Prefix(level) + message + "\n";
        lock (_gate)
        {
            if (_broken || _disposed)
            {
                return;
            }

            try
            {
                long bytes = _utf8.GetByteCount(line);
                if (_length > 0 && _length + bytes > MaxBytes)
                {
                    Rotate();
                }

                _writer.Write(line);
                _length += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _broken = true;
                try
                {
                    Console.Error.WriteLine("[error] Writing the log file " + Path + " failed, it gets no more lines: " + LogLine.Of(e.Message));
                }
                catch (Exception console) when (console is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // No console either.
                }
            }
        }
    }

    /// <summary>Closes the file; later messages are dropped.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // The last flush failed; the lines before it are on disk and nothing more can be done.
            }
        }
    }

    private static StreamWriter OpenFile(string path, out long length)
    {
        RegularFile.EnsureRegularOrMissing(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        return new StreamWriter(stream, _utf8) { AutoFlush = true, NewLine = "\n" };
    }

    private void Rotate()
    {
        _writer.Dispose();
        File.Move(Path, OlderPath, overwrite: true);
        _writer = OpenFile(Path, out _length);
    }
}
