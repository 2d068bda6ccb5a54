using System.Runtime.InteropServices;

namespace Crease.Desktop.Platform;

/// <summary>
/// Finds out whether a window can be opened at all. raylib's InitWindow does not fail on a machine without a
/// display, nor on one without OpenGL: the process dies in native code. So the backend asks X11 first (also
/// under Wayland, where the window goes through XWayland).
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a display is reachable; otherwise why not, in a few words.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        // raylib's GLFW is built for X11 alone: a Wayland session serves it through XWayland's DISPLAY or not at all.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return "DISPLAY is not set: the window needs X11, and on Wayland XWayland";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library))
        {
            return string.IsNullOrEmpty(display)
                ? "DISPLAY is not set and libX11.so.6 is missing"
                : "libX11.so.6 is missing, so DISPLAY " + display + " cannot be opened";
        }

        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
            IntPtr connection = open(null);
            if (connection == IntPtr.Zero)
            {
                return string.IsNullOrEmpty(display)
                    ? "DISPLAY is not set (run under a desktop session or xvfb-run)"
                    : "cannot open display " + display;
            }

            // Without GLX raylib's window has no OpenGL context and the process dies in native code as well.
            var query = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(library, "XQueryExtension");
            int opcode, firstEvent, firstError, hasGlx;
            fixed (byte* glx = "GLX\0"u8)
            {
                hasGlx = query(connection, glx, &opcode, &firstEvent, &firstError);
            }

            _ = close(connection);
            return hasGlx != 0 ? null : "the X server of display " + display + " has no OpenGL (no GLX extension)";
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
