using System.Numerics;
using Crease.Engine.Diagnostics;
using Crease.Engine.Input;
using Raylib_cs;

namespace Crease.Desktop.Input;

/// <summary>
/// Reads the first gamepad there is into the engine's, once per frame. Every frame it looks again, so a pad
/// plugged in while the game runs is taken up at once, and one pulled out lets go of everything it held; each
/// is said once in the log. Without the focus the pad reads as nothing held.
/// </summary>
internal sealed class GamepadReader
{
    private readonly IGamepadDevices _devices;
    private int _index = -1;

    public GamepadReader(IGamepadDevices? devices = null)
    {
        _devices = devices ?? new RaylibGamepads();
    }

    /// <summary>The index of the pad read, or −1 when none is connected.</summary>
    public int Index => _index;

    /// <summary>Reads the pad of this frame into <paramref name="gamepad"/>.</summary>
    public void Feed(GamepadInput gamepad, bool focused) => gamepad.Feed(Read(focused));

    /// <summary>This frame's reading.</summary>
    public GamepadState Read(bool focused)
    {
        int index = -1;
        for (int i = 0; i < _devices.Count && index < 0; i++)
        {
            if (_devices.IsAvailable(i))
            {
                index = i;
            }
        }

        if (index != _index)
        {
            if (_index >= 0)
            {
                Log.Info("Gamepad " + _index + " disconnected");
            }

            if (index >= 0)
            {
                Log.Info("Gamepad " + index + " connected: " + _devices.Name(index));
            }

            _index = index;
        }

        if (index < 0 || !focused)
        {
            return default;
        }

        GamepadButtons buttons = GamepadButtons.None;
        buttons |= _devices.IsDown(index, GamepadButton.RightFaceDown) ? GamepadButtons.A : 0;
        buttons |= _devices.IsDown(index, GamepadButton.RightFaceRight) ? GamepadButtons.B : 0;
        buttons |= _devices.IsDown(index, GamepadButton.LeftFaceUp) ? GamepadButtons.DPadUp : 0;
        buttons |= _devices.IsDown(index, GamepadButton.LeftFaceDown) ? GamepadButtons.DPadDown : 0;
        buttons |= _devices.IsDown(index, GamepadButton.LeftFaceLeft) ? GamepadButtons.DPadLeft : 0;
        buttons |= _devices.IsDown(index, GamepadButton.LeftFaceRight) ? GamepadButtons.DPadRight : 0;
        var stick = new Vector2(_devices.Axis(index, GamepadAxis.LeftX), -_devices.Axis(index, GamepadAxis.LeftY));

        // A trigger reads −1 released; a pad without one reads 0, which stays below the hold threshold.
        float trigger = Math.Clamp((_devices.Axis(index, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        return new GamepadState(true, buttons, stick, trigger);
    }
}
