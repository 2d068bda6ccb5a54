using System.Numerics;
using Crease.Engine;
using Crease.Engine.Hosting;
using Crease.Engine.Input;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// The game without a window: the real scene, built by <see cref="GameSceneBuilder"/> over the given services,
/// stepped at a fixed 1/60 s per frame so that every run gives the same result. Tests drive it step by step,
/// and the executable runs it for --headless.
/// </summary>
public sealed class HeadlessHost
{
    public const float FrameStep = 1f / 60f;
    public const int DefaultScreenWidth = 540;
    public const int DefaultScreenHeight = 960;

    /// <summary>
    /// Builds the scene on a screen of the given size in pixels. From the first frame on,
    /// <paramref name="exceptionHandler"/> receives the faults of behaviours (null: they propagate); a fault while
    /// building propagates in any case.
    /// </summary>
    public HeadlessHost(
        GameServices services,
        Action<Exception>? exceptionHandler = null,
        int screenWidth = DefaultScreenWidth,
        int screenHeight = DefaultScreenHeight)
    {
        ArgumentNullException.ThrowIfNull(services);
        Scene = new Scene();
        Screen.Of(Scene).SetSize(screenWidth, screenHeight);

        // A fault while the scene is built (damaged content) is not a frame's fault: it reaches the caller.
        World = GameSceneBuilder.Build(Scene, services);
        Scene.ExceptionHandler = exceptionHandler;
        Host = new GameHost(Scene, FrameStep);
    }

    public Scene Scene { get; }

    public GameWorld World { get; }

    public GameHost Host { get; }

    public Game Game => World.Game;

    /// <summary>The pointer a player presses with; reports reach the UI and the gestures at the next frame's input stage.</summary>
    public PointerInput Pointer => InputSystem.Install(Scene).Pointer;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>Runs frames until the game is in <paramref name="state"/>, at most <paramref name="maxFrames"/>; returns whether it got there.</summary>
    public bool RunUntilState(Game.States state, int maxFrames) => RunUntil(() => Game.state == state, maxFrames);

    /// <summary>Puts the finger down at <paramref name="screenPoint"/> (pixels, y down from the top left).</summary>
    public void Press(Vector2 screenPoint) => Pointer.Press(screenPoint);

    /// <summary>Drags the finger (or moves the mouse) to <paramref name="screenPoint"/>.</summary>
    public void MoveTo(Vector2 screenPoint) => Pointer.MoveTo(screenPoint);

    /// <summary>Lifts the finger where it is.</summary>
    public void Release() => Pointer.Release();

    /// <summary>Presses at <paramref name="screenPoint"/>, lets a frame see it, releases, and lets a frame see that.</summary>
    public void Tap(Vector2 screenPoint)
    {
        Press(screenPoint);
        Step();
        Release();
        Step();
    }

    /// <summary>Taps the middle of <paramref name="button"/> as it is on the screen now.</summary>
    public void Tap(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        Tap(ScreenCenterOf(button));
    }

    /// <summary>Where the middle of a UI element lies on the screen, in pixels.</summary>
    public static Vector2 ScreenCenterOf(Component element)
    {
        ArgumentNullException.ThrowIfNull(element);
        return element.Transform is RectTransform rect
            ? rect.ScreenCenter
            : throw new ArgumentException("'" + element.SceneObject.Name + "' is not a UI element.", nameof(element));
    }
}
