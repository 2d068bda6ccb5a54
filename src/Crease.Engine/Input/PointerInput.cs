using System.Numerics;

namespace Crease.Engine.Input;

/// <summary>
/// The pointer (the mouse, or one finger) as the backend reports it, in screen pixels with the origin at the
/// window's top left corner and y down. Reports are queued and take effect in the next frame's input stage,
/// where the <see cref="InputSystem"/> hands them to the UI and the gestures in the order they came.
/// </summary>
/// <remarks>
/// The backend calls <see cref="Feed"/> once per frame with the mouse's state (or the individual calls).
/// Tests drive it like a player: <c>Press(x, y)</c>, step, <c>MoveTo(x, y)</c>, step, <c>Release()</c>, or
/// <c>Tap(x, y)</c>. <see cref="Cancel"/> ends a press without a click (focus lost, the pointer left the
/// window): a drag ends as if released. Moves queued one after another are merged, as are wheel turns, and at
/// most <see cref="MaxQueued"/> reports wait; the properties describe the pointer after the last input stage.
/// </remarks>
public sealed class PointerInput
{
    /// <summary>
    /// The longest queue kept. Moves and wheel turns beyond it are dropped (only the position is kept); a press
    /// is dropped only when its release would not fit after it, and a release or cancel is never dropped, so a
    /// flood of reports never leaves a press held.
    /// </summary>
    public const int MaxQueued = 256;

    // Room kept for a press and the release that ends it.
    private const int StateRoom = 2;

    private List<PointerEvent> _queue = new(32);
    private List<PointerEvent> _processing = new(32);
    private Vector2 _fedPosition;
    private bool _fedDown;
    private bool _hasFed;

    /// <summary>The pointer's position after the last input stage (pixels, y down).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Whether the pointer was held down after the last input stage.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether a press arrived in the last input stage.</summary>
    public bool WasPressedThisFrame { get; private set; }

    /// <summary>Whether a release (or a cancel) arrived in the last input stage.</summary>
    public bool WasReleasedThisFrame { get; private set; }

    /// <summary>Wheel notches turned during the last input stage (positive: away from the player).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Number of reports waiting for the next input stage.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Where the queued reports leave the pointer (pixels, y down): the backend's latest position.</summary>
    public Vector2 LatestPosition => _fedPosition;

    /// <summary>Whether the queued reports leave the pointer held down.</summary>
    public bool LatestPressed => _fedDown;

    /// <summary>
    /// Reports the pointer's state for this frame, as the backend polls it: the position, whether the button (or
    /// finger) is down, and the wheel notches turned since the last call. Turns the difference from the last
    /// report into a move, a press or a release, in that order (a press lands where the pointer now is).
    /// </summary>
    public void Feed(float x, float y, bool isDown, float wheel = 0f)
    {
        var position = new Vector2(x, y);
        if (!_hasFed || position != _fedPosition)
        {
            MoveTo(x, y);
        }

        if (isDown && !_fedDown)
        {
            Press(x, y);
        }
        else if (!isDown && _fedDown)
        {
            Release(x, y);
        }

        if (wheel != 0f)
        {
            Scroll(wheel);
        }
    }

    /// <summary>Presses at (<paramref name="x"/>, <paramref name="y"/>); a press while already down releases the first one there.</summary>
    public void Press(float x, float y)
    {
        var position = new Vector2(x, y);
        if (_fedDown)
        {
            _queue.Add(new PointerEvent(PointerEventKind.Release, position, 0f));
            _fedDown = false;
        }

        _fedPosition = position;
        _hasFed = true;
        if (_queue.Count <= MaxQueued - StateRoom)
        {
            _queue.Add(new PointerEvent(PointerEventKind.Press, position, 0f));
            _fedDown = true;
        }
    }

