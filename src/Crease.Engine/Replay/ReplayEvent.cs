using Crease.Engine.Input;

namespace Crease.Engine.Replay;

/// <summary>One thing that drove a frame of a recorded session; which fields count depends on <see cref="Kind"/>.</summary>
public readonly struct ReplayEvent
{
    private ReplayEvent(ReplayEventKind kind, PointerEvent pointer = default, KeyEvent key = default, GamepadState gamepad = default, int width = 0, int height = 0, bool flag = false, long ticks = 0)
    {
        Kind = kind;
        Pointer = pointer;
        Key = key;
        Gamepad = gamepad;
        Width = width;
        Height = height;
        Flag = flag;
        Ticks = ticks;
    }

    /// <summary>What the event holds.</summary>
    public ReplayEventKind Kind { get; }

    /// <summary>The pointer report (<see cref="ReplayEventKind.Pointer"/>).</summary>
    public PointerEvent Pointer { get; }

    /// <summary>The key report (<see cref="ReplayEventKind.Key"/>).</summary>
    public KeyEvent Key { get; }

    /// <summary>The gamepad's reading (<see cref="ReplayEventKind.Gamepad"/>).</summary>
    public GamepadState Gamepad { get; }

    /// <summary>The screen's width in pixels (<see cref="ReplayEventKind.ScreenSize"/>).</summary>
    public int Width { get; }

    /// <summary>The screen's height in pixels (<see cref="ReplayEventKind.ScreenSize"/>).</summary>
    public int Height { get; }

    /// <summary>Has the focus, or is paused (<see cref="ReplayEventKind.Focus"/>, <see cref="ReplayEventKind.Pause"/>).</summary>
    public bool Flag { get; }

    /// <summary>The clock's reading in UTC ticks (<see cref="ReplayEventKind.Clock"/>).</summary>
    public long Ticks { get; }

    /// <summary>An event of kind Pointer.</summary>
    public static ReplayEvent OfPointer(in PointerEvent e) => new(ReplayEventKind.Pointer, pointer: e);

    /// <summary>An event of kind Key.</summary>
    public static ReplayEvent OfKey(in KeyEvent e) => new(ReplayEventKind.Key, key: e);

    /// <summary>An event of kind Gamepad.</summary>
    public static ReplayEvent OfGamepad(in GamepadState state) => new(ReplayEventKind.Gamepad, gamepad: state);

    /// <summary>An event of kind ScreenSize.</summary>
    public static ReplayEvent OfScreenSize(int width, int height) => new(ReplayEventKind.ScreenSize, width: width, height: height);

    /// <summary>An event of kind Focus.</summary>
    public static ReplayEvent OfFocus(bool hasFocus) => new(ReplayEventKind.Focus, flag: hasFocus);

    /// <summary>An event of kind Pause.</summary>
    public static ReplayEvent OfPause(bool paused) => new(ReplayEventKind.Pause, flag: paused);

    /// <summary>An event of kind Clock.</summary>
    public static ReplayEvent OfClock(long ticks) => new(ReplayEventKind.Clock, ticks: ticks);
}
