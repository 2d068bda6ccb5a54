namespace Crease.DevService;

/// <summary>
/// A game route. The game joins its base (ending in "/v"), the version and the path with no separator
/// before the version, so "/v2/analytics/session-start" is what arrives; "/v/2/..." (a base configured with
/// a trailing slash) and "/v/..." (no version) are read the same way.
/// </summary>
/// <param name="Version">The version segment ("2"), or "" when there was none.</param>
/// <param name="Kind">"analytics", "ads" or "media".</param>
/// <param name="Action">The rest of the path ("session-start", "request", "promo.mp4"), possibly empty.</param>
public sealed record ServiceRoute(string Version, string Kind, string Action)
{
    /// <summary>The route without its version: "analytics/session-start".</summary>
    public string Name => Action.Length == 0 ? Kind : Kind + "/" + Action;

    public static ServiceRoute? Parse(string? path)
    {
        if (string.IsNullOrEmpty(path) || !path.StartsWith("/v", StringComparison.Ordinal))
        {
            return null;
        }

        string[] segments = path[1..].Split('/');
        string first = segments[0];
        if (!IsDigits(first.AsSpan(1)))
        {
            return null;
        }

        string version = first[1..];
        int next = 1;
        if (version.Length == 0 && segments.Length > 2 && segments[1].Length > 0 && IsDigits(segments[1]))
        {
            version = segments[1];
            next = 2;
        }

        if (segments.Length <= next || segments[next] is not ("analytics" or "ads" or "media"))
        {
            return null;
        }

        return new ServiceRoute(version, segments[next], string.Join('/', segments[(next + 1)..]));
    }

    private static bool IsDigits(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }
}
