namespace Crease.Desktop;

/// <summary>The command line cannot be used; the message is one line saying why.</summary>
internal sealed class CommandLineException(string message) : Exception(message)
{
}
