using System.Runtime.InteropServices;

namespace Crease.Desktop.Platform;

/// <summary>
/// Finds out whether a window can be opened at all. raylib's InitWindow does not fail on a machine without a
/// display, nor on one without OpenGL: the process dies in native code. So the backend asks X11 (or sees
/// Wayland) first.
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

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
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
