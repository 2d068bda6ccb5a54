using System.Diagnostics;
using Crease.Desktop.Media;
using Crease.Desktop.Platform;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Media;
using Crease.Engine.Net;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Reliability;

// The real game scene wired as the executable wires it for a development run (reports one after the other to
// the development endpoint, the ad fetch and the clip beside them, the desktop browser), except that the web client's clock moves with the frames (a
// frame of 1/60 s moves it 1/60 s, so the 10 s time-out is 600 frames), the browser's opener only records what it
// would start, and the clip decoder is a stub, or ffmpeg on the same clock. Faults of the frames are counted, and
// the log is captured.
internal sealed class NetworkGame : IDisposable
{
    public const string RequestPath = "/v2/ads/request";

    private static readonly Resources _content = GameContent.Open(Path.Combine(AppContext.BaseDirectory, "assets", "Resources"));

    private readonly string _folder = Directory.CreateTempSubdirectory("crease-network-").FullName;
    private readonly IDisposable _logScope;
    private readonly FfmpegVideo? _ffmpeg;

    public NetworkGame(string endpoint, bool ffmpeg = false)
    {
        _logScope = Log.AddScopedSink(LogLines);
        QZConfig config = QZConfigLoader.Load(_content.FilePath<QZConfig>(QZConfig.ASSET_PATH), null);
        config.isDevMode = true;
        config.developmentEndpoint = endpoint;
        Web = new WebClient(null, Clock);
        if (ffmpeg)
        {
            _ffmpeg = new FfmpegVideo(FfmpegVideo.Locate(Environment.GetEnvironmentVariable("PATH"), "ffmpeg"), Clock, web: Web, cacheFolder: CacheFolder);
            Assert.Null(_ffmpeg.Unavailable);
        }

        var services = new GameServices
        {
            Store = new MemoryKeyValueStore(),
            Resources = _content,
            Random = new RandomSource(3),
            Device = DesktopDevice.Open(_folder, developmentBuild: true),
            Config = config,
            Web = Web,
            Browser = new DesktopBrowser(start =>
            {
                Openers.Add(start);
                return true;
            }),
            VideoPlayers = _ffmpeg is null ? () => Video : _ffmpeg.Create,
        };
        Host = new HeadlessHost(services, Faults.Add);
    }

    public ManualTimeProvider Clock { get; } = new();

    /// <summary>Where the clip's copy is kept when ffmpeg decodes.</summary>
    public string CacheFolder => Path.Combine(_folder, FfmpegVideo.CacheFolderName);

    public WebClient Web { get; }

    public HeadlessHost Host { get; }

    public CaptureSink LogLines { get; } = new();

    /// <summary>What the frames threw (the executable logs each and exits 1).</summary>
    public List<Exception> Faults { get; } = [];

    /// <summary>The processes the browser would have started.</summary>
    public List<ProcessStartInfo> Openers { get; } = [];

    /// <summary>The stub decoder (unused when ffmpeg decodes).</summary>
    public NetworkVideoStub Video { get; } = new();

    public IVideoPlayer? Decoder => Ads.videoPlayer.Backend;

    public Ads Ads => Host.World.UIHome.ads;

    public bool AdShown => Ads.button.SceneObject.ActiveSelf;

    public int FramesRun { get; private set; }

    /// <summary>The longest work of one frame so far, on the host's clock.</summary>
    public double LongestFrameSeconds { get; private set; }

    /// <summary>The warning and error lines.</summary>
    public IEnumerable<string> Warnings => LogLines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    /// <summary>The lines that report a failed request: each "DOWNLOAD ERROR" line with the line after it.</summary>
    public IReadOnlyList<(string Line, string Why)> Failures
    {
        get
        {
            List<string> messages = [.. LogLines.Messages];
            var failures = new List<(string, string)>();
            for (int i = 0; i < messages.Count; i++)
            {
                if (messages[i].StartsWith("DOWNLOAD ERROR", StringComparison.Ordinal))
                {
                    failures.Add((messages[i], i + 1 < messages.Count ? messages[i + 1] : ""));
                }
            }

            return failures;
        }
    }

    public static int Frames(float seconds) => (int)MathF.Round(seconds / HeadlessHost.FrameStep);

    /// <summary>Runs frames, the web clock moving with each one.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            FramesRun++;
            LongestFrameSeconds = Math.Max(LongestFrameSeconds, Host.Host.LastFrameWorkSeconds);

            // To the tick: 600 frames are ten seconds.
            Clock.Advance(TimeSpan.FromTicks(FramesRun * TimeSpan.TicksPerSecond / 60) - TimeSpan.FromTicks((FramesRun - 1) * TimeSpan.TicksPerSecond / 60));
        }
    }

    /// <summary>Runs frames, letting every request that can end do so before each one (the service answers at once).</summary>
    public async Task StepSettled(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            await Settle();
            Step();
        }
    }

    /// <summary>Waits (bounded) until every request started so far has ended; no frame runs meanwhile.</summary>
    public Task Settle() => Web.WhenStartedEnd(Timeout.InfiniteTimeSpan).WaitAsync(TimeSpan.FromSeconds(30));

    public void Dispose()
    {
        _logScope.Dispose();
        _ffmpeg?.Dispose();
        Web.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
