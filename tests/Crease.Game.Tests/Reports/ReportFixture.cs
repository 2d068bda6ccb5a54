/*
 * Builds a complete reporting scene for a test and lets the test advance it by hand. The
 * constructor registers the services, attaches the log sink, creates and wires the managers in one
 * batch, and builds the host last. Step then runs frames, while Settle waits for the network
 * between them, so an answer reaches its callback only in a later Step. Tests read the outcome
 * from the log lines, the store and the call lists of the fakes.
 */
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Hosting;
using Crease.Engine.Mathematics;
using Crease.Engine.Net;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Reports;

// The service hub with its data store, A/B manager and the four reporting managers, wired as the scene builder
// wires them, over a web client that reaches a loopback server (or none), fake SDKs and a fake device.
internal sealed class ReportFixture : IDisposable
{
    public const string GAME_KEY = "game-key-1";

    private readonly IDisposable _logScope;

    public ReportFixture(
        string? endpoint,
        QZConfig? config = null,
        MemoryKeyValueStore? store = null,
        FakeAttributionSdk? attribution = null,
        ISocialSdk? social = null,
        TimeProvider? time = null,
        Action<Scene, SceneObject, QZManager>? extra = null)
    {
        // A config passed in is used as it is and, when there is an endpoint, changed in place:
        // its dev mode and both addresses are overwritten.
        Config = config ?? new QZConfig { gameQzId = GAME_KEY, ABSample = ["obstaclesv2", "lowerironstrength"] };
        if (endpoint is not null)
        {
            Config.isDevMode = true;
            Config.developmentEndpoint = endpoint;
            // Differs from the development address on purpose of the check: a request built from
            // this one would not reach the loopback server.
            Config.productionEndpoint = "https://127.0.0.1:9/v";
        }

        // A caller can pass a store that already holds values, so the managers find them from the
        // start.
        Store = store ?? new MemoryKeyValueStore();
        Config.Device = Device;
        Attribution = attribution ?? new FakeAttributionSdk();
        // The services must be registered before the objects below are created: the social manager
        // has already called its SDK by the time this constructor returns, before any frame.
        Scene.SetService<IKeyValueStore>(Store);
        Scene.SetService(Config);
        Scene.SetService<IDevice>(Device);
        // A fixed seed makes random choices repeat from run to run.
        Scene.SetService(new RandomSource(1));
        Scene.SetService<IAnalyticsSdk>(Analytics);
        Scene.SetService<IAttributionSdk>(Attribution);
        if (social is not null)
        {
            Scene.SetService(social);
        }

        if (endpoint is not null)
        {
            // Exists only with an endpoint; without it a request fails in the next frame. The time
            // provider lets a test trigger timeouts without waiting.
            Web = new WebClient(null, time);
            Scene.SetService(Web);
        }

        // Attached before the managers exist, so that warnings logged during their start-up are
        // captured too.
        _logScope = Log.AddScopedSink(LogLines);
        // References between the managers are assigned inside the batch, because start-up code
        // that reads them runs before the constructor ends. New wiring belongs in this block.
        using (Scene.Batch())
        {
            SceneObject hub = Scene.CreateObject("QZManager");
            Hub = hub.AddComponent<QZManager>();
            Hub.qzConfig = Config;
            Scene.CreateObject("DataManager", hub.Transform).AddComponent<DataManager>();
            ABTestingManager ab = Scene.CreateObject("ABTestingManager", hub.Transform).AddComponent<ABTestingManager>();
            ab.qzManager = Hub;
            ab.qzConfig = Config;
            Requests = Scene.CreateObject("RequestManager", hub.Transform).AddComponent<RequestManager>();
            Requests.config = Config;
            Requests.qzManager = Hub;
            AnalyticsManager = Scene.CreateObject("AnalyticsManager", hub.Transform).AddComponent<AnalyticsManager>();
            AnalyticsManager.qzManager = Hub;
            AttributionManager = Scene.CreateObject("AttributionManager", hub.Transform).AddComponent<AttributionManager>();
            AttributionManager.qzConfig = Config;
            SocialSdkManager = Scene.CreateObject("SocialSdkManager", hub.Transform).AddComponent<SocialSdkManager>();
            SocialSdkManager.qzConfig = Config;
            // Runs after the managers are wired but before Host is set, so the callback can add
            // objects and must not step frames.
            extra?.Invoke(Scene, hub, Hub);
        }

        // Uses the same frame length that Frames divides by, which keeps Step(Frames(1f)) equal to
        // one second of game time.
        Host = new GameHost(Scene, HeadlessHost.FrameStep);
    }

