namespace Crease.Engine.Diagnostics;

/// <summary>
/// Receives every line written through <see cref="Log"/>. A sink may be called from any thread; the
/// message is the exact text that was logged, made one bounded line by <see cref="LogLine"/> (a sink adds
/// prefixes only to its own output).
/// </summary>
public interface ILogSink
{
    /// <summary>Writes one message.</summary>
    /// <param name="level">How serious the message is.</param>
    /// <param name="message">The exact text that was logged.</param>
    void Write(LogLevel level, string message);
}
