using System.Globalization;
using System.Text;

namespace Crease.Engine.Diagnostics;

/// <summary>
/// Makes any text one bounded log line: control characters (line breaks among them, and the Unicode line and
/// paragraph separators) are written as "\u000a", so text from outside (a stored value, a reply, a file name) can
/// never forge a line of its own, and a text longer than <see cref="MaxLength"/> is cut with a note of how much.
/// </summary>
public static class LogLine
{
    /// <summary>The most characters of a line kept before the note of what was cut.</summary>
    public const int MaxLength = 4096;

    /// <summary><paramref name="text"/> itself when it is already one short line (no allocation); otherwise its escaped, cut form.</summary>
    public static string Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length <= MaxLength && !NeedsEscaping(text))
        {
            return text;
        }

        var line = new StringBuilder(Math.Min(text.Length, MaxLength) + 64);
        int i = 0;
        for (; i < text.Length && line.Length < MaxLength; i++)
        {
            char c = text[i];
            if (Escaped(c))
            {
                line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else if (char.IsHighSurrogate(c) && line.Length == MaxLength - 1)
            {
                // A pair is kept whole or not at all.
                break;
            }
            else
            {
                line.Append(c);
            }
        }

        if (i < text.Length)
        {
            line.Append(" ... (cut: ").Append((text.Length - i).ToString(CultureInfo.InvariantCulture))
                .Append(" of ").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        }

        return line.ToString();
    }

    private static bool NeedsEscaping(string text)
    {
        foreach (char c in text)
        {
            if (Escaped(c))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Escaped(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
