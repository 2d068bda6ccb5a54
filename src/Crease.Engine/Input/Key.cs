namespace Crease.Engine.Input;

/// <summary>The keys the engine's input layer knows: steering, the button focus, pressing and closing.</summary>
public enum Key
{
    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>W, steers up as the up arrow does.</summary>
    W,

    /// <summary>A, steers left.</summary>
    A,

    /// <summary>S, steers down.</summary>
    S,

    /// <summary>D, steers right.</summary>
    D,

    /// <summary>Holds the iron down; presses the focused button while the focus ring shows.</summary>
    Space,

    /// <summary>Presses the focused button.</summary>
    Enter,

    /// <summary>Moves the focus to the next button (with Shift: the previous one).</summary>
    Tab,

    /// <summary>Either Shift key.</summary>
    Shift,

    /// <summary>Closes the open popup or menu.</summary>
    Escape,
}
