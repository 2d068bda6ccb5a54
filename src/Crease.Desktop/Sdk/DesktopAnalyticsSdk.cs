/*
 * Turns each analytics call into one SdkRecorder record under a shared SDK name, with progression
 * statuses first mapped to fixed words; it keeps no state and enforces no call order.
 */
using Quazel.GameUtils;

namespace Crease.Desktop.Sdk;

/// <summary>The desktop's analytics SDK: it sends nothing anywhere, it records the progression events it is given.</summary>
internal sealed class DesktopAnalyticsSdk(SdkRecorder recorder) : IAnalyticsSdk
{
    public const string Name = "AnalyticsSDK";

    public void Initialize() => recorder.Record(Name, "initialize");

    public void AddProgressionEvent(ProgressionStatus status, string progression) =>
        recorder.Record(Name, "progression", ("status", Status(status)), ("progression", progression));

    /// <summary>
    /// The score stays an int, so the recorder writes it as a JSON number.
    /// </summary>
    public void AddProgressionEvent(ProgressionStatus status, string progression, int score) =>
        recorder.Record(Name, "progression", ("status", Status(status)), ("progression", progression), ("score", score));

    /// <summary>
    /// Any value besides Start and Complete, even an undefined one, is recorded as "fail".
    /// </summary>
    private static string Status(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };
}
