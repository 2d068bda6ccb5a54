using Raylib_cs;

namespace Crease.Desktop.Input;

/// <summary>The gamepads as raylib polls them (by index); tests fake one to plug a pad in mid-run.</summary>
internal interface IGamepadDevices
{
    /// <summary>How many indices there are to look at.</summary>
    int Count { get; }

    bool IsAvailable(int index);

    string Name(int index);

    bool IsDown(int index, GamepadButton button);

    /// <summary>An axis in [−1, 1] (sticks: y down; triggers: −1 released).</summary>
    float Axis(int index, GamepadAxis axis);
}
