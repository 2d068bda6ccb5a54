namespace Crease.Engine.Diagnostics;

/// <summary>
/// Keeps every message in memory, in order, for tests to assert on the exact texts. Thread-safe: the
/// getters return snapshots.
/// </summary>
public sealed class CaptureSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    /// <summary>A snapshot of every captured line, oldest first.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>A snapshot of the captured messages without their levels, oldest first.</summary>
    public IReadOnlyList<string> Messages
    {
        get
        {
            lock (_gate)
            {
                return _lines.ConvertAll(line => line.Message);
            }
        }
    }

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add((level, message));
        }
    }

    /// <summary>Whether any captured message contains <paramref name="text"/> (ordinal comparison).</summary>
    public bool Contains(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            foreach ((LogLevel _, string message) in _lines)
            {
                if (message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Forgets every captured line.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _lines.Clear();
        }
    }
}
