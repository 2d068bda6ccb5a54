namespace Quazel.GameUtils;

/// <summary>
/// The ad-mediation SDK as the game uses it: initialisation with the SDK key, the consent flags, and rewarded
/// videos by ad unit id. Every event names the ad unit id; the failure events carry an error code. Events
/// arrive on the main thread, inside a frame, never from within the call that caused them.
/// </summary>
public interface IAdSdk
{
    /// <summary>Raised once, when the initialisation started by <see cref="InitializeSdk"/> is complete.</summary>
    event Action<AdSdkConfiguration>? SdkInitialized;

    event Action<string>? RewardedAdLoaded;

    event Action<string, int>? RewardedAdLoadFailed;

    event Action<string>? RewardedAdDisplayed;

    event Action<string, int>? RewardedAdDisplayFailed;

    event Action<string>? RewardedAdClicked;

    /// <summary>The player closed the video.</summary>
    event Action<string>? RewardedAdHidden;

    /// <summary>The player watched long enough to earn the reward; comes before <see cref="RewardedAdHidden"/>.</summary>
    event Action<string>? RewardedAdReceivedReward;

    /// <summary>The key of the game's account at the mediation service; set before <see cref="InitializeSdk"/>.</summary>
    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    void SetHasUserConsent(bool hasUserConsent);

    void SetIsAgeRestrictedUser(bool isAgeRestrictedUser);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);
}
