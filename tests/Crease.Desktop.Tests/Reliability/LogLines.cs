namespace Crease.Desktop.Tests.Reliability;

// The shape of every line of the log file.
internal static class LogLines
{
    public const string Stamped = "^[0-9]{4}-[0-9]{2}-[0-9]{2}T[0-9]{2}:[0-9]{2}:[0-9]{2}\\.[0-9]{3}Z \\[(info|warn|error)\\] ";
}
