namespace Crease.Engine.Diagnostics;

/// <summary>
/// The engine's log: information, warning and error lines handed to every attached sink (standard error
/// and the log file in the program, a <see cref="CaptureSink"/> in tests). Every message is made one bounded
/// line (<see cref="LogLine"/>) before any sink sees it, whoever wrote it.
/// </summary>
/// <remarks>
/// Sinks are kept in copy-on-write arrays, so writing never takes a lock and stays safe while another
/// thread adds or removes a sink. A sink that throws is skipped: logging never breaks the caller nor the
/// other sinks. With no sink attached a message goes nowhere.
/// </remarks>
public static class Log
{
    private static readonly object _gate = new();
    private static readonly AsyncLocal<ILogSink[]?> _scopedSinks = new();
    private static ILogSink[] _sinks = [];

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Hands <paramref name="message"/> to every global sink, then to the sinks scoped to the caller's flow.</summary>
    public static void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        message = LogLine.Of(message);
        WriteAll(Volatile.Read(ref _sinks), level, message);
        ILogSink[]? scoped = _scopedSinks.Value;
        if (scoped is not null)
        {
            WriteAll(scoped, level, message);
        }
    }

    /// <summary>Attaches a sink that receives every message from any thread. Adding a sink twice does nothing.</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            if (Array.IndexOf(_sinks, sink) < 0)
            {
                Volatile.Write(ref _sinks, [.. _sinks, sink]);
            }
        }
    }

    /// <summary>Detaches a sink attached with <see cref="AddSink"/>; an unknown sink is ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            int index = Array.IndexOf(_sinks, sink);
            if (index >= 0)
            {
                ILogSink[] next = new ILogSink[_sinks.Length - 1];
                Array.Copy(_sinks, 0, next, 0, index);
                Array.Copy(_sinks, index + 1, next, index, next.Length - index);
                Volatile.Write(ref _sinks, next);
            }
        }
    }

    /// <summary>Detaches every global sink (scoped sinks stay with their flows).</summary>
    public static void ClearSinks()
    {
        lock (_gate)
        {
            Volatile.Write(ref _sinks, []);
        }
    }

    /// <summary>
    /// Attaches a sink for the calling execution flow only (this thread and the tasks it starts) until the
    /// returned handle is disposed. Tests that run in parallel use it so that each one captures its own lines:
    /// <c>using var scope = Log.AddScopedSink(capture);</c> inside the test method.
    /// </summary>
    public static IDisposable AddScopedSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ILogSink[]? previous = _scopedSinks.Value;
        _scopedSinks.Value = previous is null ? [sink] : [.. previous, sink];
        return new Scope(previous);
    }

    private static void WriteAll(ILogSink[] sinks, LogLevel level, string message)
    {
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not break the game or keep the line from the other sinks.
            }
        }
    }

    private sealed class Scope(ILogSink[]? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (!_disposed)
            {
                _disposed = true;
                _scopedSinks.Value = previous;
            }
        }
    }
}
