/*
 * Checks how QZConfig and QZConfigLoader turn a JSON asset and an optional overlay into settings,
 * and what they report when a file is bad. Tests write small files through Write into a temporary
 * folder, load them, and compare the settings, the ConfigException or the lines caught by the
 * shared log sink. A null overlay means that there is none, while a path that cannot be read is an
 * error. The last tests cover QZConfigLoader.Learn, which may run before or beside a load without
 * changing its outcome.
 */
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Services;

/// <summary>
/// The test framework builds a new instance for each test case, so the sink and the folder are
/// never shared between cases.
/// </summary>
public sealed class ConfigTests : IDisposable
{
    private readonly CaptureSink _log = new();
    private readonly IDisposable _scope;
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-config-").FullName;

    public ConfigTests()
    {
        // Attached before the test body runs, so an empty _log at the end covers everything logged
        // since the start of the test.
        _scope = Log.AddScopedSink(_log);
    }

    public void Dispose()
    {
        _scope.Dispose();
        // Recursive because the tests leave their files in the folder, and a plain delete fails on
        // a folder that is not empty.
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void LogWarningPrefixesTheKitsTag()
    {
        new QZConfig().LogWarning("[Ads] not init");
        Assert.Equal([(LogLevel.Warning, "[GameUtils][CONFIG][Ads] not init")], _log.Lines);
    }

    /// <summary>
    /// The two checks are independent and report in a fixed order, key before mode, so one
    /// configuration can give two errors, one or none.
    /// </summary>
    [Theory]
    [InlineData("", true, new[] { "[GAMEUTILS] key not set", "[GAMEUTILS] is mode DEV" })]
    [InlineData("5e0c1a", false, new[] { "[GAMEUTILS] key not set" })]
    [InlineData("c7e4a19b53d2", true, new[] { "[GAMEUTILS] is mode DEV" })]
    [InlineData("c7e4a19b53d2", false, new string[0])]
    public void CheckValuesLogsForgottenSetupAsErrors(string gameKey, bool devMode, string[] expected)
    {
        new QZConfig { gameQzId = gameKey, isDevMode = devMode }.CheckValues();
        Assert.Equal(expected, _log.Messages);
        Assert.All(_log.Lines, line => Assert.Equal(LogLevel.Error, line.Level));
    }

    [Fact]
    public void AFreshConfigurationHasTheKitsDefaults()
    {
        var config = new QZConfig();
        Assert.Equal("", config.gameQzId);
        Assert.Empty(config.ABSample);
        Assert.Equal(0.05f, config.UsersPercentPerSample);
        Assert.False(config.isDevMode || config.ForceNoSample);
        // Only the shape is checked, 32 capital letters or digits, so the key can be replaced
        // without touching this test.
        Assert.Matches("^[A-Z0-9]{32}$", config.AttributionApiKey);
        Assert.Equal("", config.deviceKey);
        // The assignment is accepted but has no effect: the property reads the same afterwards.
        config.deviceKey = "ignored";
        Assert.Equal("", config.deviceKey);
    }

    [Fact]
    public void TheShippedAssetLoadsThroughResources()
    {
        var resources = new Resources(TestPaths.ContentRoot);
        // The loader is registered on these resources before QZConfig.Create asks them for the
        // asset.
        QZConfigLoader.Register(resources);
        QZConfig config = QZConfig.Create(resources);

        Assert.Matches("^[0-9a-f]+$", config.gameQzId);
        Assert.Equal(["obstaclesv2", "lowerironstrength"], config.ABSample);
        Assert.Equal(0.05f, config.UsersPercentPerSample);
        Assert.NotEqual("", config.AndroidRewarded);
        Assert.NotEqual("", config.IosRewarded);
        Assert.Matches("^[A-Z0-9]{32}$", config.AttributionApiKey);
        Assert.EndsWith("/v", config.productionEndpoint, StringComparison.Ordinal);
        Assert.StartsWith("https://", config.productionEndpoint, StringComparison.Ordinal);
        Assert.Equal("http://127.0.0.1:8787/v", config.developmentEndpoint);
        Assert.EndsWith("/privacy-policy", config.privacyPolicyUrl, StringComparison.Ordinal);
        Assert.NotEqual("", config.storePageUrl);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", config.adSdkKey);
        Assert.Equal(0, config.adConsentDialogState);
        Assert.True(config.rewardedLoadDelay > 0f && config.rewardedLength > 0f);
        // The log is checked twice: here for the loading, which would warn of unknown settings,
        // and again after CheckValues, which would log an error for an unset key or for
        // development mode.
        Assert.Empty(_log.Lines);

        config.CheckValues();
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A list in the overlay replaces the shipped list as a whole: ABSample ends as the single "a",
    /// not added to the two shipped names.
    /// </summary>
    [Fact]
    public void AnOverlayChangesOnlyTheFieldsItHolds()
    {
        string overlay = Write("overlay.json", """
            {
              // a comment is fine
              "isDevMode": true,
              "ABSample": ["a"],
              "rewardedFailShow": true
            }
            """);
        QZConfig config = QZConfigLoader.Load(TestPaths.ConfigAsset, overlay);
        // Loaded without the overlay to serve as the reference, so the test holds when the shipped
        // values change.
        QZConfig shipped = QZConfigLoader.Load(TestPaths.ConfigAsset, null);

        Assert.True(config.isDevMode);
        Assert.Equal(["a"], config.ABSample);
        Assert.True(config.rewardedFailShow);
        Assert.Equal(shipped.gameQzId, config.gameQzId);
        Assert.Equal(shipped.productionEndpoint, config.productionEndpoint);
        Assert.Equal(shipped.rewardedLength, config.rewardedLength);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Lines and columns count from 1. In the fourth case four spaces, the ten characters of the
    /// quoted key, a colon and a space fill columns 1 to 16, so the null is reported at column 17.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"isDevMode\": tru\n}", "line 2, column")]
    [InlineData("{\n  \"gameQzId\": \"x\",\n  \"rewardedLength\": \"long\"\n}", "line 3, column")]
    [InlineData("{\n  \"ABSample\": [\"a\", 3]\n}", "line 2, column")]
    [InlineData("{\n\n    \"gameQzId\": null\n}", "line 3, column 17")]
    [InlineData("[1, 2]", "line 1, column")]
    [InlineData("", "line 1, column 1")]
    public void ABadOverlayIsOneLineNamingTheFileLineAndColumn(string text, string position)
    {
        string overlay = Write("bad.json", text);
        ConfigException error = Assert.Throws<ConfigException>(() => QZConfigLoader.Load(TestPaths.ConfigAsset, overlay));
        Assert.StartsWith("Configuration error in " + overlay + ": " + position, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// The position is that of the second key's opening quote. In the first case the brace, the
    /// first pair, the comma and a space fill columns 1 to 21, which gives column 22. The rule also
    /// reaches into objects under names that are no settings, such as "inner".
    /// </summary>
    [Theory]
    [InlineData("{\"isDevMode\": false, \"isDevMode\": true}", "line 1, column 22: the key \"isDevMode\" is given twice")]
    [InlineData("{\n  \"ABSample\": [\"a\"],\n  \"gameQzId\": \"x\",\n  \"ABSample\": []\n}", "line 4, column 3: the key \"ABSample\" is given twice")]
    [InlineData("{\"inner\": {\"a\": 1, \"b\": {\"c\": 2, \"c\": 3}}}", "line 1, column 34: the key \"c\" is given twice")]
    [InlineData("{\"list\": [{\"k\": 1}, {\"k\": 2, \"k\": 2}]}", "line 1, column 30: the key \"k\" is given twice")]
    public void AKeyGivenTwiceAtAnyDepthIsMalformed(string text, string reason)
    {
        string overlay = Write("twice.json", text);
        ConfigException error = Assert.Throws<ConfigException>(() => QZConfigLoader.Load(TestPaths.ConfigAsset, overlay));
        Assert.Equal("Configuration error in " + overlay + ": " + reason, error.Message);

        // The shipped asset is checked the same way.
        error = Assert.Throws<ConfigException>(() => QZConfigLoader.Load(overlay, null));
        Assert.Equal("Configuration error in " + overlay + ": " + reason, error.Message);
    }

    /// <summary>
    /// Duplicates are counted within one object only. The key stands here at the top, in a nested
    /// object and in two array elements, and the top-level value is the one that applies.
    /// </summary>
    [Fact]
    public void TheSameKeyInTwoObjectsIsNoDuplicate()
    {
        string overlay = Write("apart.json", """{ "gameQzId": "abc", "x": { "gameQzId": 1 }, "y": [{ "gameQzId": 2 }, { "gameQzId": 3 }] }""");
        Assert.Equal("abc", QZConfigLoader.Load(TestPaths.ConfigAsset, overlay).gameQzId);
    }

    [Theory]
    [MemberData(nameof(HostileFiles.Kinds), MemberType = typeof(HostileFiles))]
    public void AnOverlayThatIsNotASmallRegularFileIsRefusedWithoutWaiting(string kind)
    {
        string overlay = Path.Combine(_folder, "special.json");
        HostileFiles.Make(kind, overlay);

        // The time limit turns a load that hangs on a special file into a failure.
        // Record.Exception hands the error back as a value, so its type can be checked afterwards.
        Exception? error = HostileFiles.WithinAMinute(() => Record.Exception(() => QZConfigLoader.Load(TestPaths.ConfigAsset, overlay)));

        ConfigException refused = Assert.IsType<ConfigException>(error);
        Assert.Equal(overlay, refused.FilePath);
        Assert.StartsWith("Configuration error in " + overlay + ": cannot be read (", refused.Message, StringComparison.Ordinal);
        // The sparse file is refused for its size, and the other kinds for not being regular
        // files.
        Assert.Contains(kind == "sparse" ? "larger than the 1 MiB" : "not a regular file", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingOverlayIsAnErrorNamingIt()
    {
        string missing = Path.Combine(_folder, "absent.json");
        ConfigException error = Assert.Throws<ConfigException>(() => QZConfigLoader.Load(TestPaths.ConfigAsset, missing));
        Assert.Equal(missing, error.FilePath);
        Assert.Contains("cannot be read", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Names are matched with their case, so isDevmode does not set isDevMode. The deviceKey
    /// property exists on QZConfig but is no setting a file can give, so it is listed as unknown
    /// too, in file order.
    /// </summary>
    [Fact]
    public void UnknownFieldsAreNamedInOneWarningAndTheRestApplies()
    {
        string overlay = Write("typo.json", """{ "isDevmode": true, "gameQzId": "abc", "deviceKey": "x" }""");
        QZConfig config = QZConfigLoader.Load(TestPaths.ConfigAsset, overlay);

        Assert.Equal("abc", config.gameQzId);
        Assert.False(config.isDevMode);
        (LogLevel level, string message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Equal("[GameUtils][CONFIG] " + overlay + ": unknown settings ignored: isDevmode, deviceKey", message);
    }

    // Start-up readies the reader on the asset beside the store's opening: it says nothing and throws nothing
    // whatever the file holds, and the reading after it reports exactly what it reports alone.
    [Theory]
    [InlineData("unknown settings", "{ \"isDevmode\": true, \"gameQzId\": \"abc\" }")]
    [InlineData("malformed", "{\n  \"isDevMode\": tru\n}")]
    [InlineData("a key given twice", "{\"isDevMode\": false, \"isDevMode\": true}")]
    [InlineData("empty", "")]
    [InlineData("missing", null)]
    public void ReadyingTheReaderReportsNothingAndLeavesTheReadingAsItWas(string name, string? text)
    {
        // A null text leaves the file unwritten, which makes the missing case.
        string file = text is null ? Path.Combine(_folder, "absent.json") : Write("asset.json", text);
        (Exception? Error, IReadOnlyList<(LogLevel, string)> Lines, string? Id) Read()
        {
            // Each reading gets its own sink, so the lines of the two readings can be compared
            // apart from one another.
            var lines = new CaptureSink();
            using IDisposable scope = Log.AddScopedSink(lines);
            QZConfig? config = null;
            Exception? error = Record.Exception(() => config = QZConfigLoader.Load(file, null));
            return (error, [.. lines.Lines], config?.gameQzId);
        }

        var alone = Read();
        Assert.Null(Record.Exception(() => QZConfigLoader.Learn(file)));
        // The outer sink also receives what the first reading logged, so that many lines are
        // skipped; anything left would have come from Learn. For unknown settings that means
        // skipping one warning.
        Assert.Empty(_log.Lines.Skip(alone.Lines.Count));
        var after = Read();

        // The two readings throw separate exception objects, so type and message are compared
        // rather than the instances.
        Assert.Equal(alone.Error?.GetType(), after.Error?.GetType());
        Assert.Equal(alone.Error?.Message, after.Error?.Message);
        Assert.Equal(alone.Lines, after.Lines);
        Assert.Equal(alone.Id, after.Id);
        // Guards against an empty comparison: the case with unknown settings must really have
        // logged its one warning. The case name is the failure message.
        Assert.True(name != "unknown settings" || alone.Lines.Count == 1, name);
    }

    /// <summary>
    /// The plain load comes first as the reference. The second load then runs while Learn may be
    /// working on the same file on a pool thread; the two are not forced to overlap.
    /// </summary>
    [Fact]
    public async Task TheReaderReadiedOnAnotherThreadWhileTheAssetIsReadGivesTheSameSettings()
    {
        QZConfig alone = QZConfigLoader.Load(TestPaths.ConfigAsset, null);
        Task learning = Task.Run(() => QZConfigLoader.Learn(TestPaths.ConfigAsset));
        QZConfig beside = QZConfigLoader.Load(TestPaths.ConfigAsset, null);
        // Awaited before the checks so that an exception in Learn fails the test and its log
        // lines, if any, have arrived.
        await learning;

        Assert.Equal(Crease.Engine.Serialization.Json.ToJson(alone), Crease.Engine.Serialization.Json.ToJson(beside));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Returns the full path because the expected error messages contain it. Writing the same name
    /// again replaces the file.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
