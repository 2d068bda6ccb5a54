/*
 * Builds a small scene holding just the service hub and its managers, so that tests can run them
 * without the full game. The constructor registers the services, opens the log capture, creates
 * and links the components in one batch, and then wraps the scene in a host. Tests step frames
 * through Step and inspect the managers, the store and the log lines.
 */
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Hosting;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Kit;

// The service hub with its data store, ad manager and A/B manager wired as the scene builder wires them, over
// a store, a configuration, a device and an optional ad SDK of the test's choosing. Creating a second fixture
// over the same store is the next launch of the app on the same device.
internal sealed class KitFixture : IDisposable
{
    public const string ANDROID_UNIT = "android-unit";
    public const string SDK_KEY = "sdk-key";

    private readonly IDisposable _logScope;

    public KitFixture(
        QZConfig? config = null,
        IAdSdk? sdk = null,
        TestDevice? device = null,
        MemoryKeyValueStore? store = null,
        int seed = 1)
    {
        Config = config ?? NewConfig();
        Store = store ?? new MemoryKeyValueStore();
        Device = device ?? new TestDevice();
        Random = new RandomSource(seed);
        // The explicit type argument registers the store as the interface; left to inference, it
        // would be the concrete class. The device below is treated likewise.
        Scene.SetService<IKeyValueStore>(Store);
        Scene.SetService(Config);
        Scene.SetService<IDevice>(Device);
        Scene.SetService(Random);
        // A null SDK registers no service at all, which is how a build without ads is modelled.
        if (sdk is not null)
        {
            Scene.SetService(sdk);
        }

        // Opened before the components exist, because the ad manager can warn already while the
        // fixture is being built.
        _logScope = Log.AddScopedSink(LogLines);
        // The references are assigned after AddComponent, so the batch keeps the group together
        // until every field is set; the ad manager needs its configuration to pass on the SDK key.
        using (Scene.Batch())
        {
            SceneObject hub = Scene.CreateObject("QZManager");
            Hub = hub.AddComponent<QZManager>();
            Hub.qzConfig = Config;
            Scene.CreateObject("DataManager", hub.Transform).AddComponent<DataManager>();
            Ads = Scene.CreateObject("AdsManager", hub.Transform).AddComponent<AdsManager>();
            Ads.qzManager = Hub;
            Ads.qzConfig = Config;
            AB = Scene.CreateObject("ABTestingManager", hub.Transform).AddComponent<ABTestingManager>();
            AB.qzManager = Hub;
            AB.qzConfig = Config;
        }

        Host = new GameHost(Scene, HeadlessHost.FrameStep);
    }

    public Scene Scene { get; } = new();

    public QZConfig Config { get; }

    public MemoryKeyValueStore Store { get; }

    public TestDevice Device { get; }

    public RandomSource Random { get; }

    public CaptureSink LogLines { get; } = new();

    public QZManager Hub { get; }

    public AdsManager Ads { get; }

    public ABTestingManager AB { get; }

    public GameHost Host { get; }

    /// <summary>
    /// Returns a new object per call, so a test can change its settings without affecting another.
    /// </summary>
    public static QZConfig NewConfig() => new()
    {
        AndroidRewarded = ANDROID_UNIT,
        adSdkKey = SDK_KEY,
        ABSample = ["obstaclesv2", "lowerironstrength"],
    };

    /// <summary>
    /// Rounds instead of truncating, because a float quotient just under a whole number would
    /// otherwise lose a frame.
    /// </summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds / HeadlessHost.FrameStep);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>
    /// Only ends the log capture; the scene and its components are not destroyed.
    /// </summary>
    public void Dispose() => _logScope.Dispose();

    /// <summary>
    /// Defaults to a release build on Android, where neither the first-launch draw nor the
    /// development overrides apply.
    /// </summary>
    public sealed class TestDevice : IDevice
    {
        public string DeviceUniqueIdentifier => "test-device-0002";

        public bool IsDevelopmentBuild { get; init; }

        public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;
    }
}
