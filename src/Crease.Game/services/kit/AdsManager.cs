using Crease.Engine;
using Crease.Engine.Storage;

namespace Quazel.GameUtils;

/// <summary>
/// Rewarded videos and advertising consent, one of the hub's managers. It starts the ad SDK when it is created,
/// hands it the consent flags once the SDK is up, keeps one rewarded video loaded, and answers each
/// <see cref="ShowRewarded"/> with whether the reward was earned. Without an ad SDK on the platform it stays off.
/// </summary>
public class AdsManager : Component
{
    public const string VERSION = "1";
    public const string GDPRCONSENT = "ADS_GDPR_CONSENT";
    public const string GDPRUNDER16 = "ADS_GDPR_UNDER16";
    public const string GDPRDISPLAY = "ADS_GDPR_DISPLAY";

    // Seconds of game time before a failed load is tried again.
    public const float LOAD_RETRY_DELAY = 5f;

    public QZManager qzManager = null!;
    public QZConfig qzConfig = null!;
    public SceneTemplate? GDPRPopupTemplate;
    public Action<bool>? aRewarded;

    private IAdSdk? _sdk;
    private bool _finishRewarded;
    private bool _isEnableRewarded;
    private bool _sdkInitialized;
    private bool _subscribed;

    private IKeyValueStore Store => Scene.RequireService<IKeyValueStore>();

    public bool IsRewardBasedVideo() => _isEnableRewarded && _sdk!.IsRewardedAdReady(GetRewardedKey());

    /// <summary>
    /// Shows a rewarded video; <paramref name="action"/> is answered when it closes, true when the reward was
    /// earned. With no video ready it answers false at once and this returns false. A newer call replaces the
    /// pending continuation.
    /// </summary>
    public bool ShowRewarded(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        aRewarded = action;
        if (!IsRewardBasedVideo())
        {
            action(false);
            return false;
        }

        _finishRewarded = false;
        _sdk!.ShowRewardedAd(GetRewardedKey());
        return true;
    }

    /// <summary>The game shows no interstitial: runs <paramref name="action"/> at once and answers false.</summary>
    public bool ShowInterstitial(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action();
        return false;
    }

    public void SetGDPRConsent(bool consent) => SetFlag(GDPRCONSENT, consent);

    public bool GetGDPRConsent() => GetFlag(GDPRCONSENT, 0);

    public void SetGDPRAgeUnder16(bool under16) => SetFlag(GDPRUNDER16, under16);

    public bool GetGDPRAgeUnder16() => GetFlag(GDPRUNDER16, 1);

    public void SetDisplayGDPRAtStart(bool display) => SetFlag(GDPRDISPLAY, display);

    public bool DisplayGDPRAtStart() => GetFlag(GDPRDISPLAY, 1);

    public void InitializeRewardedAds()
    {
        if (_sdk is null || string.IsNullOrEmpty(qzConfig.AndroidRewarded) || _isEnableRewarded)
        {
            return;
        }

        _isEnableRewarded = true;
        _sdk.RewardedAdLoaded += OnRewardedAdLoaded;
        _sdk.RewardedAdReceivedReward += OnRewardedAdReceivedReward;
        _sdk.RewardedAdHidden += OnRewardedAdHidden;
        _sdk.RewardedAdLoadFailed += OnRewardedAdLoadFailed;
        _sdk.RewardedAdDisplayFailed += OnRewardedAdDisplayFailed;
        _sdk.RewardedAdDisplayed += OnRewardedAdDisplayed;
        _sdk.RewardedAdClicked += OnRewardedAdClicked;
        _subscribed = true;
        LoadRewardedAd();
    }

    protected override void Awake()
    {
        _sdk = Scene.GetService<IAdSdk>();
        if (_sdk is null)
        {
            return;
        }

        if (qzConfig is null)
        {
            throw new InvalidOperationException("The ad manager has no configuration (qzConfig).");
        }

        if (string.IsNullOrEmpty(qzConfig.AndroidRewarded))
        {
            qzConfig.LogWarning("[Ads] not init");
            _sdk = null;
            return;
        }

        _sdk.SdkInitialized += OnSdkInitialized;
        _sdk.SetSdkKey(qzConfig.adSdkKey);
        _sdk.InitializeSdk();
    }

    protected override void OnDestroy()
    {
        if (_sdk is null)
        {
            return;
        }

        // The SDK outlives the scene: it must not call into a destroyed manager.
        _sdk.SdkInitialized -= OnSdkInitialized;
        if (_subscribed)
        {
            _sdk.RewardedAdLoaded -= OnRewardedAdLoaded;
            _sdk.RewardedAdReceivedReward -= OnRewardedAdReceivedReward;
            _sdk.RewardedAdHidden -= OnRewardedAdHidden;
            _sdk.RewardedAdLoadFailed -= OnRewardedAdLoadFailed;
            _sdk.RewardedAdDisplayFailed -= OnRewardedAdDisplayFailed;
            _sdk.RewardedAdDisplayed -= OnRewardedAdDisplayed;
            _sdk.RewardedAdClicked -= OnRewardedAdClicked;
            _subscribed = false;
        }
    }

    private string GetRewardedKey() => qzConfig.AndroidRewarded;

    private void LoadRewardedAd() => _sdk?.LoadRewardedAd(GetRewardedKey());

    // Consent flags first, then the rewarded videos: the SDK must know them before its first load.
    private void OnSdkInitialized(AdSdkConfiguration configuration)
    {
        if (_sdkInitialized || _sdk is null)
        {
            return;
        }

        _sdkInitialized = true;
        _sdk.SdkInitialized -= OnSdkInitialized;
        InitAds(configuration.ConsentDialogState);
    }

    private void InitAds(ConsentDialogState state)
    {
        IAdSdk sdk = _sdk!;
        if (state == ConsentDialogState.Applies && DisplayGDPRAtStart())
        {
            sdk.SetHasUserConsent(GetGDPRConsent());
            sdk.SetIsAgeRestrictedUser(GetGDPRAgeUnder16());
        }
        else if (state == ConsentDialogState.DoesNotApply)
        {
            SetDisplayGDPRAtStart(false);
            sdk.SetIsAgeRestrictedUser(false);
            sdk.SetHasUserConsent(true);
        }
        else
        {
            sdk.SetHasUserConsent(true);
            sdk.SetIsAgeRestrictedUser(false);
        }

        InitializeRewardedAds();
    }

    private void OnRewardedAdLoaded(string adUnitId)
    {
    }

    private void OnRewardedAdReceivedReward(string adUnitId) => _finishRewarded = true;

    // A continuation is answered once: a second hidden event from the SDK grants nothing twice.
    private void OnRewardedAdHidden(string adUnitId)
    {
        LoadRewardedAd();
        Action<bool>? answer = aRewarded;
        aRewarded = null;
        answer?.Invoke(_finishRewarded);
    }

    private void OnRewardedAdLoadFailed(string adUnitId, int errorCode) => Invoke(LoadRewardedAd, LOAD_RETRY_DELAY);

    private void OnRewardedAdDisplayFailed(string adUnitId, int errorCode) => LoadRewardedAd();

    private void OnRewardedAdDisplayed(string adUnitId) => qzManager.analyticsManager?.RewardedShow();

    private void OnRewardedAdClicked(string adUnitId) => qzManager.analyticsManager?.RewardedClick();

    private void SetFlag(string baseName, bool value) => Store.SetInt(baseName + VERSION, value ? 1 : 0);

    private bool GetFlag(string baseName, int defaultValue) => Store.GetInt(baseName + VERSION, defaultValue) == 1;
}
