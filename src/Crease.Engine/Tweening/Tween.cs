using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Timing;

namespace Crease.Engine.Tweening;

/// <summary>
/// An animation over time: a value tween (<see cref="Tweener{T}"/>), a shake or punch, or a
/// <see cref="TweenSequence"/>. A tween is created playing and is advanced by its scene's
/// <see cref="TweenSystem"/> once per frame, at the frame's tween stage, starting with the frame after the one
/// it was created in (like every timed behaviour of the engine, a tween made at time T ends at T + delay +
/// duration). It waits its delay once, then plays its loops, then runs its completion and ends. It ends
/// without completion when killed or when its owner object is destroyed. It keeps playing while its owner
/// is inactive.
/// </summary>
/// <remarks>
/// Settings are chained after creation through <see cref="TweenSettings"/>:
/// <c>transform.MoveTo(p, 0.5f).SetEase(Ease.InCubic).OnComplete(Arrived)</c>. Start values are read when
/// the tween starts, at its first advance after the delay (so a tween paused before then reads them when
/// resumed); <see cref="Tweener{T}.From(T)"/> fixes the start at once. A tween is also something a
/// component's sequence can wait on: <c>yield return tween</c> resumes once it has completed or been killed.
/// </remarks>
public abstract class Tween : IWaitCondition
{
    // Tolerance on times, so that a fixed step adds up to whole durations.
    private protected const double Epsilon = 1e-6;

    private TweenSystem? _system;
    private bool _active = true;
    private bool _paused;
    private float _easeParameter = float.NaN;
    private float _periodSeconds;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Tween(object? target, SceneObject owner, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be 0 or more seconds.");
        }

