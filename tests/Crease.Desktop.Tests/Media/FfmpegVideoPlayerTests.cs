/*
 * Drives the ffmpeg video player through real clips from a loopback server and through shell
 * scripts that play a faulty decoder. A test sets Url, calls Prepare or Play, awaits Settled for
 * the background work, and then calls Update, which moves playback on by the seconds it is given.
 * Texture.Version tells whether a new picture was shown, while Fetches and DecoderRuns tell what
 * work that took. With a web client the player fetches a copy and decodes that; without one ffmpeg
 * opens the address itself, so the two ways fail with different words.
 */
using Crease.Desktop.Media;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Net;

namespace Crease.Desktop.Tests.Media;

/// <summary>
/// The clip server is made once and shared by the tests of this class, while xUnit builds a new
/// instance, with its own folder and log, for each test.
/// </summary>
public sealed class FfmpegVideoPlayerTests : IClassFixture<ClipServer>, IDisposable
{
    /// <summary>
    /// Limits waits on real processes and sockets, so that a hang fails the test instead of
    /// stopping the run.
    /// </summary>
    private static readonly TimeSpan _bound = TimeSpan.FromSeconds(60);

    private readonly ClipServer _clips;
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-video-").FullName;
    private readonly CaptureSink _log = new();
    private readonly IDisposable _logScope;

    public FfmpegVideoPlayerTests(ClipServer clips)
    {
        _clips = clips;
        _logScope = Log.AddScopedSink(_log);
    }

