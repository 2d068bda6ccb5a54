using System.Text;

namespace Crease.Engine.Net;

/// <summary>
/// Builds query text from values that come from players, settings or devices. Each name and value is
/// percent-escaped, so a value holding '&amp;', '=', '#', a space or non-ASCII text reaches the server as
/// that one value instead of changing the query's shape. A value that needs no escaping is left as it is,
/// so addresses made of plain keys and numbers read exactly as written.
/// </summary>
public static class Query
{
    /// <summary>
    /// Percent-escapes <paramref name="value"/> as RFC 3986 data (UTF-8, everything but unreserved
    /// characters escaped); null gives the empty string. Returns the same string when nothing needs
    /// escaping. A lone surrogate, which has no UTF-8 form, is sent as U+FFFD instead of failing.
    /// </summary>
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }

        if (!NeedsEscaping(value))
        {
            return value;
        }

        return Uri.EscapeDataString(ReplaceLoneSurrogates(value));
    }

    /// <summary>Returns "&amp;" + escaped <paramref name="name"/> + "=" + escaped <paramref name="value"/>.</summary>
    public static string Param(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return string.Concat("&", Escape(name), "=", Escape(value));
    }

    /// <summary>Appends "&amp;name=value" (both escaped) to <paramref name="builder"/> and returns it.</summary>
    public static StringBuilder Append(StringBuilder builder, string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentException.ThrowIfNullOrEmpty(name);
        return builder.Append('&').Append(Escape(name)).Append('=').Append(Escape(value));
    }

    private static bool NeedsEscaping(string value)
    {
        foreach (char c in value)
        {
            if (!IsUnreserved(c))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsUnreserved(char c) =>
        c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '.' or '_' or '~';

    private static string ReplaceLoneSurrogates(string value)
    {
        char[]? copy = null;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                copy ??= value.ToCharArray();
                copy[i] = '\uFFFD';
            }
        }

        return copy is null ? value : new string(copy);
    }
}
