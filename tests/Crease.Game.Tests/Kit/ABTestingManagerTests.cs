/*
 * Checks how a player is put into an A/B sample, kept there across launches and overridden by the
 * configuration in development. Each KitFixture stands for one launch of the app: a test prepares
 * the configuration, the device and the store, builds the fixture, steps it and reads the sample,
 * the stored key and the log. Launches that share the _store field see what earlier ones saved,
 * which is how a relaunch is played out. The split of the random draw is also tested directly
 * through SampleAt.
 */
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Quazel.GameUtils;
using static Crease.Game.Tests.Kit.KitFixture;

namespace Crease.Game.Tests.Kit;

public sealed class ABTestingManagerTests
{
    /// <summary>
    /// The test writes and reads the store under this name itself, so it must match the key the
    /// manager uses.
    /// </summary>
    private const string Key = "QZ_PLAYER_SAMPLE";
    private const string Status = "AB Test Status: AB Sample : ";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case starts with an empty
    /// store and shares it only among its own launches.
    /// </summary>
    private readonly MemoryKeyValueStore _store = new();

    [Theory]
    [InlineData(RuntimePlatform.Android, null)]
    [InlineData(RuntimePlatform.IPhonePlayer, "obstaclesv2")]
    [InlineData(RuntimePlatform.OSXEditor, "obstaclesv2")]
    public void OnlyTheIPhoneAndTheEditorDrawAtTheFirstLaunch(RuntimePlatform platform, string? expected)
    {
        // A share of 1 puts every draw below 1 into the first sample.
        using var kit = Launch(new TestDevice { Platform = platform }, share: 1f);
        kit.Step();
        Assert.Equal(expected, kit.AB.GetPlayerSample());
        // Being in no sample is saved as the absence of the key. The status line is logged all the
        // same and then ends after the colon, since null adds nothing to the text.
        Assert.Equal(expected is not null, _store.HasKey(Key));
        Assert.Equal([(LogLevel.Info, Status + expected)], StatusLines(kit));
    }

    /// <summary>
    /// The long decimals are the single-precision numbers just below 0.05, 0.1 and 0.15. A draw
    /// belongs to the first sample whose upper limit lies above it: 0.05 is not below the first
    /// limit and so falls to b, while 0.15 is past the last limit and gets nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, "a")]
    [InlineData(0.049999997f, "a")]
    [InlineData(0.05f, "b")]
    [InlineData(0.099999994f, "b")]
    [InlineData(0.1f, "c")]
    [InlineData(0.14999999f, "c")]
    [InlineData(0.15f, null)]
    [InlineData(1f, null)]
    public void TheDrawSplitsAtMultiplesOfTheShareInSinglePrecision(float r, string? expected)
    {
        Assert.Equal(expected, ABTestingManager.SampleAt(r, ["a", "b", "c"], 0.05f));
    }

    [Fact]
    public void NoSamplesOrAShareOfZeroLeaveEveryoneOut()
    {
        Assert.Null(ABTestingManager.SampleAt(0f, [], 0.05f));
        // With a share of 0 each limit is 0, and no draw lies below it, not even 0.
        Assert.Null(ABTestingManager.SampleAt(0f, ["a"], 0f));
        Assert.Equal("b", ABTestingManager.SampleAt(0.5f, ["a", "b"], 0.5f));
        // Two shares of one half cover everything below 1, so a draw of exactly 1 is still left
        // out.
        Assert.Null(ABTestingManager.SampleAt(1f, ["a", "b"], 0.5f));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(12345)]
    public void TheDrawTakesTheScenesRandomSourceAtTheBoundaries(int seed)
    {
        // The kit is given the same seed, so this first value is also the one its launch draws. It
        // must be above 0, or the shares derived from it below would no longer lead to different
        // samples.
        float r = new RandomSource(seed).Value;
        Assert.True(r > 0f);
        string[] samples = ["a", "b", "c"];

        // r equal to the share is not below it: the second sample; a hair above r, the first; half of r, the third.
        Assert.Equal("b", Draw(seed, samples, r));
        Assert.Equal("a", Draw(seed, samples, MathF.BitIncrement(r)));
        Assert.Equal("c", Draw(seed, samples, r / 2f));
    }

    [Theory]
    [InlineData(1f, "obstaclesv2")]
    [InlineData(0f, null)]
    public void LaterLaunchesKeepTheFirstLaunchsOutcome(float firstShare, string? expected)
    {
        var iPhone = new TestDevice { Platform = RuntimePlatform.IPhonePlayer };
        using (KitFixture first = Launch(iPhone, share: firstShare))
        {
            first.Step();
        }

        // The second launch gets the opposite share, which would reverse the outcome if it drew
        // again: 1 after 0 would assign a sample, and 0 after 1 would assign none. Being in no
        // sample has to last as well, although no key records it.
        using var second = Launch(iPhone, share: firstShare == 0f ? 1f : 0f);
        Assert.Equal(expected, second.AB.GetPlayerSample());
        Assert.Equal(2, second.Hub.GetPlayerLaunchCount());
    }

