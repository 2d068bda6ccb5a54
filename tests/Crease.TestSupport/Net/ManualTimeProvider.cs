/*
 * Keeps a list of timers and an elapsed time that starts at zero, both guarded by one lock.
 * Creating or changing a timer stores its due time as an absolute point on that clock and
 * completes the current Armed task. Advance moves the clock, picks the timers now due and runs
 * their callbacks on the calling thread. A test therefore awaits Armed first, then calls Advance.
 */
namespace Crease.TestSupport.Net;

/// <summary>
/// A clock that moves only when the test advances it; its timers fire inside <see cref="Advance"/>. It tells
/// when a timer is armed (given a finite due time), so a test can move it past a time-out that a background
/// thread has just started.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object _gate = new();
    private readonly List<ManualTimer> _timers = [];
    private TaskCompletionSource _armed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TimeSpan _elapsed;

    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero) + Elapsed;

    /// <summary>
    /// One timestamp unit is one tick, so GetTimestamp can return the elapsed ticks unscaled.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Elapsed.Ticks;

    public TimeSpan Elapsed
    {
        get
        {
            lock (_gate)
            {
                return _elapsed;
            }
        }
    }

    /// <summary>Completes at the next arming of any timer after the last <see cref="Advance"/>.</summary>
    public Task Armed
    {
        get
        {
            lock (_gate)
            {
                return _armed.Task;
            }
        }
    }

    public int ActiveTimers
    {
        get
        {
            lock (_gate)
            {
                return _timers.Count(t => t.Due is not null);
            }
        }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        lock (_gate)
        {
            _timers.Add(timer);
        }

        // Arms only once listed, so whoever Armed wakes finds the timer when calling Advance.
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        List<ManualTimer> due;
        lock (_gate)
        {
            _elapsed += by;
            // A disarmed timer has a null Due, which compares false here.
            due = _timers.Where(t => t.Due <= _elapsed).ToList();
            foreach (ManualTimer timer in due)
            {
                // A periodic timer fires once per Advance: due at 10 s with a 10 s period, a jump
                // to 35 s fires it once and leaves Due at 20 s.
                timer.Due = timer.Period is { } period ? timer.Due + period : null;
            }

            // Renewed before the callbacks run, so a timer they re-arm completes the new task.
            _armed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        // Outside the lock, so a callback may wait for another thread that uses this clock.
        foreach (ManualTimer timer in due)
        {
            timer.Fire();
        }
    }

    private sealed class ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public TimeSpan? Due { get; set; }

        public TimeSpan? Period { get; private set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            TaskCompletionSource? armed = null;
            lock (owner._gate)
            {
                // A zero due time still waits for the next Advance.
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : owner._elapsed + dueTime;
                Period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : period;
                if (Due is not null)
                {
                    armed = owner._armed;
                }
            }

            // Several timers can share one source, hence Try.
            armed?.TrySetResult();
            return true;
        }

        public void Dispose()
        {
            lock (owner._gate)
            {
                owner._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
