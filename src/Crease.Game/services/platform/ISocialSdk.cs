namespace Quazel.GameUtils;

/// <summary>The social-network SDK as the game uses it. Its callbacks arrive on the main thread.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>
    /// Starts the SDK: <paramref name="initComplete"/> when it is done (successfully or not: ask
    /// <see cref="IsInitialized"/>), <paramref name="hideGame"/> with false while the SDK's own screen covers the
    /// game and true when it uncovers it.
    /// </summary>
    void Init(Action initComplete, Action<bool> hideGame);

    /// <summary>Reports that the app was activated (launched or brought back).</summary>
    void ActivateApp();
}
