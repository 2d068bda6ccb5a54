using System.Diagnostics;

namespace Crease.Engine.Hosting;

/// <summary>
/// Steps a scene frame after frame, either from the real clock (the window) or at a fixed step (headless runs
/// and tests, which then give the same result every time). The host is the one place that reads the wall clock.
/// </summary>
public sealed class GameHost
{
    private readonly Stopwatch _watch = new();
    private long _lastTicks;

    /// <summary>Creates a host for <paramref name="scene"/>; a <paramref name="fixedStep"/> in seconds makes it deterministic.</summary>
    public GameHost(Scene scene, float? fixedStep = null)
    {
        if (fixedStep is { } step && !(step > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(fixedStep), step, "The fixed step must be positive.");
        }

        Scene = scene;
        FixedStep = fixedStep;
    }

    /// <summary>The scene being stepped.</summary>
    public Scene Scene { get; }

    /// <summary>The fixed frame time in seconds, or null to follow the real clock.</summary>
    public float? FixedStep { get; }

    /// <summary>Seconds that the last frame's <see cref="Scene.Step"/> took (work only, real time).</summary>
    public double LastFrameWorkSeconds { get; private set; }

    /// <summary>The elapsed time, in seconds, that the last frame was given (before the clock's cap): what a recording keeps.</summary>
    public float LastElapsed { get; private set; }

    /// <summary>Runs one frame: the elapsed time is the fixed step, or the real time since the previous frame.</summary>
    public void RunFrame()
    {
        long start = Start();
        Step(FixedStep ?? (float)((start - _lastTicks) / (double)Stopwatch.Frequency), start);
    }

    /// <summary>Runs one frame given <paramref name="elapsed"/> seconds (a recorded session's frame played back).</summary>
    public void RunFrame(float elapsed) => Step(elapsed, Start());

    private long Start()
    {
        if (!_watch.IsRunning)
        {
            _watch.Start();
            _lastTicks = _watch.ElapsedTicks;
        }

        return _watch.ElapsedTicks;
    }

    private void Step(float elapsed, long start)
    {
        _lastTicks = start;
        LastElapsed = elapsed;
        Scene.Step(elapsed);
        LastFrameWorkSeconds = (_watch.ElapsedTicks - start) / (double)Stopwatch.Frequency;
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
        }

        return condition();
    }
}
