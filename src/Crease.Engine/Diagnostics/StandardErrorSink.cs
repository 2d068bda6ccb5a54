namespace Crease.Engine.Diagnostics;

/// <summary>
/// Writes each message as one line to standard error (or to a given writer), prefixed with its level:
/// "[info] ", "[warn] " or "[error] ".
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
        // Console.Error is synchronised, so lines from several threads never interleave.
        (_writer ?? Console.Error).WriteLine(Prefix(level) + message);
    }
}
