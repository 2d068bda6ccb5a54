using System.Numerics;

namespace Crease.Engine.Input;

/// <summary>
/// Recognises a pan: a press that moves. Once the pointer has moved <see cref="MovementThreshold"/> pixels from
/// where it was pressed (at once, on the press, with the default threshold of 0) the gesture goes
/// <see cref="GestureState.Began"/>, then <see cref="GestureState.Changed"/> on every move with
/// <see cref="DeltaPosition"/> the movement since the previous update, and <see cref="GestureState.Ended"/> on
/// release (or when the press is cancelled). <see cref="StateUpdated"/> runs at each of these, inside the
/// frame's input stage.
/// </summary>
/// <remarks>
/// Register the recogniser with <see cref="InputSystem.AddGesture"/>. It sees only presses that do not belong
/// to the UI. Given an owner object it is ignored while that object is inactive (a pan under way stops
/// silently, without <see cref="GestureState.Ended"/>), and removed when the object is destroyed.
/// </remarks>
public sealed class PanGestureRecognizer
{
    private bool _tracking;
    private bool _enabled = true;
    private Vector2 _last;

    /// <summary>Creates a recogniser, optionally tied to an owner object.</summary>
    public PanGestureRecognizer(SceneObject? owner = null)
    {
        Owner = owner;
    }

    /// <summary>The object whose activity gates the recogniser, or null.</summary>
    public SceneObject? Owner { get; }

    /// <summary>How far, in screen pixels, the pointer must move from the press before the pan begins (0: it begins on the press).</summary>
    public float MovementThreshold { get; set; }

    /// <summary>Whether the recogniser takes new presses; switching it off stops a pan under way silently.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                Reset();
            }
        }
    }

    /// <summary>The state of the last update.</summary>
    public GestureState State { get; private set; }

    /// <summary>The pointer's movement since the previous update, in screen pixels with x rightwards and y upwards (zero on Began and Ended).</summary>
    public Vector2 DeltaPosition { get; private set; }

    /// <summary>The pointer's position at the last update, in screen pixels with y down.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Where the press that started the gesture landed, in screen pixels with y down.</summary>
    public Vector2 StartScreenPosition { get; private set; }

    /// <summary>True from Began until Ended.</summary>
    public bool IsActive => State is GestureState.Began or GestureState.Changed;

    /// <summary>Runs on every state update (Began, each Changed, Ended), with the recogniser as argument.</summary>
    public event Action<PanGestureRecognizer>? StateUpdated;

    private bool CanRecognise => Enabled && (Owner is null || Owner.ActiveInHierarchy);

    internal void Press(Vector2 position)
    {
        _tracking = false;
        State = GestureState.Possible;
        DeltaPosition = Vector2.Zero;
        if (!CanRecognise)
        {
            return;
        }

        _tracking = true;
        StartScreenPosition = position;
        ScreenPosition = position;
        _last = position;
        if (MovementThreshold <= 0f)
        {
            Update(GestureState.Began, Vector2.Zero);
        }
    }

    internal void Move(Vector2 position)
    {
        if (!_tracking)
        {
            return;
        }

        if (!CanRecognise)
        {
            Reset();
            return;
        }

        ScreenPosition = position;
        if (State == GestureState.Possible)
        {
            if (Vector2.Distance(position, StartScreenPosition) < MovementThreshold || position == StartScreenPosition)
            {
                return;
            }

            Update(GestureState.Began, Vector2.Zero);
            if (!_tracking)
            {
                return;
            }
        }

        Vector2 moved = position - _last;
        if (moved == Vector2.Zero)
        {
            return;
        }

        _last = position;
        Update(GestureState.Changed, new Vector2(moved.X, 0f - moved.Y));
    }

    internal void Release(Vector2 position)
    {
        if (!_tracking)
        {
            return;
        }

        if (IsActive && CanRecognise)
        {
            Move(position);
        }

        End();
    }

    internal void Cancel() => End();

    internal void Reset()
    {
        _tracking = false;
        State = GestureState.Possible;
        DeltaPosition = Vector2.Zero;
    }

    private void End()
    {
        if (!_tracking)
        {
            return;
        }

        bool wasActive = IsActive;
        _tracking = false;
        if (wasActive && CanRecognise)
        {
            Update(GestureState.Ended, Vector2.Zero);
        }
        else
        {
            State = GestureState.Possible;
        }
    }

    private void Update(GestureState state, Vector2 delta)
    {
        State = state;
        DeltaPosition = delta;
        StateUpdated?.Invoke(this);
    }
}
