using System.Runtime.InteropServices;

namespace Crease.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases as the X server sends them, each one, read through a connection
/// of our own. The window library keeps only the button's state at each poll, so a press and its release that
/// reach it in the same poll (a touchpad tap, <c>xdotool click</c>) leave no trace there. Raw events of the
/// input extension go to every client that asks for them on the root window, whatever window has the pointer
/// grabbed, so they come here beside the window library's own.
/// </summary>
/// <remarks>
/// Raw events are the whole screen's: the pointer gate decides, with the window's focus and the pointer's
/// place, which of them are the game's. Without X (another platform, a Wayland session) or without the
/// extension, <see cref="TryOpen"/> answers null and the window library's state is used instead.
/// </remarks>
internal sealed class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const uint Button1Mask = 1u << 8;

    // XEvent is a union of 24 longs; a generic event's cookie lies in it (extension, evtype, data at 32, 36, 48);
    // an XIRawEvent's button number ("detail") is at 56.
    private const int EventSize = 24 * 8;
    private const int ExtensionOffset = 32;
    private const int EventTypeOffset = 36;
    private const int DataOffset = 48;
    private const int DetailOffset = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;
    private readonly List<bool> _changes = new(8);

    private RawButtons(IntPtr display, int opcode, bool down)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
        Down = down;
    }

    /// <summary>Whether the button is held after the events read so far.</summary>
    public bool Down { get; private set; }

    /// <summary>Listens to the button on the X display of the environment; null where that cannot be done here.</summary>
    public static RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            return Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The button's states after each press and release since the last call, in order (empty when it did not
    /// change). The list is reused.
    /// </summary>
    public IReadOnlyList<bool> TakeChanges()
    {
        _changes.Clear();
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, ExtensionOffset) != _opcode)
            {
                continue;
            }

            if (XGetEventData(_display, _event) == 0)
            {
                continue;
            }

            int type = Marshal.ReadInt32(_event, EventTypeOffset);
            IntPtr data = Marshal.ReadIntPtr(_event, DataOffset);
            if ((type == RawButtonPress || type == RawButtonRelease) && data != IntPtr.Zero && Marshal.ReadInt32(data, DetailOffset) == LeftButton)
            {
                Down = type == RawButtonPress;
                _changes.Add(Down);
            }

            XFreeEventData(_display, _event);
        }

        return _changes;
    }

    public void Dispose()
    {
        _ = XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private static unsafe RawButtons? Open()
    {
        IntPtr display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            return null;
        }

        int major = 2;
        int minor = 2;

        // 2.1 and later deliver raw events whatever grabs are active (the window grabs the pointer while the iron is held).
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1))
        {
            _ = XCloseDisplay(display);
            return null;
        }

        IntPtr root = XDefaultRootWindow(display);
        byte* mask = stackalloc byte[3];
        mask[0] = 0;
        mask[1] = 0;
        mask[2] = 0;
        mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var eventMask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = (IntPtr)mask };
        _ = XISelectEvents(display, root, ref eventMask, 1);
        _ = XQueryPointer(display, root, out _, out _, out _, out _, out _, out _, out uint buttons);
        _ = XFlush(display);
        return new RawButtons(display, opcode, (buttons & Button1Mask) != 0);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr xevent);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);
}
