/*
 * Follows the cross-promotion ad from its request through display and click to the next fetch, and
 * through failed requests, bad replies and a missing video player. AdsFixture supplies the view, a
 * fake browser and a fake video whose clip counts as ready only when the test calls Ready. With a
 * null endpoint requests fail; with a ServiceServer, Answers returns a record to the ad request
 * and a plain acknowledgement to other reports. Load brings a test to the point where the reply
 * has been handled, and Ready followed by a step then starts the clip and reports its display.
 */
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Reports;

public sealed class CrossPromotionTests
{
    /// <summary>
    /// One second counted in frames, because the tests advance the game by frames and check the
    /// retry delay to the exact frame.
    /// </summary>
    private static readonly int Second = ReportFixture.Frames(1f);

    [Fact]
    public void WithNoNetworkARequestGoesOutOneSecondAfterEachFailureAndNoAdShows()
    {
        using var ads = new AdsFixture(null);
        ads.Step();
        Assert.Equal(["request"], ads.AdsReports);

        // Failed in the next frame; the retry is due a second later, to the frame.
        ads.Step();
        ads.Step(Second - 1);
        Assert.Single(ads.AdsReports);
        ads.Step();
        Assert.Equal(["request", "request"], ads.AdsReports);
        // One frame for the second request to fail, then a full second of waiting.
        ads.Step(Second + 1);
        Assert.Equal(["request", "request", "request"], ads.AdsReports);
        Assert.False(ads.ButtonShown);
        Assert.Null(ads.Ads.ad);
    }

    [Fact]
    public void ARetryThatFallsDueWhileTheHomeScreenIsAwayWaitsForItsReturn()
    {
        // Two steps: the first sends the request, the second takes in its failure and starts the
        // delay.
        using var ads = new AdsFixture(null);
        ads.Step(2);
        ads.HideHome();
        ads.Step(Second * 3);
        Assert.Single(ads.AdsReports);

        ads.ShowHome();
        // No step runs after ShowHome, so the overdue request must be sent within the call itself.
        Assert.Equal(["request", "request"], ads.AdsReports);
    }

    // A service that holds every report: the ad fetch goes beside them and its ad shows; the reports wait for one
    // another, each sent when the one before it has ended (here at its time-out), whatever the client's default.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheAdFetchNeverWaitsBehindHeldReportsAndTheReportsKeepTheirOrder(bool clientSendsInOrder)
    {
        // Analytics requests get no answer, so they stay open until their time-out; the ad request
        // is answered normally.
        await using var server = new ServiceServer(target =>
            target.StartsWith("/v2/analytics/", StringComparison.Ordinal) ? ServiceServer.Answer.Silence() : Answers(target));
        // Time-outs pass only when the test advances this clock, so no held report can end early
        // on a slow machine.
        var time = new ManualTimeProvider();
        using var ads = new AdsFixture(server.Endpoint, time: time);
        ads.Kit.Web!.SendInOrder = clientSendsInOrder;

        ads.Step();
        await server.Receive(2);
        await ads.Kit.Settle();
        ads.Step();
        Assert.True(ads.ButtonShown);
        // Sorted before comparing, because the ad request and the session start travel side by
        // side and may arrive in either order.
        Assert.Equal(["/v2/ads/request", "/v2/analytics/session-start"], server.Targets.Select(t => t[..t.IndexOf('?')]).Order());

        // Two more reports: each goes once the one before it has given up.
        ads.Kit.AnalyticsManager.RewardedShow();
        ads.Kit.AnalyticsManager.RewardedClick();
        foreach (string next in (string[])["ads-rewarded-show", "ads-rewarded-click"])
        {
            // One second past the time-out ends the report being held and lets exactly one more
            // through: the first pass ends session-start and releases the show, the second ends
            // the show and releases the click.
            time.Advance(Crease.Engine.Net.WebClient.DefaultTimeout + TimeSpan.FromSeconds(1));
            await server.Receive();
            Assert.StartsWith("/v2/analytics/" + next + "?", server.Targets[^1], StringComparison.Ordinal);
        }

        Assert.Equal(4, server.Targets.Count);
    }