    public Scene Scene { get; } = new();

    public QZConfig Config { get; }

    public MemoryKeyValueStore Store { get; }

    public FakeDevice Device { get; } = new();

    public FakeAnalyticsSdk Analytics { get; } = new();

    public FakeAttributionSdk Attribution { get; }

    public WebClient? Web { get; }

    public CaptureSink LogLines { get; } = new();

    public QZManager Hub { get; }

    public RequestManager Requests { get; }

    public AnalyticsManager AnalyticsManager { get; }

    public AttributionManager AttributionManager { get; }

    public SocialSdkManager SocialSdkManager { get; }

    public GameHost Host { get; }

    public ApplicationEvents Application => ApplicationEvents.Of(Scene);

    /// <summary>The addresses logged with "[REQUEST] ", oldest first.</summary>
    public IReadOnlyList<string> Logged =>
        [.. LogLines.Messages.Where(m => m.StartsWith("[REQUEST] ", StringComparison.Ordinal)).Select(m => m["[REQUEST] ".Length..])];

    /// <summary>
    /// Rounds because a float quotient can land just under a whole number: 59.99999 would be cut to
    /// 59 but rounds to 60.
    /// </summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds / HeadlessHost.FrameStep);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Waits (bounded) until every request waiting for delivery has ended; no frame runs meanwhile.</summary>
    public Task Settle() => Requests.PendingEnded().WaitAsync(TimeSpan.FromSeconds(10));

    /// <summary>
    /// Takes the sink off the log so this fixture stops collecting lines; the web client is null
    /// when no endpoint was given.
    /// </summary>
    public void Dispose()
    {
        _logScope.Dispose();
        Web?.Dispose();
    }

    public sealed class FakeDevice : IDevice
    {
        public string DeviceUniqueIdentifier => "device-7";

        public bool IsDevelopmentBuild => true;

        public string AppVersion => "1.2.3";

        /// <summary>The answer to give the next advertising-id question, or null for a platform without one.</summary>
        public Action<Action<string, bool, string>>? AdvertisingAnswer { get; set; }

        public bool RequestAdvertisingIdentifier(Action<string, bool, string> answer)
        {
            // Without a scripted answer the callback is never called, and false tells the caller
            // that none will come.
            if (AdvertisingAnswer is null)
            {
                return false;
            }

            // The script receives the callback itself, so a test can answer at once or keep it and
            // answer some frames later.
            AdvertisingAnswer(answer);
            return true;
        }
    }

    public sealed class FakeAnalyticsSdk : IAnalyticsSdk
    {
        public List<string> Calls { get; } = [];

        public void Initialize() => Calls.Add("initialize");

        public void AddProgressionEvent(ProgressionStatus status, string progression) => Calls.Add($"{status} {progression}");

        /// <summary>
        /// The score becomes a third word in the entry, which shows which overload was called.
        /// </summary>
        public void AddProgressionEvent(ProgressionStatus status, string progression, int score) => Calls.Add($"{status} {progression} {score}");
    }

    public sealed class FakeAttributionSdk : IAttributionSdk
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Each call makes a new tracker, but they write to one shared list with their key in
        /// front, so the order across trackers is kept.
        /// </summary>
        public IAttributionTracker GetInstance(string apiKey) => new Tracker(this, apiKey);

        private sealed class Tracker(FakeAttributionSdk sdk, string apiKey) : IAttributionTracker
        {
            public void AppendAppSubversion(int subversion) => sdk.Calls.Add($"{apiKey} subversion {subversion}");

            public void Connect() => sdk.Calls.Add($"{apiKey} connect");

            public void SendEvent(string eventName) => sdk.Calls.Add($"{apiKey} event {eventName}");

            public void OptIn() => sdk.Calls.Add($"{apiKey} opt-in");

            public void OptOut() => sdk.Calls.Add($"{apiKey} opt-out");
        }
    }
}
