namespace Quazel.GameUtils;

/// <summary>The install-attribution SDK's instance for one API key.</summary>
public interface IAttributionTracker
{
    /// <summary>Tells the SDK the app's sub-version; before <see cref="Connect"/>.</summary>
    void AppendAppSubversion(int subversion);

    void Connect();

    void SendEvent(string eventName);

    void OptIn();

    void OptOut();
}
