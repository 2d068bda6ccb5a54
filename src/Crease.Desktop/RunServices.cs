using Crease.Desktop.Media;
using Crease.Desktop.Platform;
using Crease.Desktop.Replay;
using Crease.Desktop.Sdk;
using Crease.Engine.Content;
using Crease.Engine.Mathematics;
using Crease.Engine.Net;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop;

/// <summary>
/// What a run needs besides the window and the content: the store, the device id, the configuration and the game's
/// services, with the web client and the video decoders they use. Made on another thread while the window opens
/// (SQLite's first open and the configuration's reading take 100–200 ms); a problem is kept as the one line the run
/// stops with, in the order the checks ran before. Disposing closes what was made, the store last.
/// </summary>
internal sealed class RunServices : IDisposable
{
    private RunServices()
    {
    }

    /// <summary>The line to stop with (exit code 2), or null.</summary>
    public string? Failure { get; private set; }

    public SqliteKeyValueStore? Store { get; private set; }

    public WebClient? Web { get; private set; }

    public GameServices? Services { get; private set; }

    /// <summary>The replay played or the recording made (null for neither).</summary>
    public ReplaySession? Session { get; private set; }

    private FfmpegVideo? Video { get; set; }

    private SdkRecorder? Recorder { get; set; }

    public static RunServices Make(
        Options options,
        string dataFolder,
        Func<string, string?> environment,
        string contentFolder,
        Resources resources,
        ReplaySession? replay,
        RunSetup? recorded)
    {
        // The configuration's reader learns the settings' type while the store opens (50-60 ms each); the
        // reading itself keeps its place among the checks below and reports as before.
        Task learning = Task.Run(() => QZConfigLoader.Learn(resources.FilePath<QZConfig>(QZConfig.ASSET_PATH)));
        var made = new RunServices();
        try
        {
            made.Fill(options, dataFolder, environment, contentFolder, resources, replay, recorded, learning);
            return made;
        }
        catch
        {
            made.Dispose();
            throw;
        }
        finally
        {
            learning.GetAwaiter().GetResult();
        }
    }

    public void Dispose()
    {
        Video?.Dispose();
        Recorder?.Dispose();
        Web?.Dispose();
        Store?.Dispose();
    }

    private void Fill(
        Options options,
        string dataFolder,
        Func<string, string?> environment,
        string contentFolder,
        Resources resources,
        ReplaySession? replay,
        RunSetup? recorded,
        Task learning)
    {
        try
        {
            Store = new SqliteKeyValueStore(dataFolder);
        }
        catch (DataFolderException e)
        {
            Failure = e.Message;
            return;
        }

        if (replay is not null && recorded is not null)
        {
            // The recording's store is laid into an empty one, so that a player's progress is never overwritten.
            if (Store.Entries().Count > 0)
            {
                Failure = "--replay plays into a fresh data folder, and " + dataFolder + " holds a game's progress: give --data-dir an empty folder";
                return;
            }

            ReplaySession.Restore(Store, recorded.Store);
        }

        DesktopDevice device;
        try
        {
            device = DesktopDevice.Open(dataFolder, options.Dev);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure = "the device id in " + dataFolder + " cannot be read or written: " + e.Message;
            return;
        }

        // The game service's requests and the promoted clip's decoders end with the run. The reports go one
        // after the other, so the service receives them in the order the game made them; the ad fetch and the
        // clip go beside them. The clip is fetched once per ad into the data folder's cache and looped from there.
        Web = new WebClient();
        Video = FfmpegVideo.Find(environment("PATH"), web: Web, cacheFolder: Path.Combine(dataFolder, FfmpegVideo.CacheFolderName));
        var recorder = Recorder = new SdkRecorder(dataFolder);
        int seed = options.Seed ?? System.Random.Shared.Next();
        Session = replay;
        try
        {
            learning.GetAwaiter().GetResult();
            string? overlay = replay is not null ? null : options.ConfigFile ?? DataFolder.UserConfigFile(environment);
            QZConfig config = recorded?.ConfigOverlay is { } recordedOverlay
                ? LoadWithOverlayText(resources.FilePath<QZConfig>(QZConfig.ASSET_PATH), recordedOverlay)
                : QZConfigLoader.Load(resources.FilePath<QZConfig>(QZConfig.ASSET_PATH), overlay);
            DebugOverrides debug = Program.ApplyDevelopmentOverrides(options, config);
            if (options.Record is { } recordFile)
            {
                try
                {
                    Session = ReplaySession.Record(recordFile, RunSetup.Of(
                        options,
                        DesktopDevice.Version,
                        ContentHash.Of(contentFolder),
                        seed,
                        overlay is null ? null : File.ReadAllText(overlay),
                        Store.Entries()));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    Failure = "the recording " + recordFile + " cannot be written: " + e.Message;
                    return;
                }
            }

            Services = new GameServices
            {
                Store = Store,
                Resources = resources,
                Random = new RandomSource(seed),
                Device = Session is null ? device : new SessionDevice(device, Session.Recorder, Session.Playback),
                Config = config,
                Debug = debug,
                AdSdk = new SimulatedAdSdk(config),
                Browser = new DesktopBrowser(),

                // Answers of the network come at no frame of the game's clock: a replay runs without the service.
                Web = replay is null ? Web : null,
                AnalyticsSdk = new DesktopAnalyticsSdk(recorder),
                AttributionSdk = new DesktopAttributionSdk(recorder),
                SocialSdk = new DesktopSocialSdk(recorder, config.SocialAppId),
                VideoPlayers = Video.Create,
            };
        }
        catch (ConfigException e)
        {
            Failure = e.Message;
        }
    }

    private static QZConfig LoadWithOverlayText(string assetFile, string overlayText)
    {
        string file = Path.Combine(Path.GetTempPath(), "crease-replay-config-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(file, overlayText);
            return QZConfigLoader.Load(assetFile, file);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
