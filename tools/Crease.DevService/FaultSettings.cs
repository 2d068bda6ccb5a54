namespace Crease.DevService;

/// <summary>
/// Faults the service can put on its game routes, so that the game's failure paths can be tried by hand.
/// </summary>
/// <param name="SlowMs">Wait this long before answering (every /v route, the clip included).</param>
/// <param name="FailStatus">Answer every /v route with this HTTP status instead (0: off).</param>
/// <param name="Malformed">Answer "ads/request" with JSON cut short.</param>
/// <param name="Huge">Answer the analytics and ads routes with a 64 MiB body of no declared length.</param>
public sealed record FaultSettings(int SlowMs, int FailStatus, bool Malformed, bool Huge)
{
    public static readonly FaultSettings None = new(0, 0, false, false);
}
