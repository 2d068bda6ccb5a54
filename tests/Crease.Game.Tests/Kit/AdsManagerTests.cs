/*
 * Tests the ad manager against a scripted SDK: start-up, consent flags, loading with retries, and
 * the answer each rewarded request gets. Most tests call Started, which builds a KitFixture and
 * reports the SDK as initialised, then raise SDK events by hand and compare the recorded calls
 * with the answers collected in _answers. The order of calls is part of what is checked, because
 * the consent flags must be set before the first load and the next load is requested before the
 * caller is answered. The consent tests also read and write the stored values directly.
 */
using Crease.Engine.Diagnostics;
using Crease.Engine.Storage;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Kit;

public sealed class AdsManagerTests
{
    private const string Unit = KitFixture.ANDROID_UNIT;

    /// <summary>
    /// Handed to the fixture by each test that needs an SDK; its call list starts empty because
    /// xUnit creates a new class instance per case.
    /// </summary>
    private readonly FakeAdSdk _sdk = new();
    private readonly List<bool> _answers = [];

    [Fact]
    public void WithoutAnAndroidAdUnitIdItWarnsOnceAndNeverStartsTheSdk()
    {
        QZConfig config = KitFixture.NewConfig();
        config.AndroidRewarded = "";
        // The iOS id is filled in to show that it does not stand in for the missing Android one.
        config.IosRewarded = "ios-unit";
        using var kit = new KitFixture(config, _sdk);

        Assert.Equal([(LogLevel.Warning, "[GameUtils][CONFIG][Ads] not init")], kit.LogLines.Lines.Where(l => l.Level != LogLevel.Info));
        Assert.Empty(_sdk.Calls);
        Assert.False(_sdk.HasListeners);

        // A request that cannot be served still gets its callback, with false, so callers need not
        // treat a disabled manager specially.
        Assert.False(kit.Ads.ShowRewarded(_answers.Add));
        Assert.Equal([false], _answers);
        Assert.False(kit.Ads.IsRewardBasedVideo());
        Assert.Empty(_sdk.Calls);
    }