    public void Dispose()
    {
        _logScope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task AClipIsDecodedIntoTheFixedPictureScaledAndPaddedWithTransparency()
    {
        using var video = FfmpegVideo.Find(Environment.GetEnvironmentVariable("PATH"));
        var player = (FfmpegVideoPlayer)video.Create();
        Assert.Null(player.Unavailable);
        player.Url = _clips.ClipUrl;

        player.Prepare();
        await player.Settled.WaitAsync(_bound);
        Assert.True(player.IsPrepared, player.Error);
        // Read after preparing and before Play, so the higher version below can only come from
        // showing the first frame.
        int version = player.Texture.Version;

        player.Play();
        player.Update(0f);

        // 64 × 32 fills the width of 360 × 360 and is centred: 90 rows of nothing above and below.
        Assert.True(player.IsPlaying);
        Assert.True(player.Texture.Version > version);
        Assert.Equal((FfmpegVideo.Width, FfmpegVideo.Height), (player.Texture.Width, player.Texture.Height));
        // The picture is 360 wide, so x = 90 and x = 270 are the middles of the red and the blue
        // half, far from the blurred seam.
        AssertNear(new Color(1f, 0f, 0f, 1f), player.Texture.GetPixel(90, 180));
        AssertNear(new Color(0f, 0f, 1f, 1f), player.Texture.GetPixel(270, 180));
        Assert.Equal(0f, player.Texture.GetPixel(180, 20).a);
        Assert.Equal(0f, player.Texture.GetPixel(180, 340).a);

        // Before a frame period has passed the picture stays as it is.
        version = player.Texture.Version;
        player.Update(0.01f);
        Assert.Equal(version, player.Texture.Version);

        player.Stop();
        Assert.False(player.IsPrepared || player.IsPlaying);
    }

    // One fetch per ad, one decoder looping the copy however many loops play; a stop and a play again decode the
    // copy anew; another ad's address removes the copy.
    [Fact]
    public async Task AClipIsFetchedOnceAndLoopedFromItsCopyWhichGoesWhenTheAdChanges()
    {
        string cache = Path.Combine(_folder, FfmpegVideo.CacheFolderName);
        Directory.CreateDirectory(cache);
        // This file has to exist before the FfmpegVideo is made, because making it is what clears
        // the cache folder.
        string stale = Path.Combine(cache, "clip-9.video");
        File.WriteAllText(stale, "left by a killed run");
        using var web = new WebClient();
        using var video = new FfmpegVideo(FfmpegVideo.Locate(Environment.GetEnvironmentVariable("PATH"), "ffmpeg"), web: web, cacheFolder: cache);
        Assert.False(File.Exists(stale));
        var player = (FfmpegVideoPlayer)video.Create();
        player.Url = _clips.ClipUrl;

        // Four loops of the one-second clip.
        player.Play();
        // Reaching this count means passing the clip's end, and the single decoder run checked
        // next shows that looping does not start a new process.
        Assert.Equal(4 * FfmpegVideoPlayer.FramesPerSecond, await ShowFrames(player, 4 * FfmpegVideoPlayer.FramesPerSecond));
        Assert.Equal((1, 1), (player.Fetches, player.DecoderRuns));
        string copy = Assert.Single(Directory.GetFiles(cache));
        Assert.True(new FileInfo(copy).Length > 0);
        Assert.True(player.IsPlaying && player.Error is null);

        player.Stop();
        player.Play();
        Assert.Equal(10, await ShowFrames(player, 10));
        // Still one fetch: Stop ends the decoder but leaves the copy, which the second run reads.
        Assert.Equal((1, 2), (player.Fetches, player.DecoderRuns));

        // Another ad: the copy goes, and the new clip is fetched (here it is missing).
        player.Url = _clips.MissingUrl;
        // Setting the address removes the copy at once, before Play is called.
        Assert.False(File.Exists(copy));
        player.Play();
        await player.Settled.WaitAsync(_bound);
        player.Update(0f);
        Assert.Equal("the clip could not be fetched: HTTP 404 Not Found", player.Error);
        Assert.Equal(2, player.Fetches);
        Assert.Empty(Directory.GetFiles(cache));
    }

    // A report held by a service that takes it and never answers: the clip's fetch goes beside it, even on a
    // client whose requests go in order by default.
    [Fact]
    public async Task TheClipIsFetchedBesideAHeldReport()
    {
        // The system completes connections to a listening socket by itself, so the report connects
        // and then waits, as nothing here accepts or answers it.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        int port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        // With this default a request waits for the one before it, so the clip would hang behind
        // the report unless its fetch opts out.
        using var web = new WebClient { SendInOrder = true };
        WebRequest report = web.Get("http://127.0.0.1:" + port + "/v2/analytics/session-start", inOrder: true);
        using var video = new FfmpegVideo(FfmpegVideo.Locate(Environment.GetEnvironmentVariable("PATH"), "ffmpeg"), web: web, cacheFolder: Path.Combine(_folder, "cache"));
        var player = (FfmpegVideoPlayer)video.Create();
        player.Url = _clips.ClipUrl;

        player.Play();
        Assert.Equal(5, await ShowFrames(player, 5));
        // The report is still pending after five frames were shown, which proves that the clip did
        // not wait for it.
        Assert.False(report.IsDone);
        report.Dispose();
    }

    [Fact]
    public async Task AClipOverTheCapIsNotKept()
    {
        string cache = Path.Combine(_folder, FfmpegVideo.CacheFolderName);
        using var web = new WebClient();
        // The clip is larger than 100 bytes, so the fetch fails and no decoder is started.
        using var video = new FfmpegVideo(FfmpegVideo.Locate(Environment.GetEnvironmentVariable("PATH"), "ffmpeg"), web: web, cacheFolder: cache, maxClipBytes: 100);
        var player = (FfmpegVideoPlayer)video.Create();
        player.Url = _clips.ClipUrl;

        player.Play();
        await player.Settled.WaitAsync(_bound);
        player.Update(0f);

        Assert.StartsWith("the clip could not be fetched: Response body ", player.Error, StringComparison.Ordinal);
        Assert.EndsWith("is over the cap of 100 bytes", player.Error, StringComparison.Ordinal);
        Assert.False(player.IsPrepared || player.IsPlaying);
        Assert.Equal(0, player.DecoderRuns);
        // Holds both when the folder was never made and when it was made and left empty.
        Assert.False(Directory.Exists(cache) && Directory.GetFiles(cache).Length > 0);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("over the cap", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClipThatCannotBeFetchedFailsWithTheDecodersWordsAndNeverPrepares()
    {
        // No web client is given here, so the missing clip shows up as ffmpeg's exit code and not
        // as an HTTP status.
        using var video = FfmpegVideo.Find(Environment.GetEnvironmentVariable("PATH"));
        var player = (FfmpegVideoPlayer)video.Create();
        player.Url = _clips.MissingUrl;

        player.Play();
        await player.Settled.WaitAsync(_bound);
        player.Update(1f / 30f);

        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        Assert.StartsWith("ffmpeg ended with code", player.Error, StringComparison.Ordinal);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Video] \"" + _clips.MissingUrl + "\" cannot be played", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second address contains an http one but does not begin with it, so looking for "http"
    /// anywhere in the text would wrongly let it through.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("concat:http://127.0.0.1:1/a.mp4|file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    public void OnlyWebAddressesAreHandedToTheDecoder(string url)
    {
        // The script would create this file if it ran, so its absence proves that no process was
        // started.
        string marker = Path.Combine(_folder, "started");
        var player = new FfmpegVideoPlayer(Script("touch '" + marker + "'"), null, 8, 8, TimeProvider.System, TimeSpan.FromSeconds(5)) { Url = url };

        player.Prepare();

        Assert.StartsWith("only http and https clips are played", player.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(marker));
        // A refusal settles within Prepare itself, so a caller awaiting Settled is not left
        // hanging.
        Assert.True(player.Settled.IsCompleted);
    }

    [Fact]
    public async Task ADecoderThatSendsNothingIsKilledAfterTheReadTimeOut()
    {
        var time = new ManualTimeProvider();
        // With exec, sleep takes the shell's place, so the process that is killed is the one
        // holding the output open; a child of the shell could outlive it.
        var player = new FfmpegVideoPlayer(Script("exec sleep 600"), null, 8, 8, time, TimeSpan.FromSeconds(10)) { Url = "http://127.0.0.1:1/silent.mp4" };

        player.Prepare();
        // The time-out starts on another thread. If the clock moved before it was armed, the 10 s
        // would count from the new time and never run out.
        await time.Armed.WaitAsync(_bound);
        time.Advance(TimeSpan.FromSeconds(11));
        await player.Settled.WaitAsync(_bound);
        player.Update(0f);

        Assert.Equal("ffmpeg sent nothing for 10 s", player.Error);
        Assert.False(player.IsPrepared);
    }

    [Fact]
    public async Task AClipWithNoPictureIsAFailureAndIsNotStartedAgain()
    {
        // Each start of the script adds a line, so the number of lines is the number of runs.
        string count = Path.Combine(_folder, "runs");
        var player = new FfmpegVideoPlayer(Script("echo run >> '" + count + "'"), null, 8, 8, TimeProvider.System, TimeSpan.FromSeconds(5)) { Url = "http://127.0.0.1:1/empty.mp4" };

        player.Play();
        await player.Settled.WaitAsync(_bound);
        player.Update(1f);
        // A second long update gives the player another chance to start the decoder again, which
        // the single line in the file rules out.
        player.Update(1f);

        Assert.Equal("the clip has no picture", player.Error);
        Assert.Single(File.ReadAllLines(count));
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void TheArgumentsHoldTheDecoderToTheWebAndEndInRawRgbaOnItsOutput()
    {
        IReadOnlyList<string> arguments = FfmpegVideoPlayer.Arguments("http://127.0.0.1:1/a b.mp4", 360, 200, TimeSpan.FromSeconds(10));

        Assert.Equal(["-hide_banner", "-loglevel", "error", "-nostdin"], arguments.Take(4));
        // http runs over tcp and https over tls, so all four are needed; file is not among them,
        // which keeps a clip from opening local files.
        Assert.Equal("http,https,tcp,tls", After(arguments, "-protocol_whitelist"));
        // ffmpeg takes this option in microseconds: 10 s × 1,000,000.
        Assert.Equal("10000000", After(arguments, "-rw_timeout"));
        Assert.Equal("http://127.0.0.1:1/a b.mp4", After(arguments, "-i"));
        Assert.Contains("scale=360:200:force_original_aspect_ratio=decrease", After(arguments, "-vf"), StringComparison.Ordinal);
        Assert.Equal(["-an"], arguments.Where(a => a == "-an"));
        // ffmpeg applies options to the output that follows them, so the format must come before
        // the final "-", which is standard output.
        Assert.Equal(["-f", "rawvideo", "-pix_fmt", "rgba", "-"], arguments.TakeLast(5));
    }

    [Fact]
    public void WithoutFfmpegEveryPlayerIsUnavailableAndSaysWhy()
    {
        // The test's own empty folder serves as the PATH, so the result does not depend on what is
        // installed.
        using var video = FfmpegVideo.Find(_folder);
        Crease.Engine.Media.IVideoPlayer player = video.Create();
        player.Url = "http://127.0.0.1:1/a.mp4";
        player.Play();

        Assert.Null(video.FfmpegPath);
        Assert.Equal("ffmpeg was not found on the PATH (Debian's package ffmpeg plays the clip)", player.Unavailable);
        Assert.False(player.IsPlaying || player.IsPrepared);
    }

    [Fact]
    public void FfmpegIsFoundOnThePathOnlyAsAnExecutable()
    {
        string plain = Path.Combine(_folder, "ffmpeg");
        File.WriteAllText(plain, "");
        // The file is there but lacks the execute permission, so it does not count.
        Assert.Null(FfmpegVideo.Locate(_folder + ":relative/dir", "ffmpeg"));

        MakeExecutable(plain);
        // The search goes on past an entry that yields nothing to the next one.
        Assert.Equal(plain, FfmpegVideo.Locate("relative/dir:" + _folder, "ffmpeg"));
        Assert.Null(FfmpegVideo.Locate(null, "ffmpeg"));
    }

    // Updates the player a frame period at a time until it has shown that many new frames (bounded).
    private static async Task<int> ShowFrames(FfmpegVideoPlayer player, int frames)
    {
        using var limit = new CancellationTokenSource(_bound);
        int shown = 0, version = player.Texture.Version;
        while (shown < frames)
        {
            // The pause gives the decoder time to deliver; once the limit passes, the delay throws
            // and ends the loop.
            await Task.Delay(1, limit.Token);
            player.Update(1f / FfmpegVideoPlayer.FramesPerSecond);
            // An update that finds no new frame leaves the version alone and is not counted, so a
            // slow decoder costs turns but not frames.
            if (player.Texture.Version != version)
            {
                version = player.Texture.Version;
                shown++;
            }

            // Stops at the first failure with the player's own words, instead of looping until the
            // limit.
            Assert.True(player.Error is null, player.Error);
        }

        return shown;
    }

    /// <summary>
    /// Gives the argument after the option. A missing option has index -1 and so yields the first
    /// argument, "-hide_banner", which fails the caller's comparison.
    /// </summary>
    private static string After(IReadOnlyList<string> arguments, string option) => arguments[arguments.ToList().IndexOf(option) + 1];

    /// <summary>
    /// Colours may be off by less than 0.1, since the clip is stored with lossy compression; alpha
    /// comes from the padding and must match exactly.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        Assert.True(
            MathF.Abs(expected.r - actual.r) < 0.1f && MathF.Abs(expected.g - actual.g) < 0.1f && MathF.Abs(expected.b - actual.b) < 0.1f && expected.a == actual.a,
            $"expected about {expected}, got {actual}");
    }

    // A stand-in for ffmpeg: a shell script that ignores its arguments.
    private string Script(string body)
    {
        // The random part keeps scripts in one folder from overwriting each other.
        string path = Path.Combine(_folder, "fake-ffmpeg-" + Guid.NewGuid().ToString("N")[..8]);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        MakeExecutable(path);
        return path;
    }

    private static void MakeExecutable(string path)
    {
        // Unix file modes are not supported on Windows, where setting them throws.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
