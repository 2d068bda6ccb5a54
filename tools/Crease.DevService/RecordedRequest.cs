namespace Crease.DevService;

/// <summary>One request the service received on a game route, as it arrived.</summary>
/// <param name="Id">Its place in arrival order, from 1.</param>
/// <param name="Time">When it arrived (UTC, ISO 8601).</param>
/// <param name="Method">The HTTP method.</param>
/// <param name="Path">The path as received, still escaped ("/v2/analytics/session-start").</param>
/// <param name="Query">The query text as received, with its "?" ("?&amp;game_key=..."), or "".</param>
public sealed record RecordedRequest(long Id, string Time, string Method, string Path, string Query);
