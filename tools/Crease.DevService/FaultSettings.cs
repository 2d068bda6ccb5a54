namespace Crease.DevService;

/// <summary>
/// Faults the service can put on its game routes, so that the game's failure paths can be tried by hand.
/// </summary>
/// <param name="SlowMs">Wait this long before answering (every /v route, the clip included).</param>
/// <param name="FailStatus">Answer every /v route with this HTTP status instead (0: off).</param>
/// <param name="Malformed">Answer "ads/request" with JSON cut short.</param>
/// <param name="Huge">Answer the analytics and ads routes with a 64 MiB body of no declared length.</param>
/// <param name="Silent">Take every /v request and hold it: until the client gives up, the service stops (it is dropped
/// then), or the fault is switched off (it is answered then).</param>
/// <param name="Cut">Answer the analytics and ads routes with their full length declared, half the body, then a dropped connection.</param>
/// <param name="Link">The text sent as the promoted record's link in place of the store page, whatever it is (null: off).</param>
public sealed record FaultSettings(int SlowMs, int FailStatus, bool Malformed, bool Huge, bool Silent = false, bool Cut = false, string? Link = null)
{
    public static readonly FaultSettings None = new(0, 0, false, false);
}
