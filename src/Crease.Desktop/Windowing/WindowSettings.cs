using Crease.Desktop.Rendering;

namespace Crease.Desktop.Windowing;

/// <summary>How the window runs: its size, full screen, a frame limit, a screenshot, statistics, mouse input.</summary>
internal sealed record WindowSettings
{
    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Stop after this many drawn frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>The drawn frame (from 1) saved to <see cref="Screenshot"/>.</summary>
    public int? ScreenshotFrame { get; init; }

    /// <summary>Measure every frame's work to the end of its drawing (waits for the GPU each frame).</summary>
    public bool MeasureFrames { get; init; }

    /// <summary>How the scene's edges are smoothed.</summary>
    public Antialiasing Antialias { get; init; } = Antialiasing.Fxaa;

    /// <summary>Whether what does not move (the table, the cloth at rest) is kept drawn between frames; false draws every frame whole.</summary>
    public bool RetainScene { get; init; } = true;

    /// <summary>Whether the mouse drives the game's pointer (not while a built-in player does).</summary>
    public bool FeedMouse { get; init; } = true;

    /// <summary>Whether the window tells the game of its focus and of being minimised (not in a replay, whose recording does).</summary>
    public bool ReportApplication { get; init; } = true;

    /// <summary>Whether the game lays out for the window's size (not in a replay: it keeps the recorded size).</summary>
    public bool FollowWindowSize { get; init; } = true;

    /// <summary>The window's icon (a PNG), or null for the system's.</summary>
    public string? IconFile { get; init; }

    public static WindowSettings From(Options options) => new()
    {
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        Fullscreen = options.Fullscreen,
        Frames = options.Frames,
        Screenshot = options.Screenshot,
        ScreenshotFrame = options.Screenshot is null ? null : options.ScreenshotFrame ?? options.Frames,
        MeasureFrames = options.Stats,
        FeedMouse = !options.Autoplay && options.Replay is null,
        ReportApplication = options.Replay is null,
        FollowWindowSize = options.Replay is null,
        Antialias = options.Antialias ?? Antialiasing.Fxaa,
        IconFile = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Window", "Icon.png"),
    };
}