    [Fact]
    public async Task ALoadedAdPlaysWhenItsClipIsReadyAndReportsTheDisplayWithItsIds()
    {
        await using var server = new ServiceServer(Answers);
        using var ads = new AdsFixture(server.Endpoint);
        await Load(ads);

        Assert.True(ads.ButtonShown);
        Assert.Equal("Fold It", ads.Ads.nameGame.Content);
        // Loading the record only sets the address and begins preparation; the ten steps below
        // show that waiting alone does not start the clip.
        Assert.Equal(["url http://127.0.0.1:9/v/media/promo.mp4", "prepare"], ads.Video.Calls);
        ads.Step(10);
        Assert.DoesNotContain("play", ads.Video.Calls);

        ads.Video.Ready();
        ads.Step();
        Assert.Equal(["request", "display" + AdsFixture.Ids], ads.AdsReports);
        Assert.Equal("play", ads.Video.Calls[^1]);
        Assert.Same(ads.Video.Texture, ads.Ads.view.Texture);

        // The square picture in a view of 300 × 200 shows its middle two thirds, unstretched.
        AssertRect(new Rect(0f, 1f / 6f, 1f, 2f / 3f), ads.Ads.view.UvRect);
        Assert.True(ads.Video.Updates > 0);

        // One display per play.
        ads.Step(10);
        Assert.Single(ads.AdsReports, r => r.StartsWith("display", StringComparison.Ordinal));
        // Three requests are due: the ad request, the session start and the display. The check
        // below looks for the display anywhere in the list, so it does not depend on their order.
        await server.Receive(3);
        Assert.Contains(server.Targets, t => t.StartsWith("/v2/ads/display?", StringComparison.Ordinal) && t.EndsWith(AdsFixture.Ids, StringComparison.Ordinal));
    }

    [Fact]
    public async Task HidingAShownAdFetchesTheNextRecordWithTheCurrentIds()
    {
        await using var server = new ServiceServer(Answers);
        using var ads = new AdsFixture(server.Endpoint);
        await Load(ads);
        ads.Video.Ready();
        ads.Step();

        // Hiding stops the clip and at once asks for the next record; this request carries the ids
        // of the ad just shown, unlike the first one.
        ads.HideHome();
        Assert.False(ads.ButtonShown);
        Assert.Equal("stop", ads.Video.Calls[^1]);
        Assert.Equal(["request", "display" + AdsFixture.Ids, "request" + AdsFixture.Ids], ads.AdsReports);

        // Hiding again while away changes nothing; the next record waits for the next home screen.
        await ads.Kit.Settle();
        ads.Step();
        // ButtonShown reads the button's own active flag, not its parent's. The new record sets
        // that flag while the home screen is still inactive, so the ad is prepared but not yet on
        // screen.
        Assert.True(ads.ButtonShown);
        ads.HideHome();
        Assert.True(ads.ButtonShown);
        // Neither the second hide nor the waiting record has sent anything: still two requests and
        // one display.
        Assert.Equal(3, ads.AdsReports.Count);

        ads.Video.Ready();
        ads.ShowHome();
        ads.Step();
        Assert.Equal("display" + AdsFixture.Ids, ads.AdsReports[^1]);
    }

    [Fact]
    public async Task AHomeScreenHiddenBeforeTheClipIsReadyPlaysNothingAndFetchesAnew()
    {
        await using var server = new ServiceServer(Answers);
        using var ads = new AdsFixture(server.Endpoint);
        await Load(ads);

        ads.HideHome();
        ads.Video.Ready();
        ads.Step(5);

        // A loaded record is enough for hiding to fetch the next one, even though its display was
        // never reported.
        Assert.Equal(["request", "request" + AdsFixture.Ids], ads.AdsReports);
        Assert.DoesNotContain("play", ads.Video.Calls);
    }

