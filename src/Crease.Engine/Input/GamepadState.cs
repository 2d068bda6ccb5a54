using System.Numerics;

namespace Crease.Engine.Input;

/// <summary>
/// One reading of the gamepad: whether one is connected, the buttons held, the left stick (x right, y up, each
/// in [−1, 1]) and the right trigger (0 released to 1 fully pulled).
/// </summary>
public readonly record struct GamepadState(bool Connected, GamepadButtons Buttons, Vector2 LeftStick, float RightTrigger)
{
    /// <summary>Whether every button of <paramref name="buttons"/> is held.</summary>
    public bool IsDown(GamepadButtons buttons) => (Buttons & buttons) == buttons;
}
