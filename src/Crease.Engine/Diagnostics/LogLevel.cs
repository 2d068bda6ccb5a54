namespace Crease.Engine.Diagnostics;

/// <summary>How serious a log line is; sinks use it for their prefix and tests to tell errors apart.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing happened.</summary>
    Info,

    /// <summary>Something is off but the program goes on as intended (a missing optional service).</summary>
    Warning,

    /// <summary>Something failed; the program goes on in a reduced way.</summary>
    Error,
}
