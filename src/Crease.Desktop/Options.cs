namespace Crease.Desktop;

/// <summary>The settings of one run, as the command line gives them.</summary>
internal sealed record Options
{
    public string? DataDir { get; init; }

    public string? ConfigFile { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool Fullscreen { get; init; }

    public bool Dev { get; init; }

    public string? Sample { get; init; }

    /// <summary>
    /// Applied only with Dev; null keeps Utils.FORCE_MAP, while 0 replaces it.
    /// </summary>
    public int? ForceMap { get; init; }

    public int? ForceIron { get; init; }

    public int? ForceObstacle { get; init; }

    /// <summary>
    /// OR-ed into Utils.FORCE_KEY, so false never clears it.
    /// </summary>
    public bool ForceKey { get; init; }

    public int? Seed { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public bool Autoplay { get; init; }

    public string? Screenshot { get; init; }

    public int? ScreenshotFrame { get; init; }

    /// <summary>
    /// Printed after the store is saved; a ContentException skips it.
    /// </summary>
    public bool Stats { get; init; }

    /// <summary>How the window smooths the scene's edges (--antialias); null: the default.</summary>
    public Rendering.Antialiasing? Antialias { get; init; }

    /// <summary>Where the session is recorded (--record), or null.</summary>
    public string? Record { get; init; }

    /// <summary>The recording played back (--replay), or null.</summary>
    public string? Replay { get; init; }

    public bool Help { get; init; }
}
