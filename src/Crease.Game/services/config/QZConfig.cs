using System.Text.Json.Serialization;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;

namespace Quazel.GameUtils;

/// <summary>
/// The kit's configuration asset ("QZConfigData"): the game's identifiers and keys, the A/B samples, the
/// development switches, and the settings of the desktop stand-ins. Every manager that needs a setting holds
/// the same instance as <c>qzConfig</c>. Field defaults are those of a freshly created asset.
/// </summary>
public sealed class QZConfig
{
    /// <summary>The resource path of the shipped asset.</summary>
    public const string ASSET_PATH = "QZConfigData";

    // The game key of the template asset: a configuration that still carries it was never set up.
    private const string PLACEHOLDER_GAME_KEY = "5e0c1a";

    public string gameQzId = "";
    public string appleId = "";
    public string androidId = "";
    public bool isDevMode;
    public string RuntimeToken = "";
    public string[] ABSample = [];
    public float UsersPercentPerSample = 0.05f;
    public bool ForceNoSample;
    public string DebugForcedSample = "";
    public string IosRewarded = "";
    public string AndroidRewarded = "";
    public string SocialAppId = "";
    public string AttributionApiKey = "Q7ZK4M2XW9RC5TB8NV3HJ6LD1PF0GYSA";

    // Settings the kit leaves to the platform: the game service's bases (each ending in "/v"), the pages
    // opened in the browser, the ad SDK's key and the simulated rewarded video of the desktop build.
    public string productionEndpoint = "";
    public string developmentEndpoint = "";
    public string privacyPolicyUrl = "";
    public string storePageUrl = "";
    public string adSdkKey = "";

    // The simulated ad SDK: the consent-dialog state it reports (0 undetermined, 1 rules apply, 2 they do not),
    // the seconds a rewarded video takes to load and to play, and switches that make loads or displays fail.
    public int adConsentDialogState;
    public float rewardedLoadDelay;
    public float rewardedLength;
    public bool rewardedFailLoad;
    public bool rewardedFailShow;

    /// <summary>The device's unique identifier as the platform reports it; writing it has no effect.</summary>
    [JsonIgnore]
    public string deviceKey
    {
        get => Device?.DeviceUniqueIdentifier ?? "";
        set { }
    }

    /// <summary>The platform that answers <see cref="deviceKey"/>; bound when the scene is built.</summary>
    [JsonIgnore]
    internal IDevice? Device { get; set; }

    /// <summary>Loads the shipped asset through <paramref name="resources"/> (see <see cref="QZConfigLoader.Register"/>).</summary>
    /// <exception cref="ConfigException">The asset is missing or cannot be read.</exception>
    public static QZConfig Create(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.Load<QZConfig>(ASSET_PATH)
            ?? throw new ConfigException(resources.FilePath<QZConfig>(ASSET_PATH), "the configuration asset is missing");
    }

    public void LogWarning(string msg) => Warn(msg);

    internal static void Warn(string msg) => Log.Warning("[GameUtils][CONFIG]" + msg);

    // Checks for a forgotten set-up; the running game never calls it.
    internal void CheckValues()
    {
        if (string.IsNullOrEmpty(gameQzId) || gameQzId == PLACEHOLDER_GAME_KEY)
        {
            Log.Error("[GAMEUTILS] key not set");
        }

        if (isDevMode)
        {
            Log.Error("[GAMEUTILS] is mode DEV");
        }
    }
}
