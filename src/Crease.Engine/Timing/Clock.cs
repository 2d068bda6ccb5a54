namespace Crease.Engine.Timing;

/// <summary>
/// The engine's clock: the only source of time for components, timed calls, sequences and tweens.
/// The host feeds it the real (or fixed) elapsed time once per frame; nothing else reads the wall clock,
/// so a headless run stepped at a fixed step gives the same result every time.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest frame the game ever sees, in seconds: a stall (a debugger, a slow disk) is cut to this.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (after the cap and the time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame (after the cap, before the time scale).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the first frame, in seconds, kept in double precision to avoid drift.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Unscaled time since the first frame, in seconds.</summary>
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Scaled game time in seconds.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Unscaled time in seconds.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Number of frames advanced so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier from real to game time; 0 freezes game time (unscaled time goes on). Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            }

            _timeScale = value;
        }
    }

    /// <summary>
    /// Starts a new frame: caps <paramref name="realElapsed"/> at <see cref="MaxDeltaTime"/> (a negative or
    /// non-finite reading counts as 0), then advances game and unscaled time.
    /// </summary>
    public void Advance(float realElapsed)
    {
        if (!float.IsFinite(realElapsed) || realElapsed < 0f)
        {
            realElapsed = 0f;
        }

        UnscaledDeltaTime = MathF.Min(realElapsed, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTimeAsDouble += UnscaledDeltaTime;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}