    /// <summary>
    /// An override counts on a development build or in the editor. ForceNoSample then wins over a
    /// forced name and silences the warning about an unknown one. Without it, a known name replaces
    /// the stored sample, an empty name or none changes nothing, and any other name is reported and
    /// leaves the stored sample alone. Names are compared with case, so ObstaclesV2 is unknown.
    /// </summary>
    [Theory]
    [InlineData(true, RuntimePlatform.Android, false, "obstaclesv2", null, "obstaclesv2", null)]
    [InlineData(true, RuntimePlatform.Android, false, "lowerironstrength", "obstaclesv2", "lowerironstrength", null)]
    [InlineData(false, RuntimePlatform.OSXEditor, false, "lowerironstrength", null, "lowerironstrength", null)]
    [InlineData(false, RuntimePlatform.Android, false, "obstaclesv2", null, null, null)]
    [InlineData(false, RuntimePlatform.Android, true, "", "obstaclesv2", "obstaclesv2", null)]
    [InlineData(true, RuntimePlatform.Android, true, "obstaclesv2", "lowerironstrength", null, null)]
    [InlineData(true, RuntimePlatform.Android, true, "bogus", "lowerironstrength", null, null)]
    [InlineData(true, RuntimePlatform.Android, false, "", "obstaclesv2", "obstaclesv2", null)]
    [InlineData(true, RuntimePlatform.Android, false, "none", "obstaclesv2", "obstaclesv2", null)]
    [InlineData(true, RuntimePlatform.Android, false, "bogus", "obstaclesv2", "obstaclesv2", "bogus")]
    [InlineData(true, RuntimePlatform.Android, false, "ObstaclesV2", null, null, "ObstaclesV2")]
    public void DevelopmentOverrides(
        bool development, RuntimePlatform platform, bool forceNoSample, string forced, string? before, string? after, string? invalidName)
    {
        if (before is not null)
        {
            // The earlier sample has to be in the store before the fixture is built, because
            // building it is the launch that reads it.
            _store.SetString(Key, before);
        }

        QZConfig config = NewConfig();
        config.ForceNoSample = forceNoSample;
        config.DebugForcedSample = forced;
        using var kit = new KitFixture(config, device: new TestDevice { IsDevelopmentBuild = development, Platform = platform }, store: _store);
        kit.Step();

        Assert.Equal(after, kit.AB.GetPlayerSample());
        string[] warnings = [.. kit.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];
        Assert.Equal(
            invalidName is null ? [] : ["AB Testing : DebugForcedSample : Invalide, Sample : '" + invalidName + "' does not exist."],
            warnings);
        Assert.Equal([(LogLevel.Info, Status + after)], StatusLines(kit));
    }

    [Fact]
    public void NoneIsForcedWhenASampleIsCalledSo()
    {
        QZConfig config = NewConfig();
        // The word none usually means that nothing is forced. Here it is also the name of a
        // sample, and the list of samples must take precedence over that special meaning.
        config.ABSample = ["none", "b"];
        config.DebugForcedSample = "none";
        using var kit = new KitFixture(config, device: new TestDevice { IsDevelopmentBuild = true }, store: _store);
        Assert.Equal("none", kit.AB.GetPlayerSample());
    }

    [Fact]
    public void AnInvalidForcedSampleFallsBackToTheFirstLaunchDraw()
    {
        QZConfig config = NewConfig();
        // A share of 1 makes the draw certain to hit the first configured sample, so the outcome
        // does not depend on the random source.
        config.UsersPercentPerSample = 1f;
        config.DebugForcedSample = "bogus";
        using var kit = new KitFixture(config, device: new TestDevice { IsDevelopmentBuild = true, Platform = RuntimePlatform.IPhonePlayer }, store: _store);
        kit.Step();
        // Both messages start with AB Test, so the filter keeps them in one list and their order
        // is checked too: the warning comes before the status.
        Assert.Equal(
            [
                (LogLevel.Warning, "AB Testing : DebugForcedSample : Invalide, Sample : 'bogus' does not exist."),
                (LogLevel.Info, Status + "obstaclesv2"),
            ],
            kit.LogLines.Lines.Where(l => l.Message.StartsWith("AB Test", StringComparison.Ordinal)));
    }

