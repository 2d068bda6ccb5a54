/*
 * Sets up a headless game with a simulated ad SDK, so that tests can follow a rewarded video from
 * loading to reward. The constructor loads the configuration, lets the test change it, and only
 * then builds the SDK and the host from it. Each SDK event becomes a line in Events, with its
 * frame at the same index in EventFrames. Tests advance time with Step or StepUntilReady and
 * dispose the object to end the log capture.
 */
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Kit;

// The real game scene with the simulated ad SDK over the shipped configuration (changed as the test says),
// recording the SDK's events with the frame each came in.
internal sealed class AdGame : IDisposable
{
    private readonly IDisposable _logScope;

    public AdGame(Action<QZConfig>? configure = null)
    {
        Config = QZConfigLoader.Load(TestPaths.ConfigAsset, null);
        // Changes have to come before the SDK and the host are built, since both are given this
        // configuration.
        configure?.Invoke(Config);
        Sdk = new SimulatedAdSdk(Config);
        Sdk.SdkInitialized += c => Record("initialized " + (int)c.ConsentDialogState);
        Sdk.RewardedAdLoaded += id => Record("loaded " + id);
        Sdk.RewardedAdLoadFailed += (id, code) => Record("load failed " + id + " " + code);
        Sdk.RewardedAdDisplayed += id => Record("displayed " + id);
        Sdk.RewardedAdDisplayFailed += (id, code) => Record("display failed " + id + " " + code);
        Sdk.RewardedAdClicked += id => Record("clicked " + id);
        Sdk.RewardedAdHidden += id => Record("hidden " + id);
        Sdk.RewardedAdReceivedReward += id => Record("reward " + id);
        // Opened before the host is built, so that lines logged during its construction are
        // captured as well.
        _logScope = Log.AddScopedSink(LogLines);
        Host = new HeadlessHost(new GameServices
        {
            Store = Store,
            Resources = TestGame.SharedContent,
            Random = new RandomSource(1),
            Device = new FakeDevice(),
            Config = Config,
            AdSdk = Sdk,
        });
    }

    public QZConfig Config { get; }

    public SimulatedAdSdk Sdk { get; }

    public MemoryKeyValueStore Store { get; } = new();

    public CaptureSink LogLines { get; } = new();

    public HeadlessHost Host { get; }

    public List<string> Events { get; } = [];

    public List<long> EventFrames { get; } = [];

    public AdsManager Ads => Host.World.AdsManager;

    public RewardedVideoOverlay Overlay => Sdk.Overlay!;

    public string Unit => Config.AndroidRewarded;

    public long Frame => Host.Scene.Clock.FrameCount;

    public static int Frames(float seconds) => KitFixture.Frames(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    // Runs the first frame and the load: a video is ready afterwards.
    public void StepUntilReady()
    {
        // The limit is the configured load delay in frames plus two. A video that is not ready by
        // then fails the test instead of keeping it waiting.
        Assert.True(Host.RunUntil(Ads.IsRewardBasedVideo, Frames(Config.rewardedLoadDelay) + 2));
    }

    public void Dispose() => _logScope.Dispose();

    /// <summary>
    /// Reads the frame from the host's clock, so an event can be recorded only once the constructor
    /// has set Host.
    /// </summary>
    private void Record(string e)
    {
        Events.Add(e);
        EventFrames.Add(Frame);
    }
}
