namespace Crease.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks that plays as one tween (create it with
/// <see cref="Tween.Sequence"/>). Tweens put in it are controlled by it alone: the system no longer advances
/// them, killing, pausing or resuming goes through the sequence, and the target-keyed calls of
/// <see cref="Tweens"/> find the sequence by its own target, not the tweens inside. Build it in the frame it is created,
/// before it starts; each nested tween reads its start value when the playhead reaches it. A sequence eases
/// its playhead linearly unless given an ease, and loops like any tween; a nested tween's completion (and a
/// callback) runs each time the playhead passes it going forward.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _lastStart;
    private double _playhead;
    private long _renderedLoop = -1;

    internal TweenSequence(SceneObject owner)
        : base(null, owner, 0f, Ease.Linear)
    {
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start of the last thing added, so that both play together.</summary>
    public TweenSequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds from the start of the timeline.</summary>
    public TweenSequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen(time);
        if (ReferenceEquals(tween, this))
        {
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("An endless tween cannot play inside a sequence.", nameof(tween));
        }

        if (!ReferenceEquals(tween.Owner.Scene, Owner.Scene))
        {
            throw new ArgumentException("The tween belongs to another scene.", nameof(tween));
        }

        if (tween.Parent is not null || !tween.IsActive || tween.Started || tween.Time > 0.0)
        {
            throw new InvalidOperationException("Only a new tween that has not played and is in no other sequence can join a sequence.");
        }

        tween.Parent = this;
        Tweens.For(Owner.Scene).MarkDirty();
        Add(new Entry(time, tween.FullDuration, tween, null));
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of waiting at the end of the timeline.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        CheckOpen(seconds);
        _lastStart = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Adds a call of <paramref name="callback"/> at the end of the timeline (as it is now).</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a call of <paramref name="callback"/> at <paramref name="time"/> seconds from the start.</summary>
    public TweenSequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen(time);
        Add(new Entry(time, 0.0, null, callback));
        return this;
    }

    internal override bool DependsOn(SceneObject sceneObject)
    {
        if (base.DependsOn(sceneObject))
        {
            return true;
        }

        foreach (Entry e in _entries)
        {
            if (e.Tween is not null && e.Tween.DependsOn(sceneObject))
            {
                return true;
            }
        }

        return false;
    }

    private protected override void Startup()
    {
    }

    private protected override void Render(float p, long loop)
    {
        double target = Duration * (double)EaseAt(p);
        if (_renderedLoop >= 0 && loop != _renderedLoop)
        {
            // Close the pass under way before the next one begins.
            bool backward = LoopType == LoopType.Yoyo && (_renderedLoop & 1) == 1;
            MoveTo(backward ? 0.0 : Duration);
            if (!IsActive)
            {
                return;
            }

            if (LoopType == LoopType.Restart)
            {
                Rewind();
                if (!IsActive)
                {
                    return;
                }
            }
        }

        _renderedLoop = loop;
        MoveTo(target);
    }

    private void Add(Entry entry)
    {
        _entries.Add(entry);
        _lastStart = (float)entry.Start;
        Duration = (float)Math.Max(Duration, entry.Start + entry.Length);
    }

    private void CheckOpen(float time)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "Times in a sequence are 0 or more seconds.");
        }

        if (Parent is not null || !IsActive || Started || Time > 0.0)
        {
            throw new InvalidOperationException("A sequence can only be built before it starts playing.");
        }
    }

    // Moves the playhead within the current pass, updating what it crosses: forward in timeline order,
    // backward in reverse order, so that the earliest tween on a property wins at the start.
    private void MoveTo(double target)
    {
        if (target >= _playhead)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                Entry e = _entries[i];
                if (target + Epsilon < e.Start)
                {
                    continue;
                }

                if (e.Tween is null)
                {
                    if (!e.Touched)
                    {
                        e.Touched = true;
                        e.Callback!();
                    }
                }
                else
                {
                    double local = Math.Clamp(target - e.Start, 0.0, e.Length);
                    if (e.Touched && local == e.Tween.Time)
                    {
                        continue;
                    }

                    e.Touched = true;
                    e.Tween.Goto(local);
                }

                if (!IsActive)
                {
                    return;
                }
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                Entry e = _entries[i];
                if (!e.Touched)
                {
                    continue;
                }

                if (e.Tween is null)
                {
                    // Re-armed for the next forward pass once the playhead is back before it (or at the very start).
                    if (target + Epsilon < e.Start || target <= 0.0)
                    {
                        e.Touched = false;
                    }

                    continue;
                }

                double local = Math.Clamp(target - e.Start, 0.0, e.Length);
                if (local != e.Tween.Time)
                {
                    e.Tween.Goto(local);
                    if (!IsActive)
                    {
                        return;
                    }
                }
            }
        }

        _playhead = target;
    }

    // Back to the start of the timeline for a restarted loop: every tween shows its start value again.
    private void Rewind()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (e.Touched && e.Tween is not null)
            {
                e.Tween.Goto(0.0);
                if (!IsActive)
                {
                    return;
                }
            }

            e.Touched = false;
        }

        _playhead = 0.0;
    }

    private sealed class Entry(double start, double length, Tween? tween, Action? callback)
    {
        public double Start { get; } = start;

        public double Length { get; } = length;

        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        // Reached by the playhead in the current pass (a callback: already called in it).
        public bool Touched { get; set; }
    }
}
