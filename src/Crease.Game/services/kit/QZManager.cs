using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Storage;

namespace Quazel.GameUtils;

/// <summary>
/// The service hub: its descendants carry the kit's managers, which it finds once when it is created. It
/// counts the launches and is the one place through which the game reports that a level started or finished.
/// A manager that is not in the scene is absent, and the reports skip it.
/// </summary>
public class QZManager : Component
{
    public const string VERSION = "0.1.0";
    public const string PLAYER_LAUNCH_COUNT = "QZ_PLAYER_LAUNCH_COUNT";
    public const string PLAYER_GAME_COUNT = "QZ_PLAYER_GAME_COUNT";

    public QZConfig qzConfig = null!;

    public bool HasGameStarted { get; private set; }

    /// <summary>The player data store; null when none was found below the hub.</summary>
    public DataManager? dataManager { get; private set; }

    /// <summary>The player data store, for the game, which cannot run without one.</summary>
    public DataManager Data =>
        dataManager ?? throw new InvalidOperationException("The service hub has no player data store below it.");

    public AdsManager? adsManager { get; private set; }

    public ABTestingManager? abTestingManager { get; private set; }

    public AttributionManager? attributionManager { get; private set; }

    public SocialSdkManager? socialSdkManager { get; private set; }

    public AnalyticsManager? analyticsManager { get; private set; }

    public RateManager? rateManager { get; private set; }

    public VibrationManager? vibrationManager { get; private set; }

    public SoundManager? soundManager { get; private set; }

    public RequestManager? requestManager { get; private set; }

    /// <summary>The settings popup, found even though it starts hidden.</summary>
    public PopupSetting? popupSettings { get; private set; }

    private readonly StoredRange _range = new();

    private IKeyValueStore Store => Scene.RequireService<IKeyValueStore>();

    /// <summary>True during the first run of the app on this device (the launch was counted at creation).</summary>
    public bool IsFirstTimeAppLaunched() => GetPlayerLaunchCount() == 1;

    public int GetPlayerLaunchCount() => _range.Clamp(PLAYER_LAUNCH_COUNT, Store.GetInt(PLAYER_LAUNCH_COUNT, 0), 0, int.MaxValue);

    /// <summary>Reports the start of a level, once until its finish.</summary>
    public void OnGameStarted()
    {
        if (HasGameStarted)
        {
            return;
        }

        HasGameStarted = true;
        if (dataManager is { } data)
        {
            analyticsManager?.OnGameStarted(data.GetLevel());
        }

        int games = _range.Clamp(PLAYER_GAME_COUNT, Store.GetInt(PLAYER_GAME_COUNT, 0), 0, int.MaxValue);
        Store.SetInt(PLAYER_GAME_COUNT, StoredRange.Saturated(games));
    }

    /// <summary>Reports the end of a started level; <paramref name="eventProperties"/> is accepted and not used.</summary>
    public void OnGameFinished(bool levelComplete, float score, IReadOnlyDictionary<string, object>? eventProperties)
    {
        if (!HasGameStarted)
        {
            return;
        }

        HasGameStarted = false;
        if (dataManager is { } data)
        {
            analyticsManager?.OnGameFinished(levelComplete, data.GetLevel(), score);
        }

        rateManager?.OnGameFinished(levelComplete);
    }

    /// <summary>Shows the settings popup, as its own <see cref="PopupSetting.Show"/> does; for a button to be bound to.</summary>
    public void DisplayPopUpSettings() => popupSettings?.Show();

    /// <summary>The player's A/B sample, or null when the player is in none (or no A/B manager is in the scene).</summary>
    public string? GetABTestingPlayerSample() => abTestingManager?.GetPlayerSample();

    protected override void Awake()
    {
        dataManager = GetComponentInChildren<DataManager>();
        adsManager = GetComponentInChildren<AdsManager>();
        abTestingManager = GetComponentInChildren<ABTestingManager>();
        attributionManager = GetComponentInChildren<AttributionManager>();
        socialSdkManager = GetComponentInChildren<SocialSdkManager>();
        analyticsManager = GetComponentInChildren<AnalyticsManager>();
        rateManager = GetComponentInChildren<RateManager>();
        vibrationManager = GetComponentInChildren<VibrationManager>();
        soundManager = GetComponentInChildren<SoundManager>();
        requestManager = GetComponentInChildren<RequestManager>();
        popupSettings = GetComponentInChildren<PopupSetting>(includeInactive: true);
        Init();
    }

    private void Init()
    {
        Store.SetInt(PLAYER_LAUNCH_COUNT, StoredRange.Saturated(GetPlayerLaunchCount()));
        Log.Info("QZManager : Initialize !");
    }
}
