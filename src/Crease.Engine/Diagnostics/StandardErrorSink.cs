namespace Crease.Engine.Diagnostics;

/// <summary>
/// Writes each message as one line to standard error (or to a given writer), prefixed with its level:
/// "[info] ", "[warn] " or "[error] ". Lines below <see cref="MinimumLevel"/> are left to the other sinks, so a
/// terminal can show warnings and errors only while the log file keeps every line. A console that cannot be
/// written (closed, or on a full device) loses the line and nothing else.
/// </summary>
public sealed class StandardErrorSink : ILogSink
{
    private readonly TextWriter? _writer;

    /// <summary>Creates a sink that writes to <see cref="Console.Error"/>.</summary>
    public StandardErrorSink()
    {
    }

    /// <summary>Creates a sink that writes to <paramref name="writer"/> instead; the caller keeps it thread-safe.</summary>
    public StandardErrorSink(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
    }

    /// <summary>The least serious level written; <see cref="LogLevel.Info"/> (every line) when not set.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>The prefix of a level in the sinks' output.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    /// <inheritdoc />
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        // Console.Error is synchronised, so lines from several threads never interleave.
        try
        {
            (_writer ?? Console.Error).WriteLine(Prefix(level) + message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Nowhere to say it; the log file still has the line.
        }
    }
}
