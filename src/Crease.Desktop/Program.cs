using Crease.Desktop.Media;
using Crease.Desktop.Platform;
using Crease.Desktop.Sdk;
using Crease.Desktop.Windowing;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Net;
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

            return RunGame(loop, options, dataFolder, environment, baseDirectory, output, error, quit.Token);
        }
        finally
        {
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
        string baseDirectory,
        TextWriter output,
        TextWriter error,
        CancellationToken quit)
    {
        // The window opens first and shows that the game is loading (reading the content meanwhile would slow
        // its opening by half); it closes again if what follows stops the run.
        var stats = new FrameStats(options.Frames ?? 0);
        loop.Open(options, stats);

        // The scene's build loads every model and picture (the screens' art among them): read all at once, in
        // parallel, while the store, the device and the configuration open and the window readies its
        // renderers, most of the start-up is saved. Only the loader's file names are read here until the content
        // is checked; a bad file still stops the run when asked for.
        Resources resources = GameContent.Open(Path.Combine(baseDirectory, "assets", "Resources"));
        Task contentReady = Task.Run(() =>
        {
            GameContent.Prepare(resources);
            StartupContent.Check(resources);
        });

        SqliteKeyValueStore store;
        DesktopDevice device;
        try
        {
            store = new SqliteKeyValueStore(dataFolder);
        }
        catch (DataFolderException e)
        {
            Fail(error, e.Message);
            return ExitUsage;
        }

        using (store)
        {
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
            GameServices services;
            try
            {
                string? overlay = options.ConfigFile ?? DataFolder.UserConfigFile(environment);
                QZConfig config = QZConfigLoader.Load(resources.FilePath<QZConfig>(QZConfig.ASSET_PATH), overlay);
                ApplyDevelopmentOverrides(options, config);
                services = new GameServices
                {
                    Store = store,
                    Resources = resources,
                    Random = new RandomSource(options.Seed ?? System.Random.Shared.Next()),
                    Device = device,
                    Config = config,
                    AdSdk = new SimulatedAdSdk(config),
                    Browser = new DesktopBrowser(),
                    Web = web,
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
                code = loop.Run(services, options, stats, contentReady, quit);
            }
            catch (ContentException e)
            {
                Fail(error, e.Message);
                return ExitUsage;
            }

            // The reports sent last (the session's end) get a moment to reach the service.
            web.WhenStartedEnd(_exitGrace).GetAwaiter().GetResult();
            store.Save();
            if (options.Stats)
            {
                stats.Print(output);
            }

            return code;
        }
    }

    // The one line of a run that stops: bounded and on one line whatever the reason quotes.
    private static void Fail(TextWriter error, string reason) => error.WriteLine("crease: " + LogLine.Of(reason));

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
    private static void ApplyDevelopmentOverrides(Options options, QZConfig config)
    {
        if (!options.Dev && config.isDevMode)
        {
            // The development service is for a development build only: a release keeps to production.
            config.LogWarning(" isDevMode is set but this is not a development build (--dev): requests go to the production endpoint");
            config.isDevMode = false;
        }

        if (!options.Dev)
        {
            return;
        }

        Utils.FORCE_MAP = options.ForceMap ?? Utils.FORCE_MAP;
        Utils.FORCE_IRON = options.ForceIron ?? Utils.FORCE_IRON;
        Utils.FORCE_OBSTACLE = options.ForceObstacle ?? Utils.FORCE_OBSTACLE;
        Utils.FORCE_KEY |= options.ForceKey;
        if (options.Sample is not null)
        {
            config.DebugForcedSample = options.Sample;
        }
    }
}