    [Fact]
    public void HidingWhileNoRecordIsLoadedStartsNoFetch()
    {
        using var ads = new AdsFixture(null);
        // Only one step runs, so the request is out but its failure has not been taken in; hiding
        // twice in that state must not send another.
        ads.Step();
        ads.HideHome();
        ads.ShowHome();
        ads.HideHome();

        Assert.Equal(["request"], ads.AdsReports);
    }

    [Fact]
    public async Task ATapReportsTheClickOpensTheLinkAndNoAdShowsForTheRestOfTheRun()
    {
        await using var server = new ServiceServer(Answers);
        using var ads = new AdsFixture(server.Endpoint);
        await Load(ads);
        ads.Video.Ready();
        ads.Step();

        ads.Ads.button.OnClick.Invoke();
        Assert.Equal(["https://127.0.0.1:9/store/fold-it"], ads.Browser.Opened);
        Assert.False(ads.ButtonShown);
        Assert.Equal("click" + AdsFixture.Ids, ads.AdsReports[^1]);

        int reports = ads.AdsReports.Count;
        ads.HideHome();
        ads.ShowHome();
        ads.Video.Ready();
        // Two seconds outlast the one-second retry delay, so a retry still pending after the tap
        // would show up as an extra report.
        ads.Step(Second * 2);
        ads.HideHome();
        ads.ShowHome();
        ads.Step(Second * 2);

        Assert.Equal(reports, ads.AdsReports.Count);
        Assert.False(ads.ButtonShown);
        // Ready was called again after the tap, yet the clip has played only the one time before
        // it.
        Assert.Single(ads.Video.Calls, "play");
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/game")]
    [InlineData("")]
    public async Task ALinkThatIsNotAWebAddressIsNeverOpened(string link)
    {
        // The replacement depends on this text matching the link in AdsFixture.Record exactly;
        // otherwise the usual link stays in and the browser opens it.
        string record = AdsFixture.Record.Replace("https://127.0.0.1:9/store/fold-it", link, StringComparison.Ordinal);
        await using var server = new ServiceServer(target => Answers(target, record));
        using var ads = new AdsFixture(server.Endpoint);
        await Load(ads);

        ads.Ads.button.OnClick.Invoke();

        Assert.Empty(ads.Browser.Opened);
        Assert.False(ads.ButtonShown);
        Assert.Contains(ads.Kit.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[GAMEUTILS] the ad's link is not a web address", StringComparison.Ordinal));
        // A refused link changes only the opening: the tap still hides the ad and is still
        // reported as a click.
        Assert.Equal("click" + AdsFixture.Ids, ads.AdsReports[^1]);
    }

    /// <summary>
    /// The replies are cut-off JSON, plain text, nothing, a null or absent data object, an array at
    /// the root, a word where a number belongs, and video addresses that are not web addresses. The
    /// last one contains a web address but does not begin with one, so searching for http inside
    /// the text would not be enough to reject it.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"game_key":"fold-it","game_id":""")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("""{"data":null}""")]
    [InlineData("""{"ok":true}""")]
    [InlineData("""[{"data":{}}]""")]
    [InlineData("""{"data":{"game_id":"two","video":"http://127.0.0.1:9/a.mp4"}}""")]
    [InlineData("""{"data":{"name":"x","video":"file:///etc/passwd"}}""")]
    [InlineData("""{"data":{"name":"x","video":"concat:http://127.0.0.1:9/a.mp4|file:///etc/passwd"}}""")]
    public async Task AReplyThatIsNotAnAdRecordCountsAsAFailedRequest(string reply)
    {
        await using var server = new ServiceServer(target => Answers(target, reply));
        using var ads = new AdsFixture(server.Endpoint);
        await Load(ads);

        Assert.False(ads.ButtonShown);
        Assert.Null(ads.Ads.ad);
        Assert.Empty(ads.Video.Calls);
        Assert.Contains(ads.Kit.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[GAMEUTILS] the ad ", StringComparison.Ordinal));
        // Load's second step already took in the bad reply, so exactly one second of frames brings
        // the retry, as after a network failure.
        ads.Step(Second);
        Assert.Equal(["request", "request"], ads.AdsReports);
    }

    [Fact]
    public void WhereNoVideoCanBePlayedTheViewStaysHiddenWithOneWarningAndFetchesNothing()
    {
        using var ads = new AdsFixture(null, new AdsFixture.FakeVideo { Unavailable = "ffmpeg was not found" });
        ads.Step(Second * 3);
        ads.HideHome();
        ads.ShowHome();
        ads.Step(Second);

        Assert.Empty(ads.AdsReports);
        Assert.False(ads.ButtonShown);
        // Compares the whole list of lines above Info level, so a warning repeated by a later show
        // or retry would fail here.
        Assert.Equal(
            [(LogLevel.Warning, "[GAMEUTILS] the cross-promotion ad stays hidden: ffmpeg was not found")],
            ads.Kit.LogLines.Lines.Where(l => l.Level != LogLevel.Info));
    }

    [Fact]
    public void TheBareAdAddressIsLoggedAtStartAndTheFirstFetchCarriesNoIds()
    {
        using var ads = new AdsFixture(null);
        ads.Step();

        string bare = ads.Kit.Requests.GetUrl("ads/", "");
        Assert.Contains("[GAMEUTILS] URL: " + bare, ads.Kit.LogLines.Messages);
        // The ids come from a loaded record, and at the first fetch there is none.
        Assert.DoesNotContain("&ads_", ads.Kit.Logged.Single(a => a.Contains("/ads/request", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The cut keeps the view's proportions and is centred. For a 90 × 90 view of a 16 × 9 picture
    /// the width kept is 9/16 = 0.5625, and x is (1 - 0.5625) / 2 = 0.21875. A view with no width
    /// has no shape to cut to and gets the whole picture.
    /// </summary>
    [Theory]
    [InlineData(300f, 200f, 4, 4, 0f, 1f / 6f, 1f, 2f / 3f)]
    [InlineData(200f, 300f, 4, 4, 1f / 6f, 0f, 2f / 3f, 1f)]
    [InlineData(160f, 90f, 16, 9, 0f, 0f, 1f, 1f)]
    [InlineData(90f, 90f, 16, 9, 0.21875f, 0f, 0.5625f, 1f)]
    [InlineData(0f, 90f, 16, 9, 0f, 0f, 1f, 1f)]
    public void TheViewShowsTheMiddleOfThePictureCutToItsShape(float viewWidth, float viewHeight, int width, int height, float x, float y, float w, float h)
    {
        AssertRect(new Rect(x, y, w, h), Ads.Cover(new System.Numerics.Vector2(viewWidth, viewHeight), width, height));
    }

    /// <summary>
    /// Allows a small difference because fractions such as 1/6 and 2/3 have no exact float value.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 1e-5f && MathF.Abs(expected.Y - actual.Y) < 1e-5f
                && MathF.Abs(expected.Width - actual.Width) < 1e-5f && MathF.Abs(expected.Height - actual.Height) < 1e-5f,
            $"expected {expected}, got {actual}");
    }

    private static ServiceServer.Answer Answers(string target) => Answers(target, AdsFixture.Record);

    /// <summary>
    /// Only the ad request receives the given record, so a test can vary that reply while displays,
    /// clicks and analytics still succeed.
    /// </summary>
    private static ServiceServer.Answer Answers(string target, string record) =>
        target.StartsWith("/v2/ads/request", StringComparison.Ordinal) ? ServiceServer.Answer.Ok(record) : ServiceServer.Answer.Ok("{\"ok\":true}");

    // The first frame sends the request; once its answer is in, the next frame delivers it.
    private static async Task Load(AdsFixture ads)
    {
        ads.Step();
        await ads.Kit.Settle();
        // The clip is not ready at this point, so a test that needs it playing must still call
        // Ready and step once more.
        ads.Step();
    }
}
