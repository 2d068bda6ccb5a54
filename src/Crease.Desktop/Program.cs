using Crease.Desktop.Platform;
using Crease.Desktop.Replay;
using Crease.Desktop.Windowing;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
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

    // Files read at once at start-up: the scene's build waits for all of them, so four, which end the reading
    // 15-25 ms sooner than two and still leave the window's own start its cores (with every core reading, the
    // loading screen came 5-10 % later).
    private const int ContentReaders = 4;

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

    // A given loop (the tests') stands in for the platform the options choose.
    internal static int Run(
        IReadOnlyList<string> args,
        TextWriter output,
        TextWriter error,
        Func<string, string?> environment,
        string baseDirectory,
        IGameLoop? givenLoop = null)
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

            options = recorded.ApplyTo(options) with
            {
                WindowWidth = replay.RecordedScreenSize?.Width,
                WindowHeight = replay.RecordedScreenSize?.Height,
            };
        }

        string? unavailable = null;
        IGameLoop? loop = givenLoop ?? ChooseLoop(options, out unavailable);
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
        // The content is read on a few other threads from here, while raylib opens the window, and the store, the
        // configuration and the services are made on another: the window's thread only joins them. A bad file
        // still stops the run when asked for; the window closes again if what follows stops the run. Even the
        // loaders' registration (a few milliseconds of type loading) is kept off the window's thread.
        Task<Resources> opening = Task.Run(() => GameContent.Open(contentFolder));
        Task contentReady = Task.Run(() =>
        {
            Resources resources = opening.GetAwaiter().GetResult();
            GameContent.Prepare(resources, ContentReaders);
            StartupContent.Check(resources);
        });
        Task<RunServices> making = Task.Run(() => RunServices.Make(options, dataFolder, environment, contentFolder, opening.GetAwaiter().GetResult(), replay, recorded));
        var stats = new FrameStats(options.Frames ?? 0);
        try
        {
            loop.Open(options, stats);
        }
        catch (Exception e)
        {
            // The store is closed before the data folder's lock is let go; the window's failure is the one reported.
            Task.WaitAny(making);
            if (making.IsCompletedSuccessfully)
            {
                making.GetAwaiter().GetResult().Dispose();
            }

            // A window that did not open after the display check passed (raylib not ready): nothing was played yet.
            if (e is not InvalidOperationException)
            {
                throw;
            }

            Fail(error, e.Message);
            return ExitUsage;
        }

        using (RunServices made = making.GetAwaiter().GetResult())
        {
            if (made.Failure is { } failure)
            {
                Fail(error, failure);
                return ExitUsage;
            }

            SqliteKeyValueStore store = made.Store!;
            WebClient web = made.Web!;
            GameServices services = made.Services!;
            ReplaySession? session = made.Session;
            int code;
            try
            {
                if (replay?.RecordedServiceUse == true)
                {
                    // Not a refusal: the inputs still replay, only the service's answers are missing.
                    Log.Warning("The recording was made with the game service answering; the replay runs without it, so what its answers did is not replayed.");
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
