/*
 * Checks when the social manager starts its SDK, reports the activation and halts the game clock.
 * Building the fixture already runs the manager's start-up, so the fake must be configured
 * beforehand and its calls can be checked without a frame. The fake keeps the two callbacks given
 * to Init, and CompleteInit and Cover use them to play the SDK's part, so both need Init to have
 * run.
 */
using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Reports;

public sealed class SocialSdkManagerTests
{
    [Fact]
    public void AnEmptyApplicationIdLeavesTheSdkOffWithOneWarning()
    {
        var sdk = new FakeSocialSdk();
        using var kit = new ReportFixture(null, new QZConfig(), social: sdk);
        // Both callbacks are called directly because Init never received them; with the SDK off
        // they must neither activate it nor stop the clock.
        kit.SocialSdkManager.OnHideGame(false);
        kit.SocialSdkManager.InitCallback();

        Assert.Empty(sdk.Calls);
        Assert.Equal([(LogLevel.Warning, "[GameUtils][CONFIG][SocialSDK] not init")], kit.LogLines.Lines.Where(l => l.Level != LogLevel.Info));
        Assert.Equal(1f, kit.Scene.Clock.TimeScale);
    }

    [Fact]
    public void WithAnApplicationIdTheSdkStartsAndTheActivationIsReported()
    {
        var sdk = new FakeSocialSdk { InitSucceeds = true };
        using var kit = new ReportFixture(null, new QZConfig { SocialAppId = "app-1" }, social: sdk);

        Assert.Equal(["init"], sdk.Calls);
        sdk.CompleteInit();
        Assert.Equal(["init", "activate"], sdk.Calls);
    }

    [Fact]
    public void AnSdkAlreadyStartedOnlyHearsOfTheActivation()
    {
        // Already started before the fixture is built, so Init is skipped and the activation
        // follows during start-up.
        var sdk = new FakeSocialSdk { IsInitialized = true };
        using var kit = new ReportFixture(null, new QZConfig { SocialAppId = "app-1" }, social: sdk);

        Assert.Equal(["activate"], sdk.Calls);
    }

    [Fact]
    public void AFailedStartIsLoggedAndTheGameGoesOn()
    {
        var sdk = new FakeSocialSdk { InitSucceeds = false };
        using var kit = new ReportFixture(null, new QZConfig { SocialAppId = "app-1" }, social: sdk);
        // The completion callback comes on failure too, so the manager must judge by IsInitialized
        // and not by the callback alone.
        sdk.CompleteInit();

        Assert.Equal(["init"], sdk.Calls);
        Assert.Contains((LogLevel.Info, "[SocialSDK] Failed to Initialize the Social SDK"), kit.LogLines.Lines);
    }

    [Fact]
    public void TheGameClockStopsWhileTheSdkCoversTheGame()
    {
        var sdk = new FakeSocialSdk { InitSucceeds = true };
        using var kit = new ReportFixture(null, new QZConfig { SocialAppId = "app-1" }, social: sdk);

        sdk.Cover(true);
        Assert.Equal(0f, kit.Scene.Clock.TimeScale);
        // A frame still runs while covered, but its delta is zero, so game time stands still.
        kit.Step();
        Assert.Equal(0f, kit.Scene.Clock.DeltaTime);
        sdk.Cover(false);
        Assert.Equal(1f, kit.Scene.Clock.TimeScale);
    }

    [Fact]
    public void WithoutAnSdkTheManagerStaysOffSilently()
    {
        // No SDK is registered and the application id is empty as well, yet unlike with an SDK
        // present there is no warning.
        using var kit = new ReportFixture(null, new QZConfig());
        Assert.DoesNotContain(kit.LogLines.Lines, l => l.Level != LogLevel.Info);
    }

    private sealed class FakeSocialSdk : ISocialSdk
    {
        private Action? _initComplete;
        private Action<bool>? _hideGame;

        public bool IsInitialized { get; set; }

        public bool InitSucceeds { get; init; }

        public List<string> Calls { get; } = [];

        public void Init(Action initComplete, Action<bool> hideGame)
        {
            Calls.Add("init");
            _initComplete = initComplete;
            _hideGame = hideGame;
        }

        public void ActivateApp() => Calls.Add("activate");

        public void CompleteInit()
        {
            // Set before the callback, because the manager reads it inside the callback to tell
            // success from failure.
            IsInitialized = InitSucceeds;
            _initComplete!();
        }

        // The SDK's own screen covers the game (true) or leaves it (false).
        public void Cover(bool covered) => _hideGame!(!covered);
    }
}
