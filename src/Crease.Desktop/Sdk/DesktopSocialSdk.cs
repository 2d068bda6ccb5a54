using Quazel.GameUtils;

namespace Crease.Desktop.Sdk;

/// <summary>
/// The desktop's social-network SDK: its initialisation succeeds at once and it records the activations it is
/// told of. It never covers the game with a screen of its own.
/// </summary>
internal sealed class DesktopSocialSdk(SdkRecorder recorder, string appId) : ISocialSdk
{
    public const string Name = "SocialSDK";

    public bool IsInitialized { get; private set; }

    public void Init(Action initComplete, Action<bool> hideGame)
    {
        ArgumentNullException.ThrowIfNull(initComplete);
        ArgumentNullException.ThrowIfNull(hideGame);
        IsInitialized = true;
        recorder.Record(Name, "init", ("appId", appId));
        initComplete();
    }

    public void ActivateApp() => recorder.Record(Name, "activate", ("appId", appId));
}