    [Fact]
    public void WithoutAnAdSdkItStaysOffSilently()
    {
        // With no SDK given, the fixture registers no SDK service, and the manager takes that as
        // off without a warning.
        using var kit = new KitFixture();
        Assert.DoesNotContain(kit.LogLines.Lines, l => l.Level != LogLevel.Info);
        Assert.False(kit.Ads.ShowRewarded(_answers.Add));
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void CreationPassesTheKeyThenStartsTheSdkAndWaitsForItsReport()
    {
        using var kit = new KitFixture(sdk: _sdk);
        // Both calls are recorded by the time the constructor returns, before any frame. The key
        // has to come before the initialisation.
        Assert.Equal(["key " + KitFixture.SDK_KEY, "init"], _sdk.Calls);

        // A video the SDK holds before the manager has set up rewarded videos is not offered.
        _sdk.Loaded(Unit);
        kit.Step(10);
        Assert.False(kit.Ads.IsRewardBasedVideo());
        // Still just the key and the initialisation: no load is requested until the SDK reports
        // in.
        Assert.Equal(2, _sdk.Calls.Count);
    }

    /// <summary>
    /// A value of -1 means the key is absent. Only "Applies" with a display value other than 0 uses
    /// the stored consent and age, where absent values count as no consent and under 16. In the
    /// other cases the flags are consent True and restricted False whatever is stored, so a stored
    /// display of 0 overrides a later "Applies". "DoesNotApply" stores display 0 and sets the flags
    /// in the opposite order; "Unknown" stores nothing.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Applies, -1, -1, -1, new[] { "consent False", "restricted True" }, -1)]
    [InlineData(ConsentDialogState.Applies, 1, 1, 0, new[] { "consent True", "restricted False" }, 1)]
    [InlineData(ConsentDialogState.Applies, -1, 0, 1, new[] { "consent False", "restricted True" }, -1)]
    [InlineData(ConsentDialogState.Applies, 0, 0, 1, new[] { "consent True", "restricted False" }, 0)]
    [InlineData(ConsentDialogState.DoesNotApply, -1, -1, -1, new[] { "restricted False", "consent True" }, 0)]
    [InlineData(ConsentDialogState.DoesNotApply, 1, 0, 1, new[] { "restricted False", "consent True" }, 0)]
    [InlineData(ConsentDialogState.Unknown, -1, 0, 1, new[] { "consent True", "restricted False" }, -1)]
    [InlineData(ConsentDialogState.Unknown, 1, 0, 1, new[] { "consent True", "restricted False" }, 1)]
    public void TheConsentFlagsFollowTheReportedStateAndTheStoredValuesBeforeTheFirstLoad(
        ConsentDialogState state, int display, int consent, int under16, string[] expected, int displayAfter)
    {
        var store = new MemoryKeyValueStore();
        Put(store, "ADS_GDPR_DISPLAY1", display);
        Put(store, "ADS_GDPR_CONSENT1", consent);
        Put(store, "ADS_GDPR_UNDER161", under16);
        using var kit = new KitFixture(sdk: _sdk, store: store);
        // Drops the key and initialisation calls, leaving only what the report causes.
        _sdk.Calls.Clear();

        _sdk.Initialized(state);

        Assert.Equal([.. expected, "load " + Unit], _sdk.Calls);
        // Maps a missing key back to -1, so one comparison covers both "unchanged" and "still
        // absent".
        Assert.Equal(displayAfter, store.HasKey("ADS_GDPR_DISPLAY1") ? store.GetInt("ADS_GDPR_DISPLAY1") : -1);
        Assert.Equal(consent, store.HasKey("ADS_GDPR_CONSENT1") ? store.GetInt("ADS_GDPR_CONSENT1") : -1);
        Assert.Equal(under16, store.HasKey("ADS_GDPR_UNDER161") ? store.GetInt("ADS_GDPR_UNDER161") : -1);
    }

    [Fact]
    public void ADeviceOnceReportedOutsideTheConsentRegionIsTreatedSoOnEveryLaterRun()
    {
        var store = new MemoryKeyValueStore();
        using (new KitFixture(sdk: _sdk, store: store))
        {
            _sdk.Initialized(ConsentDialogState.DoesNotApply);
        }

        // A separate SDK keeps the second run's calls apart; disposing the first fixture closes
        // only its log capture, and its manager stays subscribed to the old SDK.
        var next = new FakeAdSdk();
        using var kit = new KitFixture(sdk: next, store: store);
        // Reports the opposite of the first run, so only the stored display value of 0 can produce
        // the unrestricted flags below.
        next.Initialized(ConsentDialogState.Applies);
        Assert.Equal(["key " + KitFixture.SDK_KEY, "init", "consent True", "restricted False", "load " + Unit], next.Calls);
        Assert.Equal(0, store.GetInt("ADS_GDPR_DISPLAY1", -1));
    }

    [Fact]
    public void TheConsentValuesAreStoredUnderTheirVersionedKeysAndReadTrueOnlyForOne()
    {
        using var kit = new KitFixture(sdk: _sdk);
        AdsManager ads = kit.Ads;
        // The defaults on an empty store are the cautious ones: no consent, under 16, and the
        // dialog still to be shown.
        Assert.False(ads.GetGDPRConsent());
        Assert.True(ads.GetGDPRAgeUnder16());
        Assert.True(ads.DisplayGDPRAtStart());

        ads.SetGDPRConsent(true);
        ads.SetGDPRAgeUnder16(false);
        ads.SetDisplayGDPRAtStart(false);
        Assert.Equal(1, kit.Store.GetInt("ADS_GDPR_CONSENT1"));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, kit.Store.GetInt("ADS_GDPR_UNDER161", -1));
        Assert.Equal(0, kit.Store.GetInt("ADS_GDPR_DISPLAY1", -1));
        Assert.True(ads.GetGDPRConsent());
        Assert.False(ads.GetGDPRAgeUnder16() || ads.DisplayGDPRAtStart());

        // Any number but 1 reads as false, so 2 does not count as under 16, although a missing
        // value does.
        kit.Store.SetInt("ADS_GDPR_UNDER161", 2);
        Assert.False(ads.GetGDPRAgeUnder16());
    }

    [Fact]
    public void TheSdksReportIsTakenOnce()
    {
        using var kit = new KitFixture(sdk: _sdk);
        _sdk.Initialized(ConsentDialogState.Unknown);
        int calls = _sdk.Calls.Count;
        // If this second report were taken, it would store a display value of 0 and add calls, so
        // the missing key and the unchanged count both prove that it was ignored.
        _sdk.Initialized(ConsentDialogState.DoesNotApply);
        Assert.Equal(calls, _sdk.Calls.Count);
        Assert.False(kit.Store.HasKey("ADS_GDPR_DISPLAY1"));
    }

