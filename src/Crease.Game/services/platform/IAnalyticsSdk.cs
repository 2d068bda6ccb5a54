namespace Quazel.GameUtils;

/// <summary>The analytics SDK as the game uses it: initialisation and progression events.</summary>
public interface IAnalyticsSdk
{
    void Initialize();

    /// <summary>A progression event without a score (a start).</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression);

    /// <summary>A progression event with an integer score (a completion or a failure).</summary>
    void AddProgressionEvent(ProgressionStatus status, string progression, int score);
}
