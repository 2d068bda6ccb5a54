namespace Crease.Engine.Tweening;

/// <summary>
/// A tween of one value (float, 2D or 3D vector, rotation or colour) from its start to its end value. The
/// start is read from the property when the tween starts, after its delay, unless <see cref="From()"/> set
/// it. Values between are interpolated without clamping, so overshooting eases go past the end; rotations
/// turn the shortest way. The last frame sets the end value exactly.
/// </summary>
/// <typeparam name="T">The value type; only the types of the <see cref="Tween.To(object?, SceneObject, Func{float}, Action{float}, float, float)"/> overloads exist.</typeparam>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private static readonly IValueMath<T> _math = (IValueMath<T>)(object)ValueMath.Instance;

    private readonly Func<T>? _get;
    private readonly Action<T>? _set;

    // Accessors that take the target as state, so that the transform helpers allocate no closures.
    private readonly object? _state;
    private readonly Func<object, T>? _getWithState;
    private readonly Action<object, T>? _setWithState;

    private T _start;
    private T _end;
    private bool _startFixed;

    internal Tweener(object? target, SceneObject owner, Func<T> get, Action<T> set, T end, float duration)
        : base(target, owner, duration, Easing.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _end = end;
    }

    internal Tweener(object? target, SceneObject owner, object state, Func<object, T> get, Action<object, T> set, T end, float duration)
        : base(target, owner, duration, Easing.DefaultEase)
    {
        _state = state;
        _getWithState = get;
        _setWithState = set;
        _end = end;
    }

    /// <summary>The value at the start of each loop (known once the tween has started, or after <see cref="From()"/>).</summary>
    public T StartValue => _start;

    /// <summary>The value at the end of each loop (for a relative tween, resolved when it starts).</summary>
    public T EndValue => _end;

    /// <summary>True when the end value is an offset from the start (see <see cref="SetRelative"/>).</summary>
    public bool IsRelative { get; private set; }

    /// <summary>
    /// Makes the end value an offset added to the start value when the tween starts (a rotation turns further
    /// by it, about the object's own axes). Call it before <see cref="From()"/>; it has no effect once started.
    /// </summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        IsRelative = relative;
        return this;
    }

    /// <summary>
    /// Plays backwards: the value jumps now to the end value given at creation and the tween goes to the value
    /// the property has now.
    /// </summary>
    public Tweener<T> From()
    {
        ThrowIfStarted();
        T now = Read();
        T from = IsRelative ? _math.Add(now, _end) : _end;
        _end = now;
        return FixStart(from);
    }

    /// <summary>The value jumps now to <paramref name="from"/> (relative: the current value plus it), where the tween starts.</summary>
    public Tweener<T> From(T from)
    {
        ThrowIfStarted();
        if (IsRelative)
        {
            T now = Read();
            from = _math.Add(now, from);
            _end = _math.Add(now, _end);
        }

        return FixStart(from);
    }

    /// <summary>
    /// Plays the tween again, from the property's value when it starts (after its delay) to
    /// <paramref name="end"/> in <paramref name="duration"/> seconds, keeping its ease, delay, loops and
    /// callbacks. It may be playing, completed or killed: an ended tween goes back to its scene's system and,
    /// like a new one, first advances in the next frame. An object that animates the same property again and
    /// again (an iron landing and lifting) keeps one tween this way instead of making one each time, so the
    /// animation allocates nothing. A tween whose owner is destroyed stays ended; a tween inside a sequence
    /// cannot be restarted on its own.
    /// </summary>
    public Tweener<T> Restart(T end, float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be 0 or more seconds.");
        }

        ThrowIfNested();
        _end = end;
        Duration = duration;
        _startFixed = false;
        Rearm();
        return this;
    }

    private protected override void Startup()
    {
        if (_startFixed)
        {
            return;
        }

        _start = Read();
        if (IsRelative)
        {
            _end = _math.Add(_start, _end);
        }
    }

    private protected override void Render(float p, long loop)
    {
        float e = EaseAt(p);
        T value = e == 0f ? _start : e == 1f ? _end : _math.Lerp(_start, _end, e);
        Write(value);
    }

    private Tweener<T> FixStart(T from)
    {
        _start = from;
        _startFixed = true;
        Write(from);
        return this;
    }

    private void ThrowIfStarted()
    {
        if (Started)
        {
            throw new InvalidOperationException("From must be set before the tween starts.");
        }
    }

    private T Read() => _get is not null ? _get() : _getWithState!(_state!);

    private void Write(T value)
    {
        if (_set is not null)
        {
            _set(value);
        }
        else
        {
            _setWithState!(_state!, value);
        }
    }
}
