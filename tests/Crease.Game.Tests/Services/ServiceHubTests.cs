/*
 * Tests QZManager as a hub that looks for its managers among its child objects and keeps launch
 * and game counts in the key-value store. CreateHub builds a new scene each time but over the one
 * store of the test, so a second call acts as the next launch on the same device. The tests then
 * call the hub's start and finish reports in various orders, or leave managers out, and read the
 * effect from the hub and the store.
 */
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Services;

public class ServiceHubTests
{
    /// <summary>
    /// Shared by all hubs of one test; the counts carry over from one hub to the next only through
    /// it.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();
    private readonly CaptureSink _log = new();

    [Fact]
    public void CreationCountsTheLaunchAndLogsOnce()
    {
        using IDisposable scope = Log.AddScopedSink(_log);
        // Building the hub is enough to count the launch; no further call is made before the
        // checks.
        QZManager first = CreateHub();
        Assert.Equal(1, first.GetPlayerLaunchCount());
        Assert.True(first.IsFirstTimeAppLaunched());
        Assert.Equal(1, _store.GetInt("QZ_PLAYER_LAUNCH_COUNT"));
        Assert.Equal(["QZManager : Initialize !"], _log.Messages);
        Assert.Equal(LogLevel.Info, _log.Lines[0].Level);

        // The next start of the app, on the same device.
        QZManager second = CreateHub();
        Assert.Equal(2, second.GetPlayerLaunchCount());
        Assert.False(second.IsFirstTimeAppLaunched());
    }

    [Fact]
    public void FindsItsManagersAmongActiveDescendantsOnly()
    {
        // The first half leaves the ads object out, and the second adds it but inactive. The hub
        // must answer null in both cases.
        QZManager hub = CreateHub(withAds: false);
        Assert.NotNull(hub.dataManager);
        Assert.Null(hub.adsManager);

        Scene scene = new();
        scene.SetService<IKeyValueStore>(_store);
        QZManager withHiddenAds;
        using (scene.Batch())
        {
            SceneObject root = scene.CreateObject("hub");
            scene.CreateObject("data", root.Transform).AddComponent<DataManager>();
            scene.CreateObject("ads", root.Transform, active: false).AddComponent<AdsManager>();
            withHiddenAds = root.AddComponent<QZManager>();
        }

        Assert.Null(withHiddenAds.adsManager);
    }

    /// <summary>
    /// A finish without a start changes nothing, and a second start before the finish is not
    /// counted. Two starts in a row therefore give 1, and only the start after the finish makes it
    /// 2.
    /// </summary>
    [Fact]
    public void AStartIsCountedOnceUntilItsFinish()
    {
        QZManager hub = CreateHub();
        Assert.False(hub.HasGameStarted);

        hub.OnGameFinished(true, 0f, null);
        Assert.False(hub.HasGameStarted);

        hub.OnGameStarted();
        hub.OnGameStarted();
        Assert.True(hub.HasGameStarted);
        Assert.Equal(1, _store.GetInt("QZ_PLAYER_GAME_COUNT"));

        hub.OnGameFinished(false, 0f, null);
        Assert.False(hub.HasGameStarted);
        hub.OnGameFinished(true, 0f, null);
        hub.OnGameStarted();
        Assert.Equal(2, _store.GetInt("QZ_PLAYER_GAME_COUNT"));
    }

    [Fact]
    public void ShowInterstitialRunsTheContinuationAtOnceAndAnswersFalse()
    {
        QZManager hub = CreateHub();
        int runs = 0;
        Assert.False(hub.adsManager!.ShowInterstitial(() => runs++));
        // Checked with no frame stepped, so the continuation must have run inside the call, and
        // exactly once.
        Assert.Equal(1, runs);
    }

    // The hub without its data store: nothing throws, the launch is still counted, and the reports that need the
    // level skip that step.
    [Fact]
    public void AMissingDataStoreIsSkippedAsEveryMissingManagerIs()
    {
        using IDisposable scope = Log.AddScopedSink(_log);
        Scene scene = new();
        scene.SetService<IKeyValueStore>(_store);
        QZManager hub;
        using (scene.Batch())
        {
            SceneObject root = scene.CreateObject("hub");
            hub = root.AddComponent<QZManager>();
            // The analytics and rate managers are present on purpose: the reports below reach a
            // hub that has them but no data store to give the level.
            scene.CreateObject("analytics", root.Transform).AddComponent<AnalyticsManager>();
            scene.CreateObject("rate", root.Transform).AddComponent<RateManager>();
        }

        Assert.Null(hub.dataManager);
        Assert.NotNull(hub.analyticsManager);
        Assert.Equal(1, hub.GetPlayerLaunchCount());
        hub.OnGameStarted();
        Assert.True(hub.HasGameStarted);
        Assert.Equal(1, _store.GetInt(QZManager.PLAYER_GAME_COUNT));
        hub.OnGameFinished(true, 0f, null);
        Assert.False(hub.HasGameStarted);
        // The two ways to the store differ: dataManager is null when the store is missing, while
        // Data throws.
        Assert.Throws<InvalidOperationException>(() => hub.Data);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    private QZManager CreateHub(bool withAds = true)
    {
        Scene scene = new();
        scene.SetService<IKeyValueStore>(_store);
        // The hub is added before its children here, yet the tests expect it to find them; the
        // batch groups the whole tree into one change. It is closed before the caller receives the
        // hub, because the return leaves the using block.
        using (scene.Batch())
        {
            SceneObject root = scene.CreateObject("hub");
            QZManager hub = root.AddComponent<QZManager>();
            scene.CreateObject("data", root.Transform).AddComponent<DataManager>();
            if (withAds)
            {
                scene.CreateObject("ads", root.Transform).AddComponent<AdsManager>();
            }

            return hub;
        }
    }
}
