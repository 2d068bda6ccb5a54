using Crease.Engine;
using Crease.Engine.Diagnostics;

namespace Quazel.GameUtils;

/// <summary>
/// The desktop's stand-in for the ad-mediation SDK. It initialises on the first frame after it is asked to,
/// reporting the configuration's consent-dialog state; it loads a rewarded video in
/// <see cref="QZConfig.rewardedLoadDelay"/> seconds and shows it as a full-window overlay of its own
/// (<see cref="RewardedVideoOverlay"/>) that plays for <see cref="QZConfig.rewardedLength"/> seconds.
/// <see cref="QZConfig.rewardedFailLoad"/> and <see cref="QZConfig.rewardedFailShow"/> make loads or displays fail,
/// read at each load or show so that they can be switched during a run.
/// </summary>
/// <remarks>
/// Time is the engine clock's unscaled time: an ad plays in real time whatever the game does with its time
/// scale. Answers to a call come at a later frame, as they do from a real SDK: a load after its delay, a
/// display failure on the next frame, <c>displayed</c> on the first frame of the video.
/// </remarks>
public sealed class SimulatedAdSdk : IAdSdk, ISceneAttachable
{
    /// <summary>The error of a load that found no video (<see cref="QZConfig.rewardedFailLoad"/>).</summary>
    public const int ERROR_NO_FILL = 204;

    /// <summary>The error of a show with no video loaded for the ad unit.</summary>
    public const int ERROR_NOT_READY = -24;

    /// <summary>The error of a show while another video is on screen.</summary>
    public const int ERROR_ALREADY_SHOWING = -23;

    /// <summary>The error of a display that failed (<see cref="QZConfig.rewardedFailShow"/>).</summary>
    public const int ERROR_DISPLAY_FAILED = -4205;

    // Tolerance for due times, so that a fixed step adds up to whole delays.
    private const double EPSILON = 1e-6;

    private readonly QZConfig _config;
    private readonly List<AdUnit> _units = [];
    private RewardedVideoOverlay? _overlay;
    private Scene? _scene;
    private bool _initializeRequested;

    /// <summary>A stand-in reading its settings from <paramref name="config"/>.</summary>
    public SimulatedAdSdk(QZConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        _config = config;
    }

    public event Action<AdSdkConfiguration>? SdkInitialized;

    public event Action<string>? RewardedAdLoaded;

    public event Action<string, int>? RewardedAdLoadFailed;

    public event Action<string>? RewardedAdDisplayed;

    public event Action<string, int>? RewardedAdDisplayFailed;

    public event Action<string>? RewardedAdClicked;

    public event Action<string>? RewardedAdHidden;

    public event Action<string>? RewardedAdReceivedReward;

    public bool IsInitialized { get; private set; }

    public string SdkKey { get; private set; } = "";

    /// <summary>What the game last said of the user's consent (null: nothing yet).</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>What the game last said of the user's age restriction (null: nothing yet).</summary>
    public bool? IsAgeRestrictedUser { get; private set; }

    /// <summary>The overlay that shows the videos; null until <see cref="Attach"/>.</summary>
    public RewardedVideoOverlay? Overlay => _overlay;

    /// <summary>Builds the overlay in <paramref name="scene"/>; the SDK runs on that scene's frames from then on.</summary>
    public void Attach(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_overlay is not null)
        {
            throw new InvalidOperationException("The simulated ad SDK is already attached to a scene.");
        }

