/*
 * Drives the simulated ad SDK frame by frame together with the ads manager and the video overlay,
 * from initialisation through loading, showing, rewarding and closing. The tests that show a video
 * step until one is ready, request it through the ads manager, then compare the SDK's event log
 * with the answers the callback put in a list. Delays are configured in seconds and turned into
 * frame counts, so checks can sit on the last frame before a change and on the frame that makes
 * it.
 */
using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Kit;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the others in this collection do
/// not run beside the allocation test below.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class SimulatedAdSdkTests
{
    /// <summary>
    /// Filled by the callback given to ShowRewarded: true for an earned reward, false for an early
    /// close, empty while the request is unanswered. xUnit creates the class anew for each test, so
    /// it starts empty.
    /// </summary>
    private readonly List<bool> _answers = [];

    /// <summary>
    /// Of these three states only 1 withholds consent and marks the user as age restricted; 0 and 2
    /// differ just in the number the event carries.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, false)]
    public void ItInitialisesOnTheFirstFrameWithTheConfiguredConsentStateAndLoadsAfterTheDelay(int state, bool consent, bool restricted)
    {
        using var game = new AdGame(c => c.adConsentDialogState = state);
        Assert.Equal(game.Config.adSdkKey, game.Sdk.SdkKey);
        Assert.False(game.Sdk.IsInitialized);

        game.Step();
        Assert.True(game.Sdk.IsInitialized);
        Assert.Equal(["initialized " + state], game.Events);
        Assert.Equal(consent, game.Sdk.HasUserConsent);
        Assert.Equal(restricted, game.Sdk.IsAgeRestrictedUser);

        // The load delay counts from the frame that initialised the SDK, so one frame short of it
        // nothing is ready and the next frame completes it.
        game.Step(AdGame.Frames(game.Config.rewardedLoadDelay) - 1);
        Assert.False(game.Ads.IsRewardBasedVideo());
        game.Step();
        Assert.True(game.Ads.IsRewardBasedVideo());
        Assert.Equal("loaded " + game.Unit, game.Events[^1]);
        Assert.False(game.Overlay.Canvas.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WatchingToTheEndEarnsTheRewardAndTheCloseAnswersTrue()
    {
        using var game = new AdGame();
        game.StepUntilReady();
        // Marks where the log stands, so that the slice below holds only what showing the video
        // adds.
        int events = game.Events.Count;

        Assert.True(game.Ads.ShowRewarded(_answers.Add));
        RewardedVideoOverlay overlay = game.Overlay;
        Assert.True(overlay.IsShowing && overlay.Canvas.SceneObject.ActiveSelf);
        Assert.Equal("Rewarded video", overlay.Title.Content);
        Assert.Equal("Reward in 5", overlay.Countdown.Content);
        Assert.False(game.Ads.IsRewardBasedVideo());

        game.Step();
        Assert.Equal(["displayed " + game.Unit], game.Events[events..]);
        // With the frame above this makes the video's length less one frame. The countdown rounds
        // up, so it still reads 1 with a single frame left, and the next step earns the reward.
        game.Step(AdGame.Frames(game.Config.rewardedLength) - 2);
        Assert.Equal("Reward in 1", overlay.Countdown.Content);
        Assert.DoesNotContain("reward " + game.Unit, game.Events);

        game.Step();
        Assert.Equal("reward " + game.Unit, game.Events[^1]);
        Assert.Equal("Reward earned!", overlay.Countdown.Content);
        // Earning the reward does not answer the request; the callback waits for the close.
        Assert.Empty(_answers);

        // Staying on the end card earns nothing more; the close brings the answer.
        game.Step(60);
        Assert.Single(game.Events, e => e.StartsWith("reward", StringComparison.Ordinal));
        game.Host.Tap(overlay.CloseButton);
        Assert.Equal([true], _answers);
        Assert.Equal("hidden " + game.Unit, game.Events[^1]);
        Assert.False(overlay.IsShowing || overlay.Canvas.SceneObject.ActiveSelf);

        // The next video loads after the close.
        game.StepUntilReady();
    }

    [Fact]
    public void ClosingEarlyEarnsNothing()
    {
        using var game = new AdGame();
        game.StepUntilReady();
        game.Ads.ShowRewarded(_answers.Add);
        game.Step(AdGame.Frames(2f));
        Assert.Equal("Reward in 3", game.Overlay.Countdown.Content);

        game.Host.Tap(game.Overlay.CloseButton);
        Assert.Equal([false], _answers);
        // Runs well past the end of the video, to show that an early close brings neither a late
        // reward nor a second answer.
        game.Step(AdGame.Frames(10f));
        Assert.DoesNotContain(game.Events, e => e.StartsWith("reward", StringComparison.Ordinal));
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void ATapOnTheVideoIsAClickAndATapBesideItDoesNothing()
    {
        using var game = new AdGame();
        game.StepUntilReady();
        game.Ads.ShowRewarded(_answers.Add);
        game.Step();

        game.Host.Tap(game.Overlay.VideoButton);
        Assert.Equal("clicked " + game.Unit, game.Events[^1]);
        int events = game.Events.Count;
        // This point hits neither the video nor the close button, so the log, the overlay and the
        // request all stay as they were.
        game.Host.Tap(new System.Numerics.Vector2(20f, 940f));
        Assert.Equal(events, game.Events.Count);
        Assert.True(game.Overlay.IsShowing);
        Assert.Empty(_answers);
    }

    [Fact]
    public void TheVideoPlaysOnUnscaledTimeWhileTheGameIsFrozen()
    {
        using var game = new AdGame();
        game.StepUntilReady();
        // If the overlay counted scaled time, Elapsed would stay at 0 here and the reward would
        // never come.
        game.Host.Scene.Clock.TimeScale = 0f;
        game.Ads.ShowRewarded(_answers.Add);
        game.Step(AdGame.Frames(game.Config.rewardedLength));
        Assert.Equal("reward " + game.Unit, game.Events[^1]);
        Assert.Equal(game.Config.rewardedLength, game.Overlay.Elapsed, 3);
    }

    [Fact]
    public void AFailedLoadIsTriedAgainFiveSecondsLaterUntilALoadSucceeds()
    {
        using var game = new AdGame(c => c.rewardedFailLoad = true);
        int load = AdGame.Frames(game.Config.rewardedLoadDelay);
        int retry = AdGame.Frames(AdsManager.LOAD_RETRY_DELAY);
        // One frame initialises, a load delay ends in the first failure, then the manager's retry
        // delay and another load delay end in the second. The two failures are therefore retry +
        // load frames apart.
        game.Step(1 + load + retry + load);
        string failed = "load failed " + game.Unit + " " + SimulatedAdSdk.ERROR_NO_FILL;
        Assert.Equal(["initialized 0", failed, failed], game.Events);
        Assert.Equal(retry + load, game.EventFrames[2] - game.EventFrames[1]);

        // The SDK reads this flag from the live config, so clearing it while the retry is pending
        // lets the next load succeed.
        game.Config.rewardedFailLoad = false;
        game.Step(retry + load);
        Assert.Equal("loaded " + game.Unit, game.Events[^1]);
        Assert.True(game.Ads.IsRewardBasedVideo());
    }

    [Fact]
    public void AFailedDisplayLeavesTheRequestUnansweredAndLoadsAnotherVideo()
    {
        using var game = new AdGame();
        game.StepUntilReady();
        game.Config.rewardedFailShow = true;

        // True only says that the request was accepted; the display can still fail, as it does
        // here, and then the callback is not called.
        Assert.True(game.Ads.ShowRewarded(_answers.Add));
        Assert.False(game.Overlay.IsShowing);
        game.Step();
        Assert.Equal("display failed " + game.Unit + " " + SimulatedAdSdk.ERROR_DISPLAY_FAILED, game.Events[^1]);
        Assert.Empty(_answers);

        game.StepUntilReady();
        game.Config.rewardedFailShow = false;
        Assert.True(game.Ads.ShowRewarded(_answers.Add));
        Assert.True(game.Overlay.IsShowing);

        // Asked with nothing loaded, the SDK reports a display failure too.
        game.Sdk.ShowRewardedAd(game.Unit);
        game.Step();
        Assert.Contains("display failed " + game.Unit + " " + SimulatedAdSdk.ERROR_NOT_READY, game.Events);
        // The refused request must not take down the video already on screen.
        Assert.True(game.Overlay.IsShowing);
    }

    [Fact]
    public void AnInvalidSdkKeyKeepsTheSdkOff()
    {
        using var game = new AdGame(c => c.adSdkKey = "too-short");
        game.Step(AdGame.Frames(5f));
        Assert.False(game.Sdk.IsInitialized);
        Assert.False(game.Ads.IsRewardBasedVideo());
        Assert.Empty(game.Events);
        Assert.Contains(game.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[SimulatedAdSdk] the SDK key is not valid", StringComparison.Ordinal));
    }

    [Fact]
    public void ItsFramesAllocateNothingWithOrWithoutAVideoOnScreen()
    {
        QZConfig config = KitFixture.NewConfig();
        // Long enough to pass the key check; with a rejected key the SDK would stay off and no
        // video would load.
        config.adSdkKey = new string('k', 86);
        // Half a second of loading fits in the one-second step before the show. Four seconds of
        // video cover the ten warm-up frames and the three measured seconds, and the second after
        // those passes the end.
        config.rewardedLoadDelay = 0.5f;
        config.rewardedLength = 4f;
        var sdk = new SimulatedAdSdk(config);
        using var kit = new KitFixture(config, sdk);

        // The video's pictures come with the content.
        kit.Scene.SetService(TestGame.SharedContent);
        // This fixture leaves attaching to the test, while an AdGame's SDK is already attached.
        sdk.Attach(kit.Scene);
        kit.Step(KitFixture.Frames(1f));
        Assert.True(kit.Ads.ShowRewarded(_answers.Add));

        // Returns the bytes allocated by the calling thread alone while the frames run.
        long Measure(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            kit.Step(frames);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Lets the work of bringing up the video finish before anything is counted.
        kit.Step(10);
        Assert.Equal(0, Measure(KitFixture.Frames(3f)));
        Assert.True(sdk.Overlay!.IsShowing);
        kit.Step(KitFixture.Frames(1f));
        sdk.Overlay.CloseButton.OnClick.Invoke();
        Assert.Equal([true], _answers);
        // Time for the next video to load (0.5 s), so the last measurement covers idle frames with
        // no video on screen.
        kit.Step(KitFixture.Frames(1f));
        Assert.Equal(0, Measure(KitFixture.Frames(2f)));
    }

    [Fact]
    public void TheSdkAttachesToOneSceneOnly()
    {
        using var game = new AdGame();
        // The host has attached it already, so even the same scene is refused a second time.
        Assert.Throws<InvalidOperationException>(() => game.Sdk.Attach(game.Host.Scene));
    }
}