    [Fact]
    public void ForceNoSampleRemovesTheSampleAtEveryStart()
    {
        QZConfig config = NewConfig();
        config.ForceNoSample = true;
        var device = new TestDevice { IsDevelopmentBuild = true };
        for (int launch = 1; launch <= 2; launch++)
        {
            // The key is planted again before each launch, so the second pass shows that the
            // removal is not limited to the first launch.
            _store.SetString(Key, "obstaclesv2");
            using var kit = new KitFixture(config, device: device, store: _store);
            kit.Step();
            Assert.False(_store.HasKey(Key));
            Assert.False(kit.AB.PlayerIsInASample());
        }
    }

    [Fact]
    public void TheStoredKeyIsTheSampleAndTheHubForwardsIt()
    {
        using var kit = Launch(new TestDevice());
        ABTestingManager ab = kit.AB;
        Assert.Null(kit.Hub.GetABTestingPlayerSample());

        // Written behind the manager's back, the value still shows up in its next answer, so the
        // answer comes from the store and not from a copy. It is the key's presence that puts a
        // player in a sample, even with an empty value.
        _store.SetString(Key, "");
        Assert.True(ab.PlayerIsInASample());
        Assert.Equal("", kit.Hub.GetABTestingPlayerSample());

        ab.SetPlayerSample("lowerironstrength");
        Assert.Equal("lowerironstrength", _store.GetString(Key));
        Assert.Same(ab, kit.Hub.abTestingManager);
        Assert.Equal("lowerironstrength", kit.Hub.GetABTestingPlayerSample());

        ab.SetPlayerSample(null);
        // The second call finds no key left to remove and must pass quietly.
        ab.SetPlayerSample(null);
        Assert.False(_store.HasKey(Key));
        Assert.Null(kit.Hub.GetABTestingPlayerSample());

        Assert.True(ABTestingManager.ABSamplesContain(["a", "obstaclesv2"], "obstaclesv2"));
        Assert.False(ABTestingManager.ABSamplesContain(["a", "obstaclesv2"], "Obstaclesv2"));
        Assert.False(ABTestingManager.ABSamplesContain([], ""));
    }

    [Theory]
    [InlineData(ABTestingManager.MAX_SAMPLE_LENGTH, true)]
    [InlineData(ABTestingManager.MAX_SAMPLE_LENGTH + 1, false)]
    [InlineData(10 << 20, false)]
    public void AnOversizedStoredSampleIsNoSampleAndStaysStored(int length, bool taken)
    {
        string stored = new('s', length);
        _store.SetString(Key, stored);
        using var kit = Launch(new TestDevice());
        kit.Step(3);

        Assert.Equal(taken ? stored : null, kit.Hub.GetABTestingPlayerSample());
        Assert.Equal(taken, kit.AB.PlayerIsInASample());
        Assert.Equal(stored, _store.GetString(Key));
        var warnings = kit.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).ToArray();
        // Three frames and two questions about the sample may produce only one warning between
        // them.
        Assert.Equal(taken ? 0 : 1, warnings.Length);
        // A short message shows that the warning does not carry the whole stored text into the
        // log.
        Assert.All(warnings, w => Assert.True(w.Message.Length < 200, w.Message));
    }

    [Fact]
    public void AQuestionBeforeTheManagerStartsGetsTheSettledSampleAndTheStatusIsLoggedOnce()
    {
        QZConfig config = NewConfig();
        config.DebugForcedSample = "obstaclesv2";
        using var kit = new KitFixture(config, device: new TestDevice { IsDevelopmentBuild = true }, store: _store);
        Assert.Empty(StatusLines(kit));

        // The game controller starts before the manager and builds its first level from the sample.
        Assert.Equal("obstaclesv2", kit.Hub.GetABTestingPlayerSample());
        kit.Step(3);
        Assert.Equal([(LogLevel.Info, Status + "obstaclesv2")], StatusLines(kit));
    }

    private static (LogLevel, string)[] StatusLines(KitFixture kit) =>
        [.. kit.LogLines.Lines.Where(l => l.Message.StartsWith(Status, StringComparison.Ordinal))];

    /// <summary>
    /// Launches an iPhone for the first time and returns what it drew. The method does not pass
    /// _store, so several draws in one test do not find each other's outcome.
    /// </summary>
    private static string? Draw(int seed, string[] samples, float share)
    {
        QZConfig config = NewConfig();
        config.ABSample = samples;
        config.UsersPercentPerSample = share;
        using var kit = new KitFixture(config, device: new TestDevice { Platform = RuntimePlatform.IPhonePlayer }, seed: seed);
        return kit.AB.GetPlayerSample();
    }

    private KitFixture Launch(TestDevice device, float share = 0.05f)
    {
        QZConfig config = NewConfig();
        config.UsersPercentPerSample = share;
        return new KitFixture(config, device: device, store: _store);
    }
}
