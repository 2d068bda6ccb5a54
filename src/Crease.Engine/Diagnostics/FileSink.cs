using System.Globalization;
using Crease.Engine.Files;

namespace Crease.Engine.Diagnostics;

/// <summary>
/// Appends each message to a log file as one line, "2024-05-01T12:00:00.000Z [warn] message", with the UTC
/// time, and flushes it at once so that the file holds every line up to a crash. The file is a
/// <see cref="RotatingFile"/>: once a line would take it past <see cref="MaxBytes"/> it becomes "NAME.1"
/// (replacing the one before) and a new file begins, so a game left running never fills a disk and the latest
/// lines are always there.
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

    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private readonly RotatingFile _file;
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
        _time = time ?? TimeProvider.System;
        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _file = new RotatingFile(path, maxBytes);
    }

    /// <summary>The full path of the log file.</summary>
    public string Path => _file.Path;

    /// <summary>The full path of the older file that rotation keeps.</summary>
    public string OlderPath => _file.OlderPath;

    /// <summary>The size past which the file is rotated.</summary>
    public long MaxBytes => _file.MaxBytes;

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
                _file.Append(line);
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
                _file.Dispose();
            }
            catch (IOException)
            {
                // The last flush failed; the lines before it are on disk and nothing more can be done.
            }
        }
    }
}
