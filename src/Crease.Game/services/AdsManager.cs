using Crease.Engine;

namespace Quazel.GameUtils;

/// <summary>Rewarded videos and advertising consent, one of the hub's managers.</summary>
public class AdsManager : Component
{
    /// <summary>The game shows no interstitial: runs <paramref name="action"/> at once and answers false.</summary>
    public bool ShowInterstitial(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action();
        return false;
    }
}
