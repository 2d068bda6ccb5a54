namespace Crease.DevService;

/// <summary>A recorded request as <c>GET /recorded</c> lists it: as received, plus its route and decoded parameters.</summary>
public sealed record RecordedView(
    long Id,
    string Time,
    string Method,
    string Path,
    string Query,
    string Route,
    IReadOnlyDictionary<string, string> Params);
