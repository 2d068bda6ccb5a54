using Crease.Desktop.Media;
using Crease.Desktop.Platform;
using Crease.Desktop.Replay;
using Crease.Desktop.Sdk;
using Crease.Desktop.Windowing;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Net;
using Crease.Engine.Replay;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop;

/// <summary>
/// The executable: reads the command line, opens the data folder (log, store, device id), loads the
/// configuration and content, and hands the game to the loop of the chosen platform. A problem with the
/// command line, the data folder, the configuration or the content stops it with one line and exit code 2.
/// </summary>
internal static class Program
{
    public const int ExitUsage = 2;

    private const string LogFile = "crease.log";

    private static readonly TimeSpan _exitGrace = TimeSpan.FromSeconds(2);

    public static int Main(string[] args)
    {
        // A closed or full console loses its lines and nothing else.
        SafeConsole.FillClosedStandardStreams();
        TextWriter output = SafeConsole.Over(() => Console.Out);
        TextWriter error = SafeConsole.Over(() => Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        return Run(args, output, error, Environment.GetEnvironmentVariable, AppContext.BaseDirectory);
    }

    internal static int Run(
        IReadOnlyList<string> args,
        TextWriter output,
        TextWriter error,
        Func<string, string?> environment,
        string baseDirectory)
    {
        Options options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Fail(error, e.Message);
            error.WriteLine(CommandLine.Hint);
            return ExitUsage;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }

        // A recording is checked before anything opens, and sets the run up as it was recorded.
        ReplaySession? replay = null;
        RunSetup? recorded = null;
        string contentFolder = Path.Combine(baseDirectory, "assets", "Resources");
        if (options.Replay is { } replayFile)
        {
            try
            {
                replay = ReplaySession.Open(replayFile, DesktopDevice.Version, ContentHash.Of(contentFolder), out RunSetup setup);
                recorded = setup;
            }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                Fail(error, "the recording " + replayFile + " cannot be played: " + e.Message);
                return ExitUsage;
            }

            options = options with
            {
                Seed = recorded.Seed,
                Dev = recorded.Dev,
                Sample = recorded.Sample,
                ForceMap = recorded.ForceMap,
                ForceIron = recorded.ForceIron,
                ForceObstacle = recorded.ForceObstacle,
                ForceKey = recorded.ForceKey,
                WindowWidth = replay.RecordedScreenSize?.Width,
                WindowHeight = replay.RecordedScreenSize?.Height,
            };
        }

        IGameLoop? loop = ChooseLoop(options, out string? unavailable);
        if (loop is null)
        {
            Fail(error, unavailable!);
            return ExitUsage;
        }

        // From here a quitting signal ends the run as closing the window does.
        using QuitSignals quit = QuitSignals.Listen();
        string dataFolder = DataFolder.Resolve(options.DataDir, environment);
        FileSink? fileLog = null;
        DataFolderLock? folderLock = null;

        // The console gets warnings and errors; the log file gets every line.
        var standardError = new StandardErrorSink(error) { MinimumLevel = LogLevel.Warning };
        Log.AddSink(standardError);
        try
        {
            try
            {
                Directory.CreateDirectory(dataFolder);

                // Taken before the log and the store are opened, so a second copy leaves the first one's alone.
                folderLock = DataFolderLock.TryTake(dataFolder);
                if (folderLock is null)
                {
                    Fail(error, "the game is already running with data folder " + dataFolder);
                    return ExitUsage;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Fail(error, "the data folder " + dataFolder + " cannot be created or written: " + e.Message);
                return ExitUsage;
            }

            string logPath = Path.Combine(dataFolder, "logs", LogFile);
            try
            {
                fileLog = new FileSink(logPath);
                Log.AddSink(fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The log is for diagnosis; the game and its progress do not need it.
                Log.Warning("The log file " + logPath + " cannot be written (" + e.Message + "); the game runs without it.");
            }

            return RunGame(loop, options, dataFolder, environment, contentFolder, output, error, quit.Token, replay, recorded);
        }
        finally
        {
            replay?.Dispose();
            loop.Dispose();
            Log.RemoveSink(standardError);
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }

            folderLock?.Dispose();
        }
    }

