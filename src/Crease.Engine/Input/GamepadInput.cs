namespace Crease.Engine.Input;

/// <summary>
/// The gamepad as the backend polls it once per frame with <see cref="Feed"/>. The reading takes effect in the
/// next frame's input stage, where the <see cref="InputSystem"/> compares it with the one before: buttons that
/// went down press, the stick steers, the trigger holds the iron down.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>The reading the next input stage takes.</summary>
    public GamepadState Latest { get; private set; }

    /// <summary>The reading of the last input stage.</summary>
    public GamepadState State { get; private set; }

    /// <summary>The reading of the input stage before the last one.</summary>
    public GamepadState Previous { get; private set; }

    /// <summary>Whether <paramref name="button"/> went down in the last input stage.</summary>
    public bool WasPressed(GamepadButtons button) => State.IsDown(button) && !Previous.IsDown(button);

    /// <summary>Reports this frame's reading (a disconnected pad reads as nothing held).</summary>
    public void Feed(in GamepadState state) => Latest = state.Connected ? state : default;

    internal void Take()
    {
        Previous = State;
        State = Latest;
    }
}