        _scene = scene;
        _overlay = RewardedVideoOverlay.Create(scene, this);
    }

    public void SetSdkKey(string sdkKey)
    {
        ArgumentNullException.ThrowIfNull(sdkKey);
        SdkKey = sdkKey;
    }

    public void InitializeSdk()
    {
        if (!IsValidSdkKey(SdkKey))
        {
            Log.Error("[SimulatedAdSdk] the SDK key is not valid (86 letters, digits, '-' or '_'): the ad SDK stays off");
            return;
        }

        _initializeRequested = true;
    }

    public void SetHasUserConsent(bool hasUserConsent) => HasUserConsent = hasUserConsent;

    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser) => IsAgeRestrictedUser = isAgeRestrictedUser;

    /// <summary>Starts loading a video for <paramref name="adUnitId"/>; does nothing while one is loading or ready.</summary>
    public void LoadRewardedAd(string adUnitId)
    {
        AdUnit unit = Unit(adUnitId);
        if (!IsInitialized || unit.Loading || unit.Ready)
        {
            if (!IsInitialized)
            {
                Log.Warning("[SimulatedAdSdk] LoadRewardedAd before initialisation: ignored");
            }

            return;
        }

        unit.Loading = true;
        unit.LoadDue = Now + Math.Max(0f, _config.rewardedLoadDelay);
    }

    public bool IsRewardedAdReady(string adUnitId)
    {
        for (int i = 0; i < _units.Count; i++)
        {
            if (_units[i].Id == adUnitId)
            {
                return _units[i].Ready;
            }
        }

        return false;
    }

    /// <summary>Shows the loaded video of <paramref name="adUnitId"/>, or reports a display failure on the next frame.</summary>
    public void ShowRewardedAd(string adUnitId)
    {
        AdUnit unit = Unit(adUnitId);
        if (!unit.Ready || _overlay is null)
        {
            unit.PendingDisplayError = ERROR_NOT_READY;
            return;
        }

        // A video is used once, shown or not.
        unit.Ready = false;
        if (_config.rewardedFailShow)
        {
            unit.PendingDisplayError = ERROR_DISPLAY_FAILED;
        }
        else if (_overlay.IsShowing)
        {
            unit.PendingDisplayError = ERROR_ALREADY_SHOWING;
        }
        else
        {
            _overlay.Show(adUnitId, _config.rewardedLength);
        }
    }

    internal static bool IsValidSdkKey(string key)
    {
        if (key.Length != 86)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return false;
            }
        }

        return true;
    }

    // One frame of the SDK; called by the overlay's update.
    internal void Advance()
    {
        double now = Now;
        if (_initializeRequested && !IsInitialized)
        {
            IsInitialized = true;
            SdkInitialized?.Invoke(new AdSdkConfiguration((ConsentDialogState)_config.adConsentDialogState));
        }

        // Handlers may start loads (new units at the end): those wait for their own due time.
        int count = _units.Count;
        for (int i = 0; i < count; i++)
        {
            AdUnit unit = _units[i];
            if (unit.PendingDisplayError != 0)
            {
                int error = unit.PendingDisplayError;
                unit.PendingDisplayError = 0;
                RewardedAdDisplayFailed?.Invoke(unit.Id, error);
            }

            if (unit.Loading && now >= unit.LoadDue - EPSILON)
            {
                unit.Loading = false;
                if (_config.rewardedFailLoad)
                {
                    RewardedAdLoadFailed?.Invoke(unit.Id, ERROR_NO_FILL);
                }
                else
                {
                    unit.Ready = true;
                    RewardedAdLoaded?.Invoke(unit.Id);
                }
            }
        }
    }

    internal void RaiseDisplayed(string adUnitId) => RewardedAdDisplayed?.Invoke(adUnitId);

    internal void RaiseClicked(string adUnitId) => RewardedAdClicked?.Invoke(adUnitId);

    internal void RaiseReward(string adUnitId) => RewardedAdReceivedReward?.Invoke(adUnitId);

    internal void RaiseHidden(string adUnitId) => RewardedAdHidden?.Invoke(adUnitId);

    private double Now => _scene?.Clock.UnscaledTimeAsDouble ?? 0d;

    private AdUnit Unit(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        for (int i = 0; i < _units.Count; i++)
        {
            if (_units[i].Id == adUnitId)
            {
                return _units[i];
            }
        }

        var unit = new AdUnit(adUnitId);
        _units.Add(unit);
        return unit;
    }

    private sealed class AdUnit(string id)
    {
        public string Id { get; } = id;

        public bool Loading { get; set; }

        public bool Ready { get; set; }

        public double LoadDue { get; set; }

        public int PendingDisplayError { get; set; }
    }
}
