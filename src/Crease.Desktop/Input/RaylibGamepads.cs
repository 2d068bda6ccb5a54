using Raylib_cs;

namespace Crease.Desktop.Input;

/// <summary>raylib's gamepads; raylib looks for them again every frame, so one plugged in later shows up here.</summary>
internal sealed class RaylibGamepads : IGamepadDevices
{
    public int Count => 4;

    public bool IsAvailable(int index) => Raylib.IsGamepadAvailable(index);

    public string Name(int index) => Raylib.GetGamepadName_(index);

    public bool IsDown(int index, GamepadButton button) => Raylib.IsGamepadButtonDown(index, button);

    public float Axis(int index, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(index, axis);
}