    private static int RunGame(
        IGameLoop loop,
        Options options,
        string dataFolder,
        Func<string, string?> environment,
        string contentFolder,
        TextWriter output,
        TextWriter error,
        CancellationToken quit,
        ReplaySession? replay,
        RunSetup? recorded)
    {
        // The store (SQLite's first open costs most of a hundred milliseconds) opens on another thread while raylib
        // opens the window.
        Task<SqliteKeyValueStore> opening = Task.Run(() => new SqliteKeyValueStore(dataFolder));
        var stats = new FrameStats(options.Frames ?? 0);
        try
        {
            loop.Open(options, stats);
        }
        catch
        {
            // The store is closed before the data folder's lock is let go.
            try
            {
                opening.GetAwaiter().GetResult().Dispose();
            }
            catch (DataFolderException)
            {
                // The window's failure is the one reported.
            }

            throw;
        }

        // The content is read on other threads once the window shows its loading screen: read while raylib opens
        // the window, it made the game's first frame ≈ 110 ms sooner but the loading screen ≈ 60 ms later (1.7× a
        // bare window's, over its 1.5× budget). A bad file still stops the run when asked for; the window closes
        // again if what follows stops the run.
        Resources resources = GameContent.Open(contentFolder);
        Task contentReady = Task.Run(() =>
        {
            GameContent.Prepare(resources);
            StartupContent.Check(resources);
        });

        SqliteKeyValueStore store;
        DesktopDevice device;
        try
        {
            store = opening.GetAwaiter().GetResult();
        }
        catch (DataFolderException e)
        {
            Fail(error, e.Message);
            return ExitUsage;
        }

        using (store)
        {
            if (replay is not null && recorded is not null)
            {
                // The recording's store is laid into an empty one, so that a player's progress is never overwritten.
                if (store.Entries().Count > 0)
                {
                    Fail(error, "--replay plays into a fresh data folder, and " + dataFolder + " holds a game's progress: give --data-dir an empty folder");
                    return ExitUsage;
                }

                ReplaySession.Restore(store, recorded.Store);
            }

            try
            {
                device = DesktopDevice.Open(dataFolder, options.Dev);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(error, "the device id in " + dataFolder + " cannot be read or written: " + e.Message);
                return ExitUsage;
            }

            // The game service's requests and the promoted clip's decoders end with the run. The reports go one
            // after the other, so the service receives them in the order the game made them; the ad fetch and the
            // clip go beside them. The clip is fetched once per ad into the data folder's cache and looped from there.
            using var web = new WebClient();
            using FfmpegVideo video = FfmpegVideo.Find(environment("PATH"), web: web, cacheFolder: Path.Combine(dataFolder, FfmpegVideo.CacheFolderName));
            var recorder = new SdkRecorder(dataFolder);
            int seed = options.Seed ?? System.Random.Shared.Next();
            GameServices services;
            ReplaySession? session = replay;
            try
            {
                string? overlay = replay is not null ? null : options.ConfigFile ?? DataFolder.UserConfigFile(environment);
                QZConfig config = recorded?.ConfigOverlay is { } recordedOverlay
                    ? LoadWithOverlayText(resources.FilePath<QZConfig>(QZConfig.ASSET_PATH), recordedOverlay)
                    : QZConfigLoader.Load(resources.FilePath<QZConfig>(QZConfig.ASSET_PATH), overlay);
                DebugOverrides debug = ApplyDevelopmentOverrides(options, config);
                if (options.Record is { } recordFile)
                {
                    try
                    {
                        session = ReplaySession.Record(recordFile, new RunSetup
                        {
                            Version = DesktopDevice.Version,
                            ContentHash = ContentHash.Of(contentFolder),
                            Seed = seed,
                            Dev = options.Dev,
                            Sample = options.Sample,
                            ForceMap = options.ForceMap,
                            ForceIron = options.ForceIron,
                            ForceObstacle = options.ForceObstacle,
                            ForceKey = options.ForceKey,
                            ConfigOverlay = overlay is null ? null : File.ReadAllText(overlay),
                            Store = store.Entries(),
                        });
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                    {
                        Fail(error, "the recording " + recordFile + " cannot be written: " + e.Message);
                        return ExitUsage;
                    }
                }

                services = new GameServices
                {
                    Store = store,
                    Resources = resources,
                    Random = new RandomSource(seed),
                    Device = session is null ? device : new SessionDevice(device, session.Recorder, session.Playback),
                    Config = config,
                    Debug = debug,
                    AdSdk = new SimulatedAdSdk(config),
                    Browser = new DesktopBrowser(),

                    // Answers of the network come at no frame of the game's clock: a replay runs without the service.
                    Web = replay is null ? web : null,
                    AnalyticsSdk = new DesktopAnalyticsSdk(recorder),
                    AttributionSdk = new DesktopAttributionSdk(recorder),
                    SocialSdk = new DesktopSocialSdk(recorder, config.SocialAppId),
                    VideoPlayers = video.Create,
                };
            }
            catch (ConfigException e)
            {
                Fail(error, e.Message);
                return ExitUsage;
            }

            int code;
            try
            {
                if (replay?.RecordedServiceUse == true)
                {
                    Fail(error, "the recording was made with the game service answering; the replay runs without it, so what its answers did is not replayed");
                }

                code = loop.Run(services, options, stats, contentReady, quit, session);
            }
            catch (ContentException e)
            {
                // A recording stopped here stays cut short: it is refused if played.
                if (!ReferenceEquals(session, replay))
                {
                    session?.Dispose();
                }

                Fail(error, e.Message);
                return ExitUsage;
            }

            // The reports sent last (the session's end) get a moment to reach the service.
            web.WhenStartedEnd(_exitGrace).GetAwaiter().GetResult();
            store.Save();
            if (options.Record is not null && session is not null)
            {
                code = FinishRecording(session, options.Record, web.AnsweredCount > 0, store, code, error);
            }

            if (replay is not null)
            {
                code = EndReplay(replay, options, store, code, output, error);
            }
            if (options.Stats)
            {
                stats.Print(output);
            }

            return code;
        }
    }

    // The one line of a run that stops: bounded and on one line whatever the reason quotes.
    private static void Fail(TextWriter error, string reason) => error.WriteLine("crease: " + LogLine.Of(reason));

    private static int FinishRecording(ReplaySession session, string file, bool serviceUsed, SqliteKeyValueStore store, int code, TextWriter error)
    {
        try
        {
            session.Finish(serviceUsed, store.Entries());
            session.Dispose();
            Log.Info("Recorded " + session.FrameCount + " frames to " + file);
            return code;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(error, "the recording " + file + " could not be finished: " + e.Message);
            return code == 0 ? 1 : code;
        }
    }

    // A replay played whole ends as it was recorded, or says where it went another way.
    private static int EndReplay(ReplaySession replay, Options options, SqliteKeyValueStore store, int code, TextWriter output, TextWriter error)
    {
        int recordedFrames = replay.Playback!.Recording.FrameCount;
        if (!replay.IsOver)
        {
            output.WriteLine("replay: stopped at frame " + replay.FrameCount + " of " + recordedFrames);
            return code;
        }

        IReadOnlyList<string> differences = replay.Differences(store.Entries());
        if (differences.Count == 0)
        {
            output.WriteLine("replay: " + options.Replay + " played to its recorded end (" + recordedFrames + " frames, the same store)");
            return code;
        }

        Fail(error, "the replay of " + options.Replay + " did not end as recorded: " + string.Join("; ", differences.Take(5))
            + (differences.Count > 5 ? "; and " + (differences.Count - 5) + " more" : ""));
        return code == 0 ? 1 : code;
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

    // The platform the options ask for, or null with the reason when this build cannot run it.
    private static IGameLoop? ChooseLoop(Options options, out string? unavailable)
    {
        unavailable = null;
        if (options.Headless)
        {
            return new HeadlessLoop();
        }

        unavailable = WindowLoop.Unavailable();
        return unavailable is null ? new WindowLoop() : null;
    }

    // Debugging overrides exist only in a development build; the command line refuses them otherwise.
    internal static DebugOverrides ApplyDevelopmentOverrides(Options options, QZConfig config)
    {
        var debug = new DebugOverrides();
        if (!options.Dev && config.isDevMode)
        {
            // The development service is for a development build only: a release keeps to production.
            config.LogWarning(" isDevMode is set but this is not a development build (--dev): requests go to the production endpoint");
            config.isDevMode = false;
        }

        if (!options.Dev)
        {
            return debug;
        }

        debug.FORCE_MAP = options.ForceMap ?? debug.FORCE_MAP;
        debug.FORCE_IRON = options.ForceIron ?? debug.FORCE_IRON;
        debug.FORCE_OBSTACLE = options.ForceObstacle ?? debug.FORCE_OBSTACLE;
        debug.FORCE_KEY = options.ForceKey;
        if (options.Sample is not null)
        {
            config.DebugForcedSample = options.Sample;
        }

        return debug;
    }
}
