namespace Crease.Engine.Input;

/// <summary>
/// Hears every input the <see cref="InputSystem"/> takes in its stage, in the order it takes them: what a
/// recording of the session keeps. Called inside the input stage; an implementation must not allocate.
/// </summary>
public interface IInputJournal
{
    /// <summary>A pointer report taken from the queue.</summary>
    void OnPointer(in PointerEvent e);

    /// <summary>A key report taken from the queue.</summary>
    void OnKey(in KeyEvent e);

    /// <summary>The gamepad's reading of this frame, when it differs from the last one's.</summary>
    void OnGamepad(in GamepadState state);
}
