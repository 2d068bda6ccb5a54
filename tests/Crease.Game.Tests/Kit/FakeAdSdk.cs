/*
 * Stands in for the ad SDK and leaves its timing to the test. The calls the game makes are written
 * to Calls as text, and nothing is raised in response to them. The test answers by calling methods
 * such as Initialized, Loaded or Hidden, which raise the matching event at once. The _ready set
 * links the two sides: Loaded adds a unit to it and ShowRewardedAd takes it out.
 */
using Quazel.GameUtils;

namespace Crease.Game.Tests.Kit;

// An ad SDK whose answers the test gives: it records every call in order, and raises an event when told to.
internal class FakeAdSdk : IAdSdk
{
    private readonly HashSet<string> _ready = [];

    public event Action<AdSdkConfiguration>? SdkInitialized;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, int>? RewardedAdLoadFailed;

    public event Action<string>? RewardedAdDisplayed;

    public event Action<string, int>? RewardedAdDisplayFailed;

    public event Action<string>? RewardedAdClicked;

    public event Action<string>? RewardedAdHidden;

    public event Action<string>? RewardedAdReceivedReward;

    public List<string> Calls { get; } = [];

    /// <summary>
    /// True as long as at least one of the events has a subscriber, so a test can tell whether the
    /// game has let go of all of them.
    /// </summary>
    public bool HasListeners =>
        SdkInitialized is not null || RewardedAdLoaded is not null || RewardedAdLoadFailed is not null || RewardedAdDisplayed is not null
        || RewardedAdDisplayFailed is not null || RewardedAdClicked is not null || RewardedAdHidden is not null || RewardedAdReceivedReward is not null;

    public void SetSdkKey(string sdkKey) => Calls.Add("key " + sdkKey);

    public void InitializeSdk() => Calls.Add("init");

    /// <summary>
    /// The flag is written as True or False, which is how C# turns a bool into text, so expected
    /// entries must use the capital letter.
    /// </summary>
    public void SetHasUserConsent(bool hasUserConsent) => Calls.Add("consent " + hasUserConsent);

    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser) => Calls.Add("restricted " + isAgeRestrictedUser);

    public void LoadRewardedAd(string adUnitId) => Calls.Add("load " + adUnitId);

    /// <summary>
    /// Answers from the set alone and leaves no entry in Calls, so repeated polling does not
    /// disturb an expected call list.
    /// </summary>
    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains(adUnitId);

    // A video is used by its show.
    public void ShowRewardedAd(string adUnitId)
    {
        Calls.Add("show " + adUnitId);
        _ready.Remove(adUnitId);
    }

    public void Initialized(ConsentDialogState state) => SdkInitialized?.Invoke(new AdSdkConfiguration(state));

    public void Loaded(string id)
    {
        // The unit is marked ready before the event goes out, so a handler that asks at once
        // already gets yes.
        _ready.Add(id);
        RewardedAdLoaded?.Invoke(id);
    }

    public void LoadFailed(string id, int code) => RewardedAdLoadFailed?.Invoke(id, code);

    public void Displayed(string id) => RewardedAdDisplayed?.Invoke(id);

    public void DisplayFailed(string id, int code) => RewardedAdDisplayFailed?.Invoke(id, code);

    public void Clicked(string id) => RewardedAdClicked?.Invoke(id);

    public void Hidden(string id) => RewardedAdHidden?.Invoke(id);

    public void Reward(string id) => RewardedAdReceivedReward?.Invoke(id);
}