    [Fact]
    public void ShowRewardedWithNoVideoReadyAnswersFalseBeforeItReturns()
    {
        using var kit = Started();
        // Starts as null so that a callback which has not run is told apart from one that answered
        // false: Assert.False also fails on null.
        bool? answeredBeforeReturn = null;
        bool shown = kit.Ads.ShowRewarded(earned => answeredBeforeReturn = earned);
        Assert.False(shown);
        Assert.False(answeredBeforeReturn);
        Assert.DoesNotContain(_sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.Throws<ArgumentNullException>(() => kit.Ads.ShowRewarded(null!));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheAnswerComesWithTheCloseAndIsTrueExactlyWhenTheRewardCameFirst(bool rewarded)
    {
        using var kit = Started();
        _sdk.Loaded(Unit);
        Assert.True(kit.Ads.IsRewardBasedVideo());

        // Captures the newest SDK call at the moment of the answer, which shows that the next load
        // was already requested when the callback ran.
        string? lastCallAtAnswer = null;
        Assert.True(kit.Ads.ShowRewarded(earned =>
        {
            _answers.Add(earned);
            lastCallAtAnswer = _sdk.Calls[^1];
        }));
        Assert.Equal("show " + Unit, _sdk.Calls[^1]);
        Assert.Empty(_answers);

        if (rewarded)
        {
            _sdk.Reward(Unit);
            // The reward alone only marks the request as earned; the caller hears nothing until
            // the video closes.
            Assert.Empty(_answers);
        }

        _sdk.Hidden(Unit);
        Assert.Equal([rewarded], _answers);
        Assert.Equal("load " + Unit, lastCallAtAnswer);
    }

    [Fact]
    public void ARewardOfAnEarlierVideoDoesNotCountForTheNextOne()
    {
        using var kit = Started();
        _sdk.Loaded(Unit);
        kit.Ads.ShowRewarded(_answers.Add);
        _sdk.Reward(Unit);
        _sdk.Hidden(Unit);

        _sdk.Loaded(Unit);
        kit.Ads.ShowRewarded(_answers.Add);
        // Closed without a reward. If the earned mark survived from the first video, the second
        // answer would be true.
        _sdk.Hidden(Unit);
        Assert.Equal([true, false], _answers);
    }

    [Fact]
    public void ASecondRequestWhileAVideoShowsReplacesThePendingOne()
    {
        using var kit = Started();
        _sdk.Loaded(Unit);
        var first = new List<bool>();
        var second = new List<bool>();
        Assert.True(kit.Ads.ShowRewarded(first.Add));

        // The video on screen was used by its show: the newer caller hears false at once, and the close.
        Assert.False(kit.Ads.ShowRewarded(second.Add));
        // The reward and close now belong to the second caller, whose list becomes false, then
        // true. The first caller is never answered.
        _sdk.Reward(Unit);
        _sdk.Hidden(Unit);
        Assert.Empty(first);
        Assert.Equal([false, true], second);
    }

    [Fact]
    public void AFailedLoadIsTriedAgainAfterFiveSecondsOfGameTimeForAsLongAsLoadsFail()
    {
        using var kit = Started();
        // The load requested when the SDK reported in is the first attempt.
        Assert.Equal(1, Loads());

        for (int attempt = 2; attempt <= 3; attempt++)
        {
            _sdk.LoadFailed(Unit, 204);
            // Stops one frame short of the delay, then takes the last one, so the retry must fall
            // on that exact frame. For attempt 2 the count is 1 before the final step and 2 after
            // it.
            kit.Step(KitFixture.Frames(AdsManager.LOAD_RETRY_DELAY) - 1);
            Assert.Equal(attempt - 1, Loads());
            kit.Step();
            Assert.Equal(attempt, Loads());
        }
    }

    [Fact]
    public void AFailedDisplayLoadsAgainAtOnceAndLeavesTheRequestUnanswered()
    {
        using var kit = Started();
        _sdk.Loaded(Unit);
        Assert.True(kit.Ads.ShowRewarded(_answers.Add));
        _sdk.DisplayFailed(Unit, -23);
        // The last two calls show that the replacement load follows the failure directly, with no
        // retry delay as after a failed load.
        Assert.Equal(["show " + Unit, "load " + Unit], _sdk.Calls[^2..]);
        Assert.Empty(_answers);
        Assert.False(kit.Ads.IsRewardBasedVideo());

        _sdk.Loaded(Unit);
        Assert.True(kit.Ads.IsRewardBasedVideo());
    }

    [Fact]
    public void LoadedDisplayedAndClickedNeitherAnswerNorLoadAndACloseIsAnsweredOnce()
    {
        using var kit = Started();
        _sdk.Loaded(Unit);
        kit.Ads.ShowRewarded(_answers.Add);
        int calls = _sdk.Calls.Count;

        _sdk.Displayed(Unit);
        _sdk.Clicked(Unit);
        // A load reported while the video is on screen must not count as an answer or start
        // another load.
        _sdk.Loaded(Unit);
        Assert.Equal(calls, _sdk.Calls.Count);
        Assert.Empty(_answers);

        _sdk.Hidden(Unit);
        // The first close used up the pending request, so the second one has nobody to answer.
        _sdk.Hidden(Unit);
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void ADestroyedManagerStopsListeningToTheSdk()
    {
        using var kit = Started();
        Assert.True(_sdk.HasListeners);
        kit.Scene.Destroy(kit.Ads.SceneObject);
        // The listeners are checked only after a frame has run. HasListeners covers all eight
        // events, so one forgotten unsubscription is enough to fail.
        kit.Step();
        Assert.False(_sdk.HasListeners);
    }

    /// <summary>
    /// Negative values leave the key unset, which is how the cases express "never stored".
    /// </summary>
    private static void Put(MemoryKeyValueStore store, string key, int value)
    {
        if (value >= 0)
        {
            store.SetInt(key, value);
        }
    }

    // A manager whose SDK has reported in (consent rules undetermined) and asked for its first video.
    private KitFixture Started()
    {
        var kit = new KitFixture(sdk: _sdk);
        // "Unknown" leaves the consent store untouched, and the report makes the manager request
        // its first load, so every test using this helper begins with one load in Calls.
        _sdk.Initialized(ConsentDialogState.Unknown);
        return kit;
    }

    private int Loads() => _sdk.Calls.Count(c => c == "load " + Unit);
}
