using System.Diagnostics;
using System.Runtime.InteropServices;
using Crease.Desktop.Tests.Smoke;

namespace Crease.Desktop.Tests.Reliability;

// A virtual X server of our own for a window opened inside the test process: started on a free display, made
// the native DISPLAY (which is what the window library reads) while it lives, and stopped at the end. Through
// a connection of its own it takes the keyboard focus away from the window, and, where the XTest library is
// installed, presses and releases the mouse button as a person would.
internal sealed class WindowDisplay : IDisposable
{
    private const int RevertToParent = 2;

    private readonly Process _server;
    private readonly string? _previous;
    private IntPtr _connection;

    private WindowDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
        _previous = Environment.GetEnvironmentVariable("DISPLAY");
        if (SetEnv("DISPLAY", name, 1) != 0)
        {
            throw new InvalidOperationException("DISPLAY could not be set");
        }
    }

    public static string? Xvfb { get; } = GameProcess.FindOnPath("Xvfb");

    public string Name { get; }

    /// <summary>Whether the mouse button can be pressed here (libXtst.so.6 is installed).</summary>
    public static bool CanPress { get; } = NativeLibrary.TryLoad("libXtst.so.6", out _);

    private IntPtr Connection
    {
        get
        {
            if (_connection == IntPtr.Zero)
            {
                _connection = XOpenDisplay(Name);
                if (_connection == IntPtr.Zero)
                {
                    throw new InvalidOperationException("The display " + Name + " cannot be opened");
                }
            }

            return _connection;
        }
    }

    /// <summary>Gives the keyboard focus to no window at all: the window that had it loses it.</summary>
    public void TakeFocusAway()
    {
        _ = XSetInputFocus(Connection, 0, RevertToParent, 0);
        _ = XFlush(Connection);
    }

    /// <summary>Presses (or releases) the left mouse button wherever the pointer is.</summary>
    public void Button(bool down)
    {
        _ = XTestFakeButtonEvent(Connection, 1, down ? 1 : 0, 0);
        _ = XFlush(Connection);
    }

    public static WindowDisplay Start()
    {
        var start = new ProcessStartInfo(Xvfb ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-ac"])
        {
            start.ArgumentList.Add(arg);
        }

        Process server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();

        // The server writes the display number it took once it is ready for clients.
        string? number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }

        return new WindowDisplay(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        if (_connection != IntPtr.Zero)
        {
            _ = XCloseDisplay(_connection);
            _connection = IntPtr.Zero;
        }

        if (_previous is null)
        {
            _ = UnsetEnv("DISPLAY");
        }
        else
        {
            _ = SetEnv("DISPLAY", _previous, 1);
        }

        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
