using Quazel.GameUtils;

namespace Crease.Desktop.Sdk;

/// <summary>The desktop's install-attribution SDK: one recording tracker per API key.</summary>
internal sealed class DesktopAttributionSdk(SdkRecorder recorder) : IAttributionSdk
{
    public const string Name = "AttributionSDK";

    private readonly Dictionary<string, Tracker> _trackers = new(StringComparer.Ordinal);

    public IAttributionTracker GetInstance(string apiKey)
    {
        ArgumentNullException.ThrowIfNull(apiKey);
        if (!_trackers.TryGetValue(apiKey, out Tracker? tracker))
        {
            tracker = new Tracker(recorder, apiKey);
            _trackers.Add(apiKey, tracker);
        }

        return tracker;
    }

    private sealed class Tracker(SdkRecorder recorder, string apiKey) : IAttributionTracker
    {
        // The key is a secret of the game's account: the record keeps enough of it to tell keys apart.
        private readonly string _key = apiKey.Length <= 4 ? apiKey : apiKey[..4] + "…";

        public void AppendAppSubversion(int subversion) => recorder.Record(Name, "subversion", ("key", _key), ("subversion", subversion));

        public void Connect() => recorder.Record(Name, "connect", ("key", _key));

        public void SendEvent(string eventName) => recorder.Record(Name, "event", ("key", _key), ("name", eventName));

        public void OptIn() => recorder.Record(Name, "opt-in", ("key", _key));

        public void OptOut() => recorder.Record(Name, "opt-out", ("key", _key));
    }
}
