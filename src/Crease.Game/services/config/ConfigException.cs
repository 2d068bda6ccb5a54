namespace Quazel.GameUtils;

/// <summary>
/// A configuration file cannot be used: it is missing, malformed or holds a value of the wrong type. The
/// message is one line naming the file and, where there is one, the line and column.
/// </summary>
public sealed class ConfigException : Exception
{
    public ConfigException(string filePath, string reason, Exception? innerException = null)
        : base("Configuration error in " + filePath + ": " + OneLine(reason), innerException)
    {
        FilePath = filePath;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }

    // The reader quotes the offending text, which may span lines; the message stays on one.
    private static string OneLine(string text)
    {
        var line = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            line.Append(char.IsControl(c) ? ' ' : c);
        }

        return line.ToString();
    }
}
