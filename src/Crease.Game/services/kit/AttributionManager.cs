using System.Runtime.CompilerServices;
using Crease.Engine;
using Crease.Engine.Hosting;

namespace Quazel.GameUtils;

/// <summary>
/// Connects the install-attribution SDK once and passes events to it, queueing those sent before the
/// connection and delivering them, oldest first, when it is made. It connects when created and again whenever
/// the application comes back to the foreground, which does nothing once connected.
/// </summary>
/// <remarks>
/// Whether the SDK is connected, and the queue, belong to the SDK (the platform's, living as long as the
/// process), not to the component: a reloaded scene finds the SDK already connected, and separate SDKs (one
/// per test) do not share a connection.
/// </remarks>
public class AttributionManager : Component
{
    private static readonly ConditionalWeakTable<IAttributionSdk, Connection> _connections = [];

    public QZConfig qzConfig = null!;

    private ApplicationEvents? _events;

    /// <summary>Connects the SDK unless it already is; an <paramref name="appVersion"/> of 0 or more is first passed as the sub-version.</summary>
    public void Connect(int appVersion)
    {
        if (Sdk is not { } sdk)
        {
            return;
        }

        Connection connection = _connections.GetValue(sdk, static _ => new Connection());
        if (connection.isInitialized)
        {
            return;
        }

        IAttributionTracker tracker = sdk.GetInstance(qzConfig.AttributionApiKey);
        if (appVersion >= 0)
        {
            tracker.AppendAppSubversion(appVersion);
        }

        tracker.Connect();
        connection.isInitialized = true;
        while (connection.eventsQueue.TryDequeue(out string? queued))
        {
            SendEvent(queued);
        }
    }

    public void SendEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (Sdk is not { } sdk)
        {
            return;
        }

        Connection connection = _connections.GetValue(sdk, static _ => new Connection());
        if (connection.isInitialized)
        {
            sdk.GetInstance(qzConfig.AttributionApiKey).SendEvent(eventName);
        }
        else
        {
            connection.eventsQueue.Enqueue(eventName);
        }
    }

    public void SetConsent(bool consent)
    {
        if (Sdk is not { } sdk)
        {
            return;
        }

        IAttributionTracker tracker = sdk.GetInstance(qzConfig.AttributionApiKey);
        if (consent)
        {
            tracker.OptIn();
        }
        else
        {
            tracker.OptOut();
        }
    }

    protected override void Awake()
    {
        _events = ApplicationEvents.Of(Scene);
        _events.PauseChanged += OnPauseChanged;
        Connect(-1);
    }

    protected override void OnDestroy()
    {
        if (_events is not null)
        {
            _events.PauseChanged -= OnPauseChanged;
        }
    }

    // The platform's SDK, asked each time: events may be sent before this component wakes.
    private IAttributionSdk? Sdk => Scene.GetService<IAttributionSdk>();

    private void OnPauseChanged(bool paused)
    {
        if (!paused)
        {
            Connect(-1);
        }
    }

    private sealed class Connection
    {
        public readonly Queue<string> eventsQueue = new();
        public bool isInitialized;
    }
}
