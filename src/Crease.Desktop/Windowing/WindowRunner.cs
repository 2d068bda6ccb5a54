using System.Numerics;
using System.Diagnostics;
using Crease.Desktop.Input;
using Crease.Desktop.Interface;
using Crease.Desktop.Platform;
using Crease.Desktop.Rendering;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Hosting;
using Crease.Engine.Input;
using Crease.Engine.Rendering;
using Crease.Engine.UI;
using Raylib_cs;

namespace Crease.Desktop.Windowing;

/// <summary>
/// The window's frame loop. Per frame: window chores (F11, the minimum size, the screen size the UI lays out
/// for), the mouse (or the first touch), the keyboard and the gamepad into the engine's input, one scene step, then the drawing: the 3D scene with the iron's
/// shadow, the particles, the UI, and the screenshot when it is due. While the window is minimised the game does not
/// step at all; the engine caps the long frame that follows.
/// </summary>
internal sealed class WindowRunner : IDisposable
{
    /// <summary>The title of the window.</summary>
    public const string Title = "Crease";

    // The part of a loading screen's frame given to uploading pictures: the screen keeps moving meanwhile.
    private const long PreloadSliceMs = 12;

    // A loading screen's frame, at 60 frames a second.
    private const int LoadingFrameMs = 16;

    // Frames from a change of the window's size in which a held cursor's movement is the window's, not the mouse's.
    private const int ResizeSettleFrames = 3;

    private readonly WindowSettings _settings;
    private readonly FrameStats? _stats;
    private readonly PointerGate _gate = new();
    private readonly CursorGrip _grip = new();
    private readonly KeyboardReader _keys = new();
    private readonly GamepadReader _pads = new();
    private readonly PointerSource _source = new();
    private RawButtons? _buttons;
    private (int Width, int Height) _refusedSize;
    private int _fedWidth;
    private int _fedHeight;
    private int _resizeSettle;
    private Task<FontFaces>? _rasterising;
    private long _loadingSince;
    private bool _open;

    public WindowRunner(WindowSettings settings, FrameStats? stats)
    {
        _settings = settings;
        _stats = stats;
    }

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Frames whose table and cloth came from the kept layer (see <see cref="RetainedLayer"/>).</summary>
    public int KeptFrames { get; private set; }

    /// <summary>Pictures the UI uploaded in the game's first frame.</summary>
    public int FirstFrameUploads { get; private set; }

    /// <summary>Pictures the UI held on the GPU after the last frame.</summary>
    public int TexturesHeld { get; private set; }

    /// <summary>True when a screenshot was asked for and could not be written (or its frame never came).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Opens the window, runs <paramref name="game"/> until the frame limit or until the window is closed, and closes it.</summary>
    public void Run(IWindowGame game) => Run(Task.CompletedTask, CancellationToken.None, () => game);

