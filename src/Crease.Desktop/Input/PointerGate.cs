using System.Numerics;
using Crease.Engine.Input;

namespace Crease.Desktop.Input;

/// <summary>
/// Turns raw mouse readings into what the game is told, frame by frame. A drag ends (cancelled where the
/// pointer left the window, or where it last was when the window loses focus) when the window loses focus or
/// the pointer leaves the window while pressed, and the button
/// then counts as up until it is really released, so the drag never resumes by itself. A button already held
/// at the first reading (the press that launched the game, or a press while the window opened) is ignored the
/// same way; the first reading only sets the position, so no jump from the corner is ever reported.
/// </summary>
internal sealed class PointerGate
{
    private bool _started;
    private bool _down;
    private bool _held;
    private Vector2 _position;

    /// <summary>Where the game's pointer is, in window pixels (y down).</summary>
    public Vector2 Position => _position;

    /// <summary>Whether the game's pointer is pressed.</summary>
    public bool Down => _down;

    /// <summary>True in the frame a drag was cut short by focus loss or by the pointer leaving the window.</summary>
    public bool Cancelled { get; private set; }

    /// <summary>Takes one frame's reading: position (window pixels, y down), button, pointer inside the window, window focused.</summary>
    public void Read(Vector2 position, bool buttonDown, bool insideWindow, bool focused)
    {
        Cancelled = false;
        if (!_started)
        {
            _started = true;
            _position = position;
            _held = buttonDown;
            return;
        }

        if (_held)
        {
            // Waiting for the real release of a button that no longer counts.
            _held = buttonDown;
            if (insideWindow && focused)
            {
                _position = position;
            }

            return;
        }

        if (_down && (!focused || !insideWindow))
        {
            // Leaving the window, the drag ends where the pointer went (a slider flung past the edge reaches its
            // end); on a focus loss the reading may be stale, so it ends at the last point.
            if (focused)
            {
                _position = position;
            }

            _down = false;
            _held = buttonDown;
            Cancelled = true;
            return;
        }

        if (!focused)
        {
            return;
        }

        _position = position;
        if (buttonDown && !_down && !insideWindow)
        {
            // A press outside the window belongs to another window.
            _held = true;
            return;
        }

        _down = buttonDown;
    }

    /// <summary>
    /// Takes one frame's reading (as <see cref="Read"/>) and reports it to <paramref name="pointer"/>: a drag cut
    /// short as a cancel, anything else as the game's position, button and the wheel's notches.
    /// </summary>
    public void Feed(PointerInput pointer, Vector2 position, bool buttonDown, bool insideWindow, bool focused, float wheel)
    {
        Read(position, buttonDown, insideWindow, focused);
        if (Cancelled)
        {
            // The drag reaches the point it ended at before it is cut.
            pointer.MoveTo(_position);
            pointer.Cancel();
            return;
        }

        pointer.Feed(_position.X, _position.Y, _down, wheel);
    }

    /// <summary>
    /// Takes one frame's readings when the button changed several times since the last frame: the button's state
    /// after each change, in order (<paramref name="buttonChanges"/>, empty when it did not change), so that a
    /// press and its release in one frame still reach the game as a press and a release (a whole click).
    /// </summary>
    public void Feed(PointerInput pointer, Vector2 position, IReadOnlyList<bool> buttonChanges, bool buttonDown, bool insideWindow, bool focused, float wheel)
    {
        int count = buttonChanges.Count;
        for (int i = 0; i < count - 1; i++)
        {
            Feed(pointer, position, buttonChanges[i], insideWindow, focused, 0f);
        }

        Feed(pointer, position, count > 0 ? buttonChanges[count - 1] : buttonDown, insideWindow, focused, wheel);
    }
}
