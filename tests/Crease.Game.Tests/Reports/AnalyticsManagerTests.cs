/*
 * Checks which session, level and rewarded-video reports go out, in what order, and which repeated
 * or misplaced calls send nothing. The tests drive a ReportFixture through application events,
 * direct calls on AnalyticsManager, the hub, or a fake ad SDK. Without an endpoint they read the
 * logged addresses through Actions; with a ServiceServer they also read the received targets
 * through Report, which keeps level and score. The session start goes out with the first step, so
 * tests that run no frame expect no session-start.
 */
using Crease.Game.Tests.Kit;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Reports;

public sealed class AnalyticsManagerTests
{
    // Only going to the background (on the desktop: minimising) pauses the session; a focus taken by another window
    // changes nothing, and a game quit from there still ends its session.
    [Fact]
    public void TheSessionOpensAtStartAndEachGoingToTheBackgroundAndBackIsReportedOnce()
    {
        // Creating the fixture already initialises the analytics SDK, yet no session is reported
        // until the first step.
        using var kit = new ReportFixture(null);
        Assert.Equal(["initialize"], kit.Analytics.Calls);
        Assert.Empty(Actions(kit));

        kit.Step();
        kit.Application.SetFocus(false);
        kit.Application.SetFocus(false);
        kit.Step();
        kit.Application.SetFocus(true);
        Assert.Equal(["session-start"], Actions(kit));

        // Minimised: the focus goes too; coming back gives the focus first, the session returns with the window.
        kit.Application.SetPaused(true);
        // The doubled call stands for a repeated notification: the second finds the session paused
        // and adds no second session-pause.
        kit.Application.SetPaused(true);
        kit.Application.SetFocus(false);
        kit.Application.SetFocus(true);
        kit.Application.SetPaused(false);
        kit.Application.SetPaused(false);

        // Losing the focus leaves the session open, so Quit goes straight to session-end with no
        // pause before it. The second Quit and the late focus find it closed and add nothing.
        kit.Application.SetFocus(false);
        kit.Application.Quit();
        kit.Application.Quit();
        kit.Application.SetFocus(true);

        Assert.Equal(["session-start", "session-pause", "session-restart", "session-end"], Actions(kit));
    }

    /// <summary>
    /// Traced through the calls: pause and end do nothing before a start; the first start is sent
    /// and the second ignored; a restart without a pause is ignored; the first pause is sent; an
    /// end while paused is ignored; the first restart is sent. Ten calls leave three reports.
    /// </summary>
    [Fact]
    public void TheSessionStepsAreGuardedWhenCalledDirectly()
    {
        using var kit = new ReportFixture(null);
        AnalyticsManager analytics = kit.AnalyticsManager;

        analytics.SendSessionPause();
        analytics.SendSessionEnd();
        analytics.SendSessionStart();
        analytics.SendSessionStart();
        analytics.SendSessionRestart();
        analytics.SendSessionPause();
        analytics.SendSessionPause();
        analytics.SendSessionEnd();
        analytics.SendSessionRestart();
        analytics.SendSessionRestart();
        kit.Step();

        // The start step finds the session open and sends nothing more.
        Assert.Equal(["session-start", "session-pause", "session-restart"], Actions(kit));
    }

    [Fact]
    public void ChangesBeforeTheFirstFrameDoNotReportASessionThatHasNotStarted()
    {
        using var kit = new ReportFixture(null);
        kit.Application.SetFocus(false);
        kit.Application.SetFocus(true);
        kit.Step();

        Assert.Equal(["session-start"], Actions(kit));
    }

    /// <summary>
    /// Calls followed by Receive are the ones that must send. A finish without a start, a second
    /// start and a second finish have no Receive after them, because the level flag stops them.
    /// </summary>
    [Fact]
    public async Task LevelReportsAreGuardedByTheirOwnFlagAndCarryLevelAndScore()
    {
        await using var server = new ServiceServer();
        using var kit = new ReportFixture(server.Endpoint);
        kit.Step();
        // Takes in the session start first, so that the waits below belong to the level reports.
        await server.Receive();
        AnalyticsManager analytics = kit.AnalyticsManager;

        // Each report is awaited before the next, so the server sees them in the order sent.
        analytics.OnGameFinished(true, 3, 0f);
        analytics.OnGameStarted(3);
        await server.Receive();
        analytics.OnGameStarted(3);
        analytics.OnGameFinished(true, 3, 0f);
        await server.Receive();
        analytics.OnGameFinished(true, 3, 0f);
        analytics.OnGameStarted(4);
        await server.Receive();
        analytics.OnGameFinished(false, 4, 2.75f);
        await server.Receive();

        // The SDK gets the score as a whole number, 2.75 becoming 2, while the service below
        // receives 2.75 in full. The blocked calls do not reach the SDK either.
        Assert.Equal(["initialize", "Start game", "Complete game 0", "Start game", "Fail game 2"], kit.Analytics.Calls);
        Assert.Equal(
            ["session-start", "game-start&level=3", "game-win&level=3&score=0", "game-start&level=4", "game-lose&level=4&score=2.75"],
            server.Targets.Select(Report));

        // The "[REQUEST] " line shows each address before its level and score.
        Assert.Equal(["session-start", "game-start", "game-win", "game-start", "game-lose"], Actions(kit));
        Assert.All(kit.Logged, address => Assert.DoesNotContain("&level=", address, StringComparison.Ordinal));
    }

