using System.Collections;
using Crease.Engine.Timing;

namespace Crease.Engine;

/// <summary>
/// A running iterator owned by a component (see <see cref="Component.StartSequence"/>). It advances only while
/// the owner's object is active, and ends silently when that object is deactivated or destroyed. A finished
/// or stopped sequence is complete, so another sequence can yield it to wait for it.
/// </summary>
public sealed class Sequence : IWaitCondition
{
    // Small tolerance so a wait of 1 s at a fixed step of 1/60 s resumes at frame 60, not 61.
    private const double Epsilon = 1e-6;

    private readonly Stack<IEnumerator> _stack = new(2);
    private object? _wait;
    private double _resumeAt;
    private bool _scaled;
    private long _yieldFrame;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    /// <summary>The component that owns the sequence.</summary>
    public Component Owner { get; }

    /// <summary>True until the iterator has finished or the sequence was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <inheritdoc/>
    public bool IsComplete => !IsRunning;

    internal void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
    }

    // Runs the iterator until it yields a wait or ends. Returns false once finished.
    internal void Advance(Clock clock)
    {
        while (IsRunning)
        {
            IEnumerator top = _stack.Peek();
            bool more = top.MoveNext();

            // The step may have deactivated or destroyed its own owner, which stopped the sequence.
            if (!IsRunning)
            {
                return;
            }

            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                }

                continue;
            }

            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            _yieldFrame = clock.FrameCount;
            _wait = current;
            if (current is Wait.Timed timed)
            {
                _scaled = timed.Scaled;
                _resumeAt = (timed.Scaled ? clock.TimeAsDouble : clock.UnscaledTimeAsDouble) + timed.Duration;
            }

            return;
        }
    }

    internal bool IsReady(Clock clock)
    {
        if (!IsRunning || clock.FrameCount <= _yieldFrame)
        {
            return false;
        }

        return _wait switch
        {
            Wait.Timed => (_scaled ? clock.TimeAsDouble : clock.UnscaledTimeAsDouble) + Epsilon >= _resumeAt,
            Wait.Condition condition => condition.Predicate(),
            IWaitCondition awaited => awaited.IsComplete,
            _ => true,
        };
    }
}
