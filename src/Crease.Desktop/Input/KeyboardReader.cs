using Crease.Engine.Input;
using Raylib_cs;

namespace Crease.Desktop.Input;

/// <summary>
/// Reads raylib's keyboard into the engine's, once per frame. A press comes from raylib's queue of pressed keys,
/// so a key pressed and released between two frames (a quick tap) still counts; whether it is held comes from
/// its state. Without the focus every key counts as up, so none stays held while another window has the keyboard.
/// The window's own keys (F11, Esc) are read from the same queue, once a frame, before the game's.
/// </summary>
internal sealed class KeyboardReader
{
    // The raylib keys of each engine key, in the order of Key.
    private static readonly KeyboardKey[][] _map =
    [
        [KeyboardKey.Up],
        [KeyboardKey.Down],
        [KeyboardKey.Left],
        [KeyboardKey.Right],
        [KeyboardKey.W],
        [KeyboardKey.A],
        [KeyboardKey.S],
        [KeyboardKey.D],
        [KeyboardKey.Space],
        [KeyboardKey.Enter, KeyboardKey.KpEnter],
        [KeyboardKey.Tab],
        [KeyboardKey.LeftShift, KeyboardKey.RightShift],
        [KeyboardKey.Escape],
    ];

    private readonly bool[] _pressed = new bool[_map.Length];

    /// <summary>Whether F11 was pressed since the last frame (read by <see cref="ReadPresses"/>).</summary>
    public bool FullScreenPressed { get; private set; }

    /// <summary>Whether Esc was pressed since the last frame (read by <see cref="ReadPresses"/>).</summary>
    public bool EscapePressed => _pressed[(int)Key.Escape];

    /// <summary>
    /// Empties raylib's queue of the keys pressed since the last frame; once a frame, before the window's keys
    /// are asked and before <see cref="Feed"/>. raylib's own "pressed" compares the key's state at two polls, so
    /// a tap between them (a quick F11) was lost.
    /// </summary>
    public void ReadPresses()
    {
        Array.Clear(_pressed);
        FullScreenPressed = false;
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            FullScreenPressed |= (KeyboardKey)key == KeyboardKey.F11;
            int index = IndexOf((KeyboardKey)key);
            if (index >= 0)
            {
                _pressed[index] = true;
            }
        }
    }

    /// <summary>Reads raylib's keyboard of this frame into <paramref name="keyboard"/>: the presses <see cref="ReadPresses"/> took, and the keys held.</summary>
    public void Feed(KeyboardInput keyboard, bool focused)
    {
        for (int i = 0; i < _map.Length; i++)
        {
            bool down = false;
            KeyboardKey[] keys = _map[i];
            for (int k = 0; k < keys.Length && focused; k++)
            {
                down |= Raylib.IsKeyDown(keys[k]);
            }

            keyboard.Feed((Key)i, focused && _pressed[i], down);
        }
    }

    private static int IndexOf(KeyboardKey key)
    {
        for (int i = 0; i < _map.Length; i++)
        {
            if (Array.IndexOf(_map[i], key) >= 0)
            {
                return i;
            }
        }

        return -1;
    }
}