    [Fact]
    public async Task TheHubReportsTheLevelJustPlayed()
    {
        await using var server = new ServiceServer();
        using var kit = new ReportFixture(server.Endpoint);
        kit.Step();
        await server.Receive();
        // Moves the stored level from 1 to 2, so the expected 2 can come only from the hub's data
        // and not from a fixed first level.
        kit.Hub.Data.NextLevel();

        kit.Hub.OnGameStarted();
        await server.Receive();
        // The finish must come before the next NextLevel: the win carries the level held at that
        // moment, here 2, and only the following start carries 3.
        kit.Hub.OnGameFinished(true, 0f, null);
        await server.Receive();
        kit.Hub.Data.NextLevel();
        kit.Hub.OnGameStarted();
        await server.Receive();

        Assert.Equal(["session-start", "game-start&level=2", "game-win&level=2&score=0", "game-start&level=3"], server.Targets.Select(Report));
    }

    /// <summary>
    /// The hub and AnalyticsManager each remember a started level. Finishing on the manager
    /// directly uses up its flag and sends game-lose, while the hub still counts the level as
    /// running; the hub's own finish then clears only its flag, so a single game-lose is logged.
    /// </summary>
    [Fact]
    public void TheLevelFlagIsIndependentOfTheHubs()
    {
        using var kit = new ReportFixture(null);
        kit.Hub.OnGameStarted();
        kit.AnalyticsManager.OnGameFinished(false, 1, 0f);
        Assert.True(kit.Hub.HasGameStarted);

        // The hub's finish still comes, and finds no level start left to report.
        kit.Hub.OnGameFinished(false, 0f, null);
        Assert.False(kit.Hub.HasGameStarted);

        Assert.Equal(["game-start", "game-lose"], Actions(kit));
    }

    /// <summary>
    /// The fake SDK is registered before AdsManager is created, and the test raises its events by
    /// hand. The unit name in the events is the one configured as AndroidRewarded.
    /// </summary>
    [Fact]
    public void RewardedVideoDisplaysAndClicksOfTheAdSdkAreReported()
    {
        var sdk = new FakeAdSdk();
        var config = new QZConfig { gameQzId = "k", AndroidRewarded = "unit", adSdkKey = "key" };
        using var kit = new ReportFixture(null, config, extra: (scene, hub, qz) =>
        {
            scene.SetService<IAdSdk>(sdk);
            AdsManager ads = scene.CreateObject("AdsManager", hub.Transform).AddComponent<AdsManager>();
            ads.qzManager = qz;
            ads.qzConfig = config;
        });
        sdk.Initialized(ConsentDialogState.DoesNotApply);
        sdk.Displayed("unit");
        sdk.Clicked("unit");

        Assert.Equal(["ads-rewarded-show", "ads-rewarded-click"], Actions(kit));
    }

    // The analytics actions logged, in order ("session-start", "game-win", ...).
    private static List<string> Actions(ReportFixture kit) =>
        [.. kit.Logged.Select(address => address.Split('?')[0]).Where(IsAnalytics).Select(Action)];

    // A target received as its action and what was appended after the identification: "game-win&level=3&score=0".
    private static string Report(string target)
    {
        string action = Action(target.Split('?')[0]);
        // Cuts from the level onward, which keeps the score behind it. Session reports have no
        // level, so IndexOf gives -1 and the action stands alone.
        int level = target.IndexOf("&level=", StringComparison.Ordinal);
        return level < 0 ? action : action + target[level..];
    }

    /// <summary>
    /// Has to filter before Action runs: without the segment, IndexOf gives -1 and Action would cut
    /// at position 10 of an unrelated path.
    /// </summary>
    private static bool IsAnalytics(string path) => path.Contains("/analytics/", StringComparison.Ordinal);

    private static string Action(string path) => path[(path.IndexOf("/analytics/", StringComparison.Ordinal) + "/analytics/".Length)..];
}
