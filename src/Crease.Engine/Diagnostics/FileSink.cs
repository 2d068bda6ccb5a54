using System.Globalization;
using System.Text;

namespace Crease.Engine.Diagnostics;

/// <summary>
/// Appends each message to a log file as one line, "2024-05-01T12:00:00.000Z [warn] message", with the UTC
/// time, and flushes it at once so that the file holds every line up to a crash.
/// </summary>
/// <remarks>
/// The file's folder is created when missing; opening raises the usual <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/> when the file cannot be written. If a write fails later (a
/// full disk), the sink reports it once on standard error and stops writing.
/// </remarks>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly TimeProvider _time;
    private bool _broken;
    private bool _disposed;

    /// <summary>Opens <paramref name="path"/> for appending, creating its folder.</summary>
    /// <param name="path">The log file.</param>
    /// <param name="time">The source of timestamps; the system clock when omitted.</param>
    public FileSink(string path, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _time = time ?? TimeProvider.System;
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (_broken || _disposed)
            {
                return;
            }

            try
            {
                _writer.WriteLine(stamp + " " + StandardErrorSink.Prefix(level) + message);
            }
            catch (IOException e)
            {
                _broken = true;
                Console.Error.WriteLine("[error] Writing the log file " + Path + " failed, it gets no more lines: " + e.Message);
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
}
