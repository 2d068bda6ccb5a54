namespace Crease.Engine.Input;

/// <summary>The gamepad buttons the engine's input layer knows, as flags (Xbox names: A below, B right).</summary>
[Flags]
public enum GamepadButtons
{
    /// <summary>No button.</summary>
    None = 0,

    /// <summary>The lower face button: presses the focused button, or holds the iron down.</summary>
    A = 1,

    /// <summary>The right face button: closes the open popup or menu.</summary>
    B = 2,

    /// <summary>D-pad up: moves the focus.</summary>
    DPadUp = 4,

    /// <summary>D-pad down.</summary>
    DPadDown = 8,

    /// <summary>D-pad left.</summary>
    DPadLeft = 16,

    /// <summary>D-pad right.</summary>
    DPadRight = 32,
}
