using Crease.Engine.Animation;
using Crease.Engine.Storage;
using Crease.Game.Tests.Kit;
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Hud;

// The real game with the simulated ad SDK (a 5 s video, ready 1.5 s after launch) at the home screen of the
// given level, the skin menu closed and a video loaded; or with an SDK whose loads all fail.
internal sealed class HudGame : IDisposable
{
    private readonly AdGame _ads;

    public HudGame(int level, bool videos = true)
    {
        _ads = new AdGame(c => c.rewardedFailLoad = !videos);
        _ads.Store.SetInt("LEVEL1", level);
        if (videos)
        {
            _ads.StepUntilReady();
        }

        Step(TestGameFrames(videos ? 0.5f : 2f));
        Assert.Equal(videos, Ads.IsRewardBasedVideo());
        Assert.Equal(States.Home, Game.state);
    }

    public HeadlessHost Host => _ads.Host;

    public Quazel.Game Game => Host.Game;

    public UIGame Hud => Host.World.UIGame;

    public QZDataManager Data => Host.World.DataManager;

    public MemoryKeyValueStore Store => _ads.Store;

    public AdsManager Ads => _ads.Ads;

    public RewardedVideoOverlay Overlay => _ads.Overlay;

    public float VideoLength => _ads.Config.rewardedLength;

    public Animator ContainerAnimator => Hud.diamondPickedContainer.GetComponent<Animator>()!;

    public static int TestGameFrames(float seconds) => AdGame.Frames(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Tap(Crease.Engine.UI.Button button) => Host.Tap(button);

    public void Play()
    {
        Game.state = States.Playing;
        Assert.Equal(States.Playing, Game.state);
    }

    // Watches the video the last tap opened to its end and closes it: the reward is earned.
    public void WatchToTheEnd()
    {
        Assert.True(Overlay.IsShowing);
        Assert.True(Host.RunUntil(() => Overlay.Countdown.Content == RewardedVideoOverlay.REWARD_EARNED, TestGameFrames(VideoLength) + 5));
        Tap(Overlay.CloseButton);
        Assert.False(Overlay.IsShowing);
    }

    public void CloseEarly()
    {
        Assert.True(Overlay.IsShowing);
        Tap(Overlay.CloseButton);
        Assert.False(Overlay.IsShowing);
    }

    public void Dispose() => _ads.Dispose();
}