    /// <summary>Presses at <paramref name="point"/>.</summary>
    public void Press(Vector2 point) => Press(point.X, point.Y);

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>), held or not.</summary>
    public void MoveTo(float x, float y)
    {
        var position = new Vector2(x, y);
        _hasFed = true;
        if (position == _fedPosition)
        {
            return;
        }

        _fedPosition = position;
        int last = _queue.Count - 1;
        if (last >= 0 && _queue[last].Kind == PointerEventKind.Move)
        {
            _queue[last] = new PointerEvent(PointerEventKind.Move, position, 0f);
            return;
        }

        Enqueue(new PointerEvent(PointerEventKind.Move, position, 0f));
    }

    /// <summary>Moves the pointer to <paramref name="point"/>.</summary>
    public void MoveTo(Vector2 point) => MoveTo(point.X, point.Y);

    /// <summary>Moves the pointer by a delta in pixels (y down) from its latest position.</summary>
    public void MoveBy(float dx, float dy) => MoveTo(_fedPosition.X + dx, _fedPosition.Y + dy);

    /// <summary>Releases where the pointer is; nothing when it is not down.</summary>
    public void Release() => Release(_fedPosition.X, _fedPosition.Y);

    /// <summary>Moves to (<paramref name="x"/>, <paramref name="y"/>) and releases there; nothing when it is not down.</summary>
    public void Release(float x, float y)
    {
        if (!_fedDown)
        {
            return;
        }

        MoveTo(x, y);
        _queue.Add(new PointerEvent(PointerEventKind.Release, new Vector2(x, y), 0f));
        _fedDown = false;
    }

    /// <summary>Moves to <paramref name="point"/> and releases there; nothing when the pointer is not down.</summary>
    public void Release(Vector2 point) => Release(point.X, point.Y);

    /// <summary>
    /// Ends the current press without a click, as when the window loses focus or the pointer leaves it: buttons
    /// do not click, scroll views and pans end as on a release. Nothing when the pointer is not down.
    /// </summary>
    public void Cancel()
    {
        if (!_fedDown)
        {
            return;
        }

        _queue.Add(new PointerEvent(PointerEventKind.Cancel, _fedPosition, 0f));
        _fedDown = false;
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> over where the pointer is (positive: away from the player, scrolls up).</summary>
    public void Scroll(float notches)
    {
        if (notches == 0f)
        {
            return;
        }

        int last = _queue.Count - 1;
        if (last >= 0 && _queue[last].Kind == PointerEventKind.Wheel)
        {
            _queue[last] = new PointerEvent(PointerEventKind.Wheel, _fedPosition, _queue[last].Wheel + notches);
            return;
        }

        Enqueue(new PointerEvent(PointerEventKind.Wheel, _fedPosition, notches));
    }

    /// <summary>A press and a release at the same point, both taking effect in the next frame (a click).</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>A tap at <paramref name="point"/>.</summary>
    public void Tap(Vector2 point) => Tap(point.X, point.Y);

    /// <summary>
    /// Queues <paramref name="e"/> exactly as given, for a recorded session played back: the reports were
    /// recorded as the input stage took them, so they go in without the merging and checks of a live feed.
    /// </summary>
    public void Inject(in PointerEvent e)
    {
        _queue.Add(e);
        _fedPosition = e.Position;
        _hasFed = true;
        if (e.Kind == PointerEventKind.Press)
        {
            _fedDown = true;
        }
        else if (e.Kind is PointerEventKind.Release or PointerEventKind.Cancel)
        {
            _fedDown = false;
        }
    }

    // Hands the queued reports to the input stage; reports added meanwhile wait for the next frame.
    internal List<PointerEvent> TakeQueue()
    {
        (_queue, _processing) = (_processing, _queue);
        _queue.Clear();
        WasPressedThisFrame = false;
        WasReleasedThisFrame = false;
        WheelDelta = 0f;
        return _processing;
    }

    internal void Apply(in PointerEvent e)
    {
        Position = e.Position;
        switch (e.Kind)
        {
            case PointerEventKind.Press:
                IsPressed = true;
                WasPressedThisFrame = true;
                break;
            case PointerEventKind.Release:
            case PointerEventKind.Cancel:
                IsPressed = false;
                WasReleasedThisFrame = true;
                break;
            case PointerEventKind.Wheel:
                WheelDelta += e.Wheel;
                break;
        }
    }

    // Moves and wheel turns; the last places are kept for a press and its release (those are added directly).
    private void Enqueue(PointerEvent e)
    {
        if (_queue.Count < MaxQueued - StateRoom)
        {
            _queue.Add(e);
        }
    }
}
