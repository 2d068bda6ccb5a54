using System.Numerics;

namespace Crease.Desktop.Input;

/// <summary>
/// Which device is the game's pointer this frame: on a touch screen the first touch point, as a drag with a
/// finger (down while a finger is on the screen, always inside the window, and released where it was lifted, so a
/// tap on a button clicks it); otherwise the mouse.
/// </summary>
internal sealed class PointerSource
{
    private Vector2 _lastTouch;

    /// <summary>True from a finger's touch until the reading that lifts it.</summary>
    public bool IsTouching { get; private set; }

    /// <summary>The reading the pointer gate takes: position (window pixels, y down), down, inside the window.</summary>
    public (Vector2 Position, bool Down, bool Inside) Choose(int touchCount, Vector2 firstTouch, Vector2 mouse, bool mouseDown, bool mouseInside)
    {
        if (touchCount > 0)
        {
            IsTouching = true;
            _lastTouch = firstTouch;
            return (firstTouch, true, true);
        }

        if (IsTouching)
        {
            IsTouching = false;
            return (_lastTouch, false, true);
        }

        return (mouse, mouseDown, mouseInside);
    }
}