    /// <summary>
    /// Opens the window with the loading screen in it, at once: the glyphs are rasterised on another thread
    /// meanwhile. The loading screen is the window's first drawn frame. Run opens it too when this was not called.
    /// </summary>
    public void Open()
    {
        if (_open)
        {
            return;
        }

        _rasterising = Task.Run(FontLibrary.Rasterise);
        (int width, int height) = WindowSize.Initial(_settings.Width, _settings.Height);
        RaylibLog.Install();
        _open = true;

        // Without AlwaysRunWindow raylib's event poll waits inside itself while the window is minimised, and the
        // loop could not tell the game it is paused nor end a drag. Multisampling is a property of the window.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(_settings.Antialias == Antialiasing.Msaa ? flags | ConfigFlags.Msaa4xHint : flags);
        RaylibLog.ContextFailed = StopWithoutContext;
        try
        {
            Raylib.InitWindow(width, height, Title);
        }
        finally
        {
            RaylibLog.ContextFailed = null;
        }

        if (!Raylib.IsWindowReady())
        {
            Close();
            throw new InvalidOperationException("the window could not be opened (raylib's reason is in the log)");
        }

        // Every press and release, also a press and its release between two frames (raylib keeps only the state).
        _buttons = _settings.FeedMouse ? RawButtons.TryOpen() : null;
        SetIcon(_settings.IconFile);
        Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (_settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        _loadingSince = Stopwatch.GetTimestamp();
        LoadingScreen.Draw(0.0);
        if (_stats is not null)
        {
            _stats.FirstFrameMs = FrameStats.SinceProcessStartMs();
        }
    }

    /// <summary>
    /// Readies the renderers and fonts in the open window (opening it first when needed), shows the loading
    /// screen until <paramref name="ready"/> has ended, then asks <paramref name="start"/> for the game and runs
    /// it as <see cref="Run(IWindowGame)"/> does. What <paramref name="start"/> throws closes the window and comes
    /// out of here; a window closed while loading ends the run without starting the game. A cancelled
    /// <paramref name="quit"/> ends the run as closing the window does. The chains of <paramref name="pictures"/>
    /// are uploaded while the loading screen shows, a slice of each of its frames, as soon as they are made.
    /// </summary>
    public void Run(Task ready, CancellationToken quit, Func<IWindowGame> start, Task<MipChains>? pictures = null)
    {
        Open();
        try
        {
            using var particles = new ParticleRenderer();
            using var scene = new SceneRenderer(_settings.RetainScene);

            // Without multisampling the scene is drawn into a texture, smoothed or not, so that what is kept
            // drawn between frames can be copied into it.
            using FxaaPass? fxaa = _settings.Antialias switch
            {
                Antialiasing.Fxaa => new FxaaPass(),
                Antialiasing.Off => new FxaaPass(smooth: false),
                _ => null,
            };
            using var fonts = new FontLibrary(_rasterising!.GetAwaiter().GetResult());
            using var ui = new UiRenderer(fonts);
            bool preloaded = pictures is null;
            bool warmed = false;

            // The loading screen keeps to the frame rate itself, waking as soon as the build ends: raylib's own
            // wait in EndDrawing would hold the game's first frame back by up to a frame.
            Raylib.SetTargetFPS(0);
            try
            {
                while (!ready.IsCompleted)
                {
                    if (Raylib.WindowShouldClose() || quit.IsCancellationRequested)
                    {
                        return;
                    }

                    long frameStart = Stopwatch.GetTimestamp();
                    LoadingScreen.Draw(Stopwatch.GetElapsedTime(_loadingSince).TotalSeconds, fonts.Bold);

                    // The window's thread has nothing else to do until the build ends: the renderers' programs
                    // are compiled meanwhile instead of in the game's first frame.
                    if (!warmed && !ready.IsCompleted)
                    {
                        RendererWarmUp.Draw(scene, fxaa);
                        warmed = true;
                    }

                    // The first game frame would otherwise upload its pictures itself; here the window's thread
                    // only waits on the scene's build. Once the build is done, the game goes first: its first
                    // frame uploads only what it draws, and the rest goes up at first use.
                    if (!preloaded && pictures!.IsCompletedSuccessfully && !ready.IsCompleted)
                    {
                        preloaded = ui.Textures.Preload(pictures.GetAwaiter().GetResult(), Stopwatch.GetTimestamp() + (Stopwatch.Frequency * PreloadSliceMs / 1000));
                    }

                    int left = LoadingFrameMs - (int)Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
                    if (left > 0)
                    {
                        ((IAsyncResult)ready).AsyncWaitHandle.WaitOne(left);
                    }
                }
            }
            finally
            {
                Raylib.SetTargetFPS(60);

                // What is left of them is uploaded at first use, and freed with the cache.
                if (pictures is { IsCompletedSuccessfully: true })
                {
                    ui.Textures.Adopt(pictures.GetAwaiter().GetResult());
                }
            }

            IWindowGame game = start();
            if (game.Textures is { } textures)
            {
                ui.Textures.Adopt(textures);
            }

            Loop(game, scene, particles, ui, fxaa, quit);
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Closes the window if it is still open (a run that ended before its game began).</summary>
    public void Dispose() => Close();

    private void Loop(IWindowGame game, SceneRenderer sceneRenderer, ParticleRenderer particles, UiRenderer ui, FxaaPass? fxaa, CancellationToken quit)
    {
        Scene scene = game.Scene;
        var renderScene = new RenderScene(scene);
        InputSystem? input = scene.GetSystem<InputSystem>();
        Screen screen = Screen.Of(scene);
        ApplicationEvents application = ApplicationEvents.Of(scene);
        int limit = _settings.Frames ?? int.MaxValue;
        long frequency = Stopwatch.Frequency;
        bool aheadDone = false;
        while (FramesDrawn < limit && !Raylib.WindowShouldClose() && !quit.IsCancellationRequested && !game.IsOver)
        {
            long start = Stopwatch.GetTimestamp();
            WindowChores(screen, input);

            // Minimised is the background for the game (its session pauses). A lost focus is no background: it only
            // ends a drag, through the pointer gate below, the one place every drag ends. A replay's recording
            // says both instead.
            if (_settings.ReportApplication)
            {
                application.SetPaused(Raylib.IsWindowMinimized());
                application.SetFocus(Raylib.IsWindowFocused());
            }

            if (Raylib.IsWindowMinimized())
            {
                // No step: the game pauses. A drag ends as on focus loss; EndDrawing still polls events and
                // keeps to the frame rate.
                if (input is not null && _settings.FeedMouse)
                {
                    FeedInput(input, focused: false);
                }

                _grip.Let(_gate.Position, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                continue;
            }

            int width = Math.Max(Raylib.GetScreenWidth(), 1);
            int height = Math.Max(Raylib.GetScreenHeight(), 1);
            if (_settings.FollowWindowSize)
            {
                screen.SetSize(width, height);
            }

            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            if (input is not null && _settings.FeedMouse)
            {
                FeedInput(input, Raylib.IsWindowFocused());
            }

            game.Step();
            if (_settings.FeedMouse)
            {
                Grip(game, input, width, height);
            }

            Raylib.BeginDrawing();
            fxaa?.Begin(width, height);
            renderScene.Collect();
            sceneRenderer.ShadowCaster = game.ShadowCaster;
            sceneRenderer.Draw(renderScene, width, height, fxaa?.Framebuffer ?? 0);
            KeptFrames += sceneRenderer.LayerState == LayerState.Whole ? 0 : 1;
            if (sceneRenderer.Camera is { } camera)
            {
                particles.Begin(sceneRenderer.View, sceneRenderer.Projection);
                particles.DrawSystems(renderScene, camera.Transform.Rotation);
                particles.End();
                (Vector2 min, Vector2 max) = particles.ScreenBounds;
                sceneRenderer.AddDrawn(min, max);
            }

            SceneRenderer.EndScene();
            fxaa?.End(sceneRenderer.ForegroundPixels, sceneRenderer.ChangedPixels());
            ui.Draw(scene);
            FirstFrameUploads = FramesDrawn == 0 ? ui.TextureUploads : FirstFrameUploads;
            FocusRingPainter.Draw(scene);

            // The pictures the first frame did not draw go up one a frame after it, not all in the frame a
            // screen first shows them.
            if (FramesDrawn > 0 && !aheadDone)
            {
                aheadDone = !ui.Textures.UploadAhead();
            }

            TexturesHeld = ui.Textures.Count;

            FramesDrawn++;
            if (_settings.Screenshot is { } path && FramesDrawn == _settings.ScreenshotFrame && !ScreenCapture.Save(path))
            {
                ScreenshotFailed = true;
            }

            if (_settings.MeasureFrames)
            {
                Rlgl.DrawRenderBatchActive();
                GlFinish.Wait();
            }

            long end = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Raylib.EndDrawing();
            if (_stats is not null)
            {
                _stats.Record((end - start) / (double)frequency, allocated);
                if (FramesDrawn == 1)
                {
                    _stats.FirstGameFrameMs = FrameStats.SinceProcessStartMs();
                }
            }
        }

        if (_settings.Screenshot is not null && _settings.ScreenshotFrame > FramesDrawn)
        {
            Log.Warning("The window closed at frame " + FramesDrawn + ", before the screenshot's frame " + _settings.ScreenshotFrame + ".");
            ScreenshotFailed = true;
        }
    }

    // The iron held by a press of the gestures takes the cursor; anything else (a release, a cancel, the focus
    // gone, a press the UI took) gives it back where the iron shows.
    private void Grip(IWindowGame game, InputSystem? input, int width, int height)
    {
        bool hold = input is { IsPressOnGestures: true } && Raylib.IsWindowFocused();
        Vector2 release = _gate.Position;
        if (!hold && _grip.Held && game.ShadowCaster is { } iron && game.Scene.FindFirst<Camera>() is { } camera)
        {
            Vector3 onScreen = camera.WorldToScreenPoint(iron.Position, new Vector2(width, height));
            if (onScreen.Z > 0f)
            {
                release = new Vector2(onScreen.X, onScreen.Y);
            }
        }

        _grip.Update(hold, _gate.Position, release, width, height);
    }

    // The content builder's iron; a window without it keeps the system's icon.
    private static void SetIcon(string? file)
    {
        if (file is null || !File.Exists(file))
        {
            return;
        }

        Raylib_cs.Image icon = Raylib.LoadImage(file);
        if (icon.Width > 0)
        {
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(icon);
        }

        Raylib.UnloadImage(icon);
    }

    private void WindowChores(Screen screen, InputSystem? input)
    {
        // F11 switches full screen; Esc closes the front-most popup or menu as its close button does, and with
        // none open leaves full screen. The game's setting follows, and the window follows the setting.
        _keys.ReadPresses();
        if (_keys.FullScreenPressed)
        {
            screen.FullScreen = !screen.FullScreen;
        }

        // The close itself reaches the game as the keyboard's Esc (see KeyboardReader), so a recording keeps it.
        if (_keys.EscapePressed && input?.FrontCloseAction() is null)
        {
            screen.FullScreen = false;
        }

        if (screen.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // Not every window manager honours the minimum size, and none knows the greatest tallness: put the window
        // back when it is outside them (once per size, so that a window manager that insists is not fought every
        // frame).
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized())
        {
            return;
        }

        if (WindowSize.Enforced(width, height) is not { } size)
        {
            _refusedSize = default;
        }
        else if ((width, height) != _refusedSize)
        {
            Raylib.SetWindowSize(size.Width, size.Height);
            _refusedSize = (width, height);
        }
    }

    private void Close()
    {
        if (!_open)
        {
            return;
        }

        _open = false;

        // Glyphs never uploaded (the window failed) are freed; uploaded ones went with the fonts.
        if (_rasterising is { IsCompletedSuccessfully: true })
        {
            _rasterising.GetAwaiter().GetResult().Dispose();
        }

        _buttons?.Dispose();
        _buttons = null;

        // A window that never opened has no GL: raylib's CloseWindow would free its default font through it and
        // end the process in native code.
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }

        RaylibLog.Uninstall();
    }

    // Called from inside InitWindow, where nothing can unwind through raylib: the run ends here, in one line.
    // Nothing was played or stored yet; the store's file is safe without its close.
    private static void StopWithoutContext(string glfw)
    {
        Log.Info("The run stops: the window got no OpenGL 3.3 context.");
        Console.Error.WriteLine("crease: no OpenGL 3.3: this display cannot make the OpenGL 3.3 context the window needs (" + LogLine.Of(glfw) + ")");
        Environment.Exit(2);
    }

    // A window that changed size (full screen, a resize) moves the hidden cursor to its new middle, in the poll
    // of the change or one after it: the held iron would jump by the middle's move. The frame of the change and
    // two after it take no movement from a held cursor.
    private void SettleResize()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width != _fedWidth || height != _fedHeight)
        {
            (_fedWidth, _fedHeight) = (width, height);
            _resizeSettle = ResizeSettleFrames;
        }

        if (_resizeSettle > 0)
        {
            _resizeSettle--;
            _grip.Rebase(_gate.Position);
        }
    }

    // A held cursor is kept in the window: it cannot leave it.
    private bool OnScreen() => _grip.Held || Raylib.IsCursorOnScreen();

    // The mouse (or the first touch), the keyboard and the gamepad into the engine's input.
    private void FeedInput(InputSystem input, bool focused)
    {
        FeedPointer(input.Pointer, focused);
        _keys.Feed(input.Keyboard, focused);
        _pads.Feed(input.Gamepad, focused);
    }

    private void FeedPointer(PointerInput pointer, bool focused)
    {
        // On a touch screen the first finger is the pointer.
        int touches = Raylib.GetTouchPointCount();
        if (touches > 0 || _source.IsTouching)
        {
            (Vector2 position, bool down, bool inside) = _source.Choose(touches, Raylib.GetTouchPosition(0), Raylib.GetMousePosition(), false, false);
            _gate.Feed(pointer, position, down, inside, focused, 0f);
            return;
        }

        SettleResize();
        if (_buttons is null)
        {
            _gate.Feed(pointer, _grip.Position(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left), OnScreen(), focused, Raylib.GetMouseWheelMove());
            return;
        }

        IReadOnlyList<bool> changes = _buttons.TakeChanges();
        _gate.Feed(pointer, _grip.Position(Raylib.GetMousePosition()), changes, _buttons.Down, OnScreen(), focused, Raylib.GetMouseWheelMove());
    }
}
