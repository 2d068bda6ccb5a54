using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Quazel.GameUtils;

/// <summary>
/// Which addresses may be opened in the browser: absolute http and https addresses with a host, and nothing
/// else (no javascript:, file:, data: or custom schemes, no relative paths, no user name before the host).
/// </summary>
public static class WebAddress
{
    public const int MAX_LENGTH = 2048;

    private const int LOG_LENGTH = 120;

    /// <summary>True when <paramref name="url"/> is a web address; <paramref name="normalized"/> is then its escaped absolute form, the one to open.</summary>
    public static bool TryNormalize(string? url, [NotNullWhen(true)] out string? normalized)
    {
        normalized = null;
        if (string.IsNullOrEmpty(url) || url.Length > MAX_LENGTH)
        {
            return false;
        }

        // Whitespace and control characters have no place in an address: the parser would drop some silently.
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host)
            || uri.UserInfo.Length > 0)
        {
            return false;
        }

        normalized = uri.AbsoluteUri;
        return true;
    }

    /// <summary><paramref name="url"/> quoted for a log line: control characters escaped, cut to a readable length.</summary>
    public static string ForLog(string? url)
    {
        if (url is null)
        {
            return "(none)";
        }

        var text = new StringBuilder("\"");
        for (int i = 0; i < url.Length && i < LOG_LENGTH; i++)
        {
            char c = url[i];
            if (char.IsControl(c) || c == '"' || c == '\\')
            {
                text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        if (url.Length > LOG_LENGTH)
        {
            text.Append("...");
        }

        return text.Append('"').ToString();
    }
}