        Target = target;
        Owner = owner;
        Duration = duration;
        Ease = ease;
    }

    /// <summary>The object the tween animates: the key of <see cref="Tweens.Kill"/>, <see cref="Tweens.Pause"/> and <see cref="Tweens.Play"/>. May be null.</summary>
    public object? Target { get; private set; }

    /// <summary>The object the tween belongs to: the tween ends, without completion, when it is destroyed.</summary>
    public SceneObject Owner { get; }

    /// <summary>Seconds of one loop (for a sequence, the length of its timeline).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited once before the first loop.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops, −1 for endless.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How the loops after the first play.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>The easing curve of each loop.</summary>
    public Ease Ease { get; private set; }

    /// <summary>True when the tween follows unscaled time (it ignores the clock's time scale).</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>True until the tween has completed, been killed or lost its owner (a tween in a sequence: while the sequence is).</summary>
    public bool IsActive => Parent is null ? _active : Parent.IsActive;

    /// <summary>True while active and not paused.</summary>
    public bool IsPlaying => Parent is null ? _active && !_paused : Parent.IsPlaying;

    /// <summary>True once the tween has played to its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => (float)Time;

    /// <inheritdoc/>
    /// <remarks>A waiting sequence resumes when the tween is over, also when it was killed without completion.</remarks>
    bool IWaitCondition.IsComplete => IsComplete || !IsActive;

    // The frame in which the tween was created; it first advances in the next one.
    internal long CreatedFrame { get; set; }

    // Position on the tween's own timeline, in seconds, delay included.
    internal double Time { get; private set; }

    internal bool Started { get; private set; }

    // The sequence that controls this tween, or null for a tween the system advances.
    internal TweenSequence? Parent { get; set; }

    // True while the tween is in its system's list (an ended tween stays there until the next compaction).
    internal bool Listed { get; set; }

    internal bool IsPaused => _paused;

    // The length of the whole timeline: delay and every loop.
    internal double FullDuration => Duration <= 0f ? Delay : Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    /// <summary>
    /// A tween of a float from its value when the tween starts to <paramref name="end"/>, read and written
    /// through <paramref name="get"/> and <paramref name="set"/> (a light's intensity, an alpha:
    /// <c>Tween.To(image, image.SceneObject, () =&gt; image.Color.a, a =&gt; image.Color = image.Color.WithAlpha(a), 1f, 0.3f)</c>).
    /// </summary>
    public static Tweener<float> To(object? target, SceneObject owner, Func<float> get, Action<float> set, float end, float duration) =>
        Register(new Tweener<float>(target, owner, get, set, end, duration));

    /// <summary>A tween of a 2D vector (a UI anchored position) to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> To(object? target, SceneObject owner, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Register(new Tweener<Vector2>(target, owner, get, set, end, duration));

    /// <summary>A tween of a 3D vector to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> To(object? target, SceneObject owner, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Register(new Tweener<Vector3>(target, owner, get, set, end, duration));

    /// <summary>A tween of a rotation to <paramref name="end"/>, the shortest way (spherical interpolation).</summary>
    public static Tweener<Quaternion> To(object? target, SceneObject owner, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Register(new Tweener<Quaternion>(target, owner, get, set, end, duration));

    /// <summary>A tween of a colour to <paramref name="end"/>, channel by channel.</summary>
    public static Tweener<Color> To(object? target, SceneObject owner, Func<Color> get, Action<Color> set, Color end, float duration) =>
        Register(new Tweener<Color>(target, owner, get, set, end, duration));

    /// <summary>
    /// An empty sequence owned by <paramref name="owner"/>, to be filled with
    /// <see cref="TweenSequence.Append"/> and friends in the frame it is created. It has no target unless
    /// given one with <see cref="TweenSettings.SetTarget{T}"/>.
    /// </summary>
    public static TweenSequence Sequence(SceneObject owner) => Register(new TweenSequence(owner));

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value (an endless tween: the
    /// end of the loop under way) and runs its completion; without, it stops where it is and its completion
    /// never runs. Killing an inactive tween does nothing; a tween in a sequence is controlled by the sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested();
        if (!_active)
        {
            return;
        }

        if (complete)
        {
            CompleteNow();
        }

        Deactivate();
    }

    /// <summary>Stops advancing the tween (its delay included) until <see cref="Play"/>.</summary>
    public void Pause()
    {
        ThrowIfNested();
        _paused = true;
    }

    /// <summary>Resumes a paused tween from where it was.</summary>
    public void Play()
    {
        ThrowIfNested();
        _paused = false;
    }

    internal static T Register<T>(T tween)
        where T : Tween
    {
        Tweens.For(tween.Owner.Scene).Add(tween);
        return tween;
    }

    internal void Attach(TweenSystem system, long frame)
    {
        _system = system;
        CreatedFrame = frame;
    }

    // Plays again from the beginning with the settings it has: ended tweens go back to their system.
    private protected void Rearm()
    {
        ThrowIfNested();
        if (_system is null || Owner.IsDestroyed)
        {
            // Nothing of a removed object animates.
            return;
        }

        Time = 0;
        Started = false;
        IsComplete = false;
        _paused = false;
        _active = true;
        if (Listed)
        {
            CreatedFrame = _system.Scene.Clock.FrameCount;
        }
        else
        {
            _system.Add(this);
        }
    }

    internal void Deactivate()
    {
        if (_active)
        {
            _active = false;
            _system?.MarkDirty();
        }
    }

    internal void Advance(float deltaTime) => Goto(Time + deltaTime);

    // True when destroying the object ends this tween.
    internal virtual bool DependsOn(SceneObject sceneObject) => ReferenceEquals(Owner, sceneObject);

    // Moves to an absolute position on the tween's timeline, rendering the value there and running the callbacks passed.
    internal void Goto(double time)
    {
        Time = time;
        if (!Started)
        {
            if (time + Epsilon < Delay)
            {
                return;
            }

            Started = true;
            Startup();
            _onStart?.Invoke();
            if (!IsActive)
            {
                return;
            }
        }

        double t = Math.Max(0.0, time - Delay);
        if (Duration <= 0f)
        {
            RenderLoop(Math.Max(Loops, 1) - 1, 1f, end: true);
            return;
        }

        if (Loops > 0 && t + Epsilon >= (double)Duration * Loops)
        {
            RenderLoop(Loops - 1, 1f, end: true);
            return;
        }

        double loop = Math.Floor((t + Epsilon) / Duration);
        float p = (float)Math.Clamp((t - (loop * Duration)) / Duration, 0.0, 1.0);
        RenderLoop((long)loop, p, end: false);
    }

    // Jumps to the end: of the last loop, or of the loop under way for an endless tween.
    internal void CompleteNow()
    {
        if (Loops > 0 || Duration <= 0f)
        {
            Goto(FullDuration);
            return;
        }

        if (!Started)
        {
            Goto(Delay);
            if (!IsActive)
            {
                return;
            }
        }

        long loop = (long)Math.Floor((Math.Max(0.0, Time - Delay) + Epsilon) / Duration);
        Time = Delay + ((loop + 1) * (double)Duration);
        RenderLoop(loop, 1f, end: true);
    }

    internal void ConfigureEase(Ease ease, float overshootOrAmplitude, float periodSeconds)
    {
        Ease = ease;
        _easeParameter = overshootOrAmplitude;
        _periodSeconds = periodSeconds;
    }

    internal void ConfigureDelay(float seconds)
    {
        ThrowIfNested();
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more seconds.");
        }

        Delay = seconds;
    }

    internal void ConfigureLoops(int loops, LoopType loopType)
    {
        ThrowIfNested();
        if (loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a count of at least 1, or -1 for endless.");
        }

        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
    }

    internal void ConfigureUnscaled(bool unscaled)
    {
        ThrowIfNested();
        IsUnscaled = unscaled;
    }

    internal void ConfigureTarget(object? target) => Target = target;

    internal void ConfigureOnStart(Action? action) => _onStart = action;

    internal void ConfigureOnUpdate(Action? action) => _onUpdate = action;

    internal void ConfigureOnComplete(Action? action) => _onComplete = action;

    // Reads the start values, once, when the delay is over.
    private protected abstract void Startup();

    // Shows the tween at linear progress p of the pass (already mirrored for backward yoyo passes).
    private protected abstract void Render(float p, long loop);

    // The tween's ease at p, with its overshoot, amplitude and period.
    private protected float EaseAt(float p)
    {
        float period = _periodSeconds > 0f && Duration > 0f ? _periodSeconds / Duration : 0f;
        return Easing.Evaluate(Ease, p, _easeParameter, period);
    }

    private protected void ThrowIfNested()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("This tween plays inside a sequence; control the sequence instead.");
        }
    }

    private void RenderLoop(long loop, float p, bool end)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            p = 1f - p;
        }

        Render(p, loop);
        if (!IsActive)
        {
            return;
        }

        _onUpdate?.Invoke();
        if (!IsActive)
        {
            return;
        }

        if (!end)
        {
            IsComplete = false;
            return;
        }

        if (IsComplete)
        {
            return;
        }

        // A finished tween is over before its completion runs, so the callback may start the next one on the same target.
        IsComplete = true;
        if (Parent is null)
        {
            Deactivate();
        }

        _onComplete?.Invoke();
    }
}
