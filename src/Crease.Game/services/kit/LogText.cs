using System.Globalization;
using System.Text;

namespace Quazel.GameUtils;

/// <summary>
/// Text from the network made fit for one log line: control characters (line breaks among them) escaped, so no
/// line can be forged, and cut to a length a reader can take, so a large answer does not fill the log.
/// </summary>
internal static class LogText
{
    public const int MAX_LENGTH = 1024;

    /// <summary><paramref name="text"/> itself when it is short and has no control character; otherwise its escaped, cut form.</summary>
    public static string OneLine(string text)
    {
        bool plain = text.Length <= MAX_LENGTH;
        for (int i = 0; plain && i < text.Length; i++)
        {
            plain = !char.IsControl(text[i]);
        }

        if (plain)
        {
            return text;
        }

        var line = new StringBuilder(MAX_LENGTH + 64);
        for (int i = 0; i < text.Length && i < MAX_LENGTH; i++)
        {
            char c = text[i];
            if (char.IsControl(c))
            {
                line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                line.Append(c);
            }
        }

        if (text.Length > MAX_LENGTH)
        {
            line.Append("... (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return line.ToString();
    }
}
