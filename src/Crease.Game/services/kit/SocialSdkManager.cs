using Crease.Engine;
using Crease.Engine.Diagnostics;

namespace Quazel.GameUtils;

/// <summary>
/// Starts the social-network SDK when the configuration names an application id, reports the app's activation
/// to it, and stops the game clock while the SDK's own screens cover the game. With an empty application id it
/// stays off for the run after one warning; on a platform without the SDK it stays off silently.
/// </summary>
public class SocialSdkManager : Component
{
    /// <summary>The SDK's name in the configuration warning.</summary>
    public const string SDK_NAME = "SocialSDK";

    public QZConfig qzConfig = null!;

    private bool _isEnable;
    private ISocialSdk? _sdk;

    public void InitCallback()
    {
        if (!_isEnable || _sdk is null)
        {
            return;
        }

        if (_sdk.IsInitialized)
        {
            _sdk.ActivateApp();
        }
        else
        {
            Log.Info("[" + SDK_NAME + "] Failed to Initialize the Social SDK");
        }
    }

    public void OnHideGame(bool isGameShown)
    {
        if (_isEnable)
        {
            Time.TimeScale = isGameShown ? 1f : 0f;
        }
    }

    protected override void Awake()
    {
        _sdk = Scene.GetService<ISocialSdk>();
        if (_sdk is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(qzConfig.SocialAppId))
        {
            qzConfig.LogWarning("[" + SDK_NAME + "] not init");
            return;
        }

        _isEnable = true;
        if (_sdk.IsInitialized)
        {
            _sdk.ActivateApp();
        }
        else
        {
            _sdk.Init(InitCallback, OnHideGame);
        }
    }
}
