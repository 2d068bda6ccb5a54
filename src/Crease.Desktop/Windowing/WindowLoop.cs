using Crease.Desktop.Interface;
using Crease.Desktop.Platform;
using Crease.Engine;
using Crease.Engine.Audio;
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;
using Crease.Engine.Hosting;
using Crease.Engine.UI;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop.Windowing;

/// <summary>
/// The game in its window: the real scene, built as the headless host builds it but stepped by the real clock
/// (with --autoplay, by the headless host's fixed step), drawn by <see cref="WindowRunner"/>. A behaviour that throws is logged and the game goes on; the exit code
/// is then 1, as it is when a requested screenshot could not be written.
/// </summary>
internal sealed class WindowLoop : IGameLoop
{
    /// <summary>Null when a window can be opened here; otherwise the one line that says why not.</summary>
    public static string? Unavailable() => DisplayProbe.FindProblem() is { } problem ? "no display: " + problem : null;

    private WindowRunner? _runner;

    public void Open(Options options, FrameStats stats)
    {
        _runner ??= new WindowRunner(WindowSettings.From(options), options.Stats ? stats : null);
        _runner.Open();
    }

    public void Dispose() => _runner?.Dispose();

    public int Run(GameServices services, Options options, FrameStats stats, Task contentReady, CancellationToken quit, Replay.ReplaySession? session = null)
    {
        int faults = 0;
        var scene = new Scene();
        (int width, int height) = WindowSize.Initial(options.WindowWidth, options.WindowHeight);
        Screen.Of(scene).SetSize(width, height);

        // Asked for on the command line, full screen holds for this run; the player's setting is not changed by it.
        Screen.Of(scene).FullScreen = options.Fullscreen;

        // The scene is built on another thread while this one opens the window and readies the renderers;
        // nothing touches the scene here until the build is joined.
        // The pictures read ahead get their chains made meanwhile, for the window to upload while the build runs.
        var pictures = new TaskCompletionSource<MipChains>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<(GameWorld World, MipChains Textures)> building = Task.Run(() =>
        {
            Task<MipChains> early;
            try
            {
                contentReady.GetAwaiter().GetResult();
                List<Texture2D> read = services.Resources.Prefetched<Sprite>().ConvertAll(sprite => sprite.Texture);
                early = Task.Run(() => MipChains.Prepare(read));
            }
            catch (Exception e)
            {
                pictures.SetException(e);
                throw;
            }

            early.ContinueWith(
                made =>
                {
                    if (made.IsCompletedSuccessfully)
                    {
                        pictures.SetResult(made.GetAwaiter().GetResult());
                    }
                    else
                    {
                        pictures.SetException(made.Exception!.InnerExceptions);
                    }
                },
                TaskScheduler.Default);
            GameWorld world = GameSceneBuilder.Build(scene, services);
            return (world, MipChains.Prepare(scene, early.GetAwaiter().GetResult()));
        });

        // Sounds (haptic pulses among them) are heard when a sound device is there; raylib's log is ours before audio starts.
        RaylibLog.Install();
        using RaylibAudio? audio = RaylibAudio.Open(Environment.GetEnvironmentVariable);
        WindowRunner runner = _runner ??= new WindowRunner(WindowSettings.From(options), options.Stats ? stats : null);
        Scene? started = null;
        runner.Run(building, quit, () =>
        {
            (GameWorld world, MipChains textures) = building.GetAwaiter().GetResult();
            started = scene;
            AudioMixer mixer = AudioMixer.Of(scene);
            if (audio is not null)
            {
                mixer.Attach(audio);
            }

            scene.SetService<IHaptics>(DesktopHaptics.Through(mixer));
            if (options.Autoplay)
            {
                Autoplay.Attach(world);
            }

            session?.Attach(scene);

            scene.ExceptionHandler = exception =>
            {
                faults++;
                Log.Error("Unhandled exception in a frame: " + exception);
            };

            // The built-in player steps at the headless host's fixed step, so a seeded run gives the same game as --headless.
            float? step = options.Autoplay ? HeadlessHost.FrameStep : null;
            return new RealTimeGame(scene, world.Player.Transform, step, textures, session);
        }, pictures.Task);
        if (started is not null)
        {
            stats.SoundsPlayed = AudioMixer.Of(started).SoundsPlayed;
            ApplicationEvents.Of(started).Quit();
        }

        return faults == 0 && !runner.ScreenshotFailed ? 0 : 1;
    }

    private sealed class RealTimeGame(Scene scene, Transform iron, float? fixedStep, MipChains textures, Replay.ReplaySession? session) : IWindowGame
    {
        private readonly GameHost _host = new(scene, fixedStep);

        public Scene Scene => scene;

        public Transform? ShadowCaster => iron;

        public MipChains? Textures => textures;

        public bool IsOver => session?.IsOver == true;

        public void Step()
        {
            if (session is null)
            {
                _host.RunFrame();
            }
            else
            {
                session.Step(_host);
            }
        }
    }
}
