using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Crease.Engine.UI;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Rewards;

// The real game scene over the repository's content, with the simulated ad SDK when asked: the key chest and
// the big gift are driven through the pointer, and rewarded videos are watched to the end and closed.
internal sealed class RewardGame : IDisposable
{
    private readonly IDisposable _logScope;

    public RewardGame(
        bool ads = false,
        int seed = 1,
        Action<MemoryKeyValueStore>? before = null,
        float videoLength = 1f,
        Func<MemoryKeyValueStore, IKeyValueStore>? store = null)
    {
        before?.Invoke(Store);
        Config = QZConfigLoader.Load(TestPaths.ConfigAsset, null);
        Config.rewardedLength = videoLength;
        Sdk = ads ? new SimulatedAdSdk(Config) : null;
        _logScope = Log.AddScopedSink(LogLines);
        Host = new HeadlessHost(new GameServices
        {
            Store = store?.Invoke(Store) ?? Store,
            Resources = TestGame.SharedContent,
            Random = new RandomSource(seed),
            Device = new FakeDevice(),
            Config = Config,
            AdSdk = Sdk,
        });
    }

    public MemoryKeyValueStore Store { get; } = new();

    public QZConfig Config { get; }

    public SimulatedAdSdk? Sdk { get; }

    public CaptureSink LogLines { get; } = new();

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public Quazel.Game Game => Host.Game;

    public QZDataManager Data => World.DataManager;

    public UIKeys Keys => World.UIKeys;

    /// <summary>The diamond total on screen: the stored one less what is still on its way there.</summary>
    public int ShownDiamonds => Keys.ShownDiamonds;

    public UIBigGift BigGift => World.UIBigGift;

    public RewardedVideoOverlay Overlay => Sdk?.Overlay ?? throw new InvalidOperationException("This game has no ads.");

    public static int Frames(float seconds) => TestGame.Frames(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Set(Quazel.Game.States state)
    {
        Game.state = state;
        Assert.Equal(state, Game.state);
    }

    // The chest's gifts as they lie in its grid (a dealt gift replaces its placeholder at the end of the frame).
    public List<GiftElement> Gifts() =>
        [.. Keys.uiBuyGiftGift.GetComponentsInChildren<GiftElement>(includeInactive: true).Where(g => !g.SceneObject.IsDestroyPending)];

    public void Tap(Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, button.SceneObject.Name + " is not shown");
        Host.Tap(button);
    }

    public void Tap(GiftElement gift) => Tap(gift.GetComponent<Button>()!);

    // Runs until a video can be shown (it loads once the SDK is up).
    public void WaitForVideo() =>
        Assert.True(Host.RunUntil(World.AdsManager.IsRewardBasedVideo, Frames(Config.rewardedLoadDelay + 1f)), "no video became ready");

    // The video shown by the last tap, watched to its end and closed; returns when the close has been answered.
    public void WatchVideo()
    {
        Assert.True(Host.RunUntil(() => Overlay.IsShowing, 5), "no video shows");
        Assert.True(Host.RunUntil(() => Overlay.Countdown.Content == RewardedVideoOverlay.REWARD_EARNED, Frames(Config.rewardedLength + 1f)));
        Host.Tap(Overlay.CloseButton);
        Assert.False(Overlay.IsShowing);
    }

    public void Dispose() => _logScope.Dispose();
}
