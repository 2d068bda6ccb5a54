/*
 * Checks how calls to the desktop SDK classes are recorded: as JSON lines in a file of the data
 * folder and as lines in the log. Every test drives an SDK object over an `SdkRecorder`, then
 * reads the file back and, where it matters, looks at the captured log messages. The recorder gets
 * a fixed clock, so expected lines can be compared as whole strings and their byte lengths are
 * known. xUnit builds a new instance for each test, which gives each its own folder, log sink and
 * recorder.
 */
using System.Text.Json;
using Crease.Desktop.Sdk;
using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Sdk;

public sealed class SdkStandInTests : IDisposable
{
    /// <summary>
    /// The zero offset is what lets the expected timestamps end in Z, and a constant time keeps the
    /// line length constant for the rotation test.
    /// </summary>
    private static readonly DateTimeOffset _instant = new(2025, 3, 4, 5, 6, 7, TimeSpan.Zero);

    private readonly string _folder = Directory.CreateTempSubdirectory("crease-sdk-").FullName;
    private readonly CaptureSink _log = new();
    private readonly IDisposable _logScope;
    private readonly SdkRecorder _recorder;

    public SdkStandInTests()
    {
        // The sink is attached before any SDK call, or the messages of the first calls would be
        // missing from `_log`.
        _logScope = Log.AddScopedSink(_log);
        _recorder = new SdkRecorder(_folder, () => _instant);
    }

    public void Dispose()
    {
        _logScope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void EachCallIsOneJsonLineInTheDataFolderAndOneLogLine()
    {
        var analytics = new DesktopAnalyticsSdk(_recorder);
        analytics.Initialize();
        analytics.AddProgressionEvent(ProgressionStatus.Start, "game");
        analytics.AddProgressionEvent(ProgressionStatus.Fail, "game", 3);
        var social = new DesktopSocialSdk(_recorder, "app \"1\"");
        // The flag changes only inside the success callback and takes the value of `IsInitialized`
        // there, so the later assertion proves both that the callback ran and that the SDK already
        // counted as initialised by then.
        bool initialised = false;
        social.Init(() => initialised = social.IsInitialized, _ => { });
        social.ActivateApp();

        Assert.True(initialised);
        Assert.Equal(
            [
                """{"time":"2025-03-04T05:06:07.0000000Z","sdk":"AnalyticsSDK","call":"initialize"}""",
                """{"time":"2025-03-04T05:06:07.0000000Z","sdk":"AnalyticsSDK","call":"progression","status":"start","progression":"game"}""",
                """{"time":"2025-03-04T05:06:07.0000000Z","sdk":"AnalyticsSDK","call":"progression","status":"fail","progression":"game","score":3}""",
                """{"time":"2025-03-04T05:06:07.0000000Z","sdk":"SocialSDK","call":"init","appId":"app \"1\""}""",
                """{"time":"2025-03-04T05:06:07.0000000Z","sdk":"SocialSDK","call":"activate","appId":"app \"1\""}""",
            ],
            File.ReadAllLines(Path.Combine(_folder, SdkRecorder.FileName)));
        Assert.Equal(
            ["[AnalyticsSDK] initialize", "[AnalyticsSDK] progression status=start progression=game", "[AnalyticsSDK] progression status=fail progression=game score=3", "[SocialSDK] init appId=app \"1\"", "[SocialSDK] activate appId=app \"1\""],
            _log.Messages);
    }

    [Fact]
    public void TheAttributionTrackerIsOnePerKeyAndTheRecordKeepsOnlyTheKeysStart()
    {
        var attribution = new DesktopAttributionSdk(_recorder);
        IAttributionTracker tracker = attribution.GetInstance("Q7ZK4M2XW9RC5TB8NV3HJ6LD1PF0GYSA");
        Assert.Same(tracker, attribution.GetInstance("Q7ZK4M2XW9RC5TB8NV3HJ6LD1PF0GYSA"));

        tracker.AppendAppSubversion(3);
        tracker.Connect();
        tracker.SendEvent("level_2");
        tracker.OptOut();

        string[] lines = File.ReadAllLines(Path.Combine(_folder, SdkRecorder.FileName));
        // Four calls on the tracker give exactly four lines in call order, so the two
        // `GetInstance` calls add none of their own.
        Assert.Equal(["subversion", "connect", "event", "opt-out"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("call").GetString()));
        // The fragment is characters 8 to 13 of the key, so a line holding the first 13 characters
        // or more fails here.
        Assert.All(lines, l => Assert.DoesNotContain("XW9RC5", l, StringComparison.Ordinal));
        Assert.Equal("level_2", JsonDocument.Parse(lines[2]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void AnUnwritableFileIsSaidOnceAndTheCallsAreStillLogged()
    {
        // A folder at the file's path makes the write fail whatever rights the user running the
        // tests has, root included.
        Directory.CreateDirectory(Path.Combine(_folder, SdkRecorder.FileName));
        var analytics = new DesktopAnalyticsSdk(_recorder);

        analytics.Initialize();
        analytics.Initialize();

        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal(2, _log.Messages.Count(m => m == "[AnalyticsSDK] initialize"));
    }

    [Fact]
    public void TheFileIsRotatedAsTheLogIsKeepingOneOlderFileOfWholeLines()
    {
        // Each call is a 126-byte line: three fit in 400 bytes.
        string file = Path.Combine(_folder, SdkRecorder.FileName);
        // These 501 bytes are already over the limit of 400, so the recorder starts on a file that
        // is due for rotation.
        File.WriteAllText(file, new string('x', 500) + "\n");
        // The recorder is disposed before the files are read back.
        using (var recorder = new SdkRecorder(_folder, () => _instant, maxBytes: 400))
        {
            var analytics = new DesktopAnalyticsSdk(recorder);
            for (int i = 0; i < 1000; i++)
            {
                analytics.AddProgressionEvent(ProgressionStatus.Complete, "level_" + (i % 10));
            }
        }

        string[] newest = File.ReadAllLines(file);
        string[] older = File.ReadAllLines(file + ".1");
        // Three lines make 3 * 126 = 378 bytes and a fourth would make 504, so a full file is
        // exactly 378 bytes. The current file may hold one to three lines.
        Assert.Equal(378, new FileInfo(file + ".1").Length);
        Assert.InRange(new FileInfo(file).Length, 126, 378);
        // The last call has i = 999, and 999 % 10 = 9.
        Assert.Equal(["level_9"], newest.Skip(newest.Length - 1).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("progression").GetString()));
        // Parsing each line proves that no line was cut in two by a rotation and that the filler
        // of x characters is gone from both files.
        Assert.All(newest.Concat(older), l => Assert.Equal("complete", JsonDocument.Parse(l).RootElement.GetProperty("status").GetString()));
        Assert.False(File.Exists(file + ".2"));
    }
}
