using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Crease.TestSupport.RealWindows;

// A virtual X server of our own for a window opened inside the test process: started on a free display, made
// the native DISPLAY (which is what the window library reads) while it lives, and stopped at the end. Through
// a connection of its own it takes the keyboard focus away from the window, and, where the XTest library is
// installed, presses and releases the mouse button as a person would.
public sealed class WindowDisplay : IDisposable
{
    private const int RevertToParent = 2;
    private const long NormalState = 1;
    private const long IconicState = 3;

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

    public static string? Xvfb { get; } = TestPaths.FindOnPath("Xvfb");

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

    /// <summary>The window that has the keyboard focus (a window just opened takes it).</summary>
    public nuint FocusedWindow()
    {
        _ = XGetInputFocus(Connection, out nuint window, out _);
        return window;
    }

    /// <summary>
    /// Minimises (or restores) <paramref name="window"/> as the window library sees a window manager do it: the
    /// window's WM_STATE turns iconic (or normal). There is no window manager on this display; the window stays
    /// mapped, as software rendering cannot present to an unmapped window.
    /// </summary>
    public void Minimise(nuint window, bool minimised)
    {
        nuint state = XInternAtom(Connection, "WM_STATE", 0);
        nint[] value = [(nint)(minimised ? IconicState : NormalState), 0];
        _ = XChangeProperty(Connection, window, state, state, 32, 0, value, 2);
        _ = XFlush(Connection);
    }

    /// <summary>
    /// Restores <paramref name="window"/> after <paramref name="delay"/> unless the returned guard is called
    /// first: a window left minimised would otherwise hold its frame loop for ever. The guard answers whether it
    /// had to, and returns only once the restore is done or called off, so call it (in a finally) before the
    /// display goes: Xlib ends the process on a connection whose server is gone.
    /// </summary>
    public Func<bool> RestoreUnlessDoneWithin(Func<nuint> window, TimeSpan delay)
    {
        var done = new CancellationTokenSource();
        bool rescued = false;
        string name = Name;
        Task restore = Task.Run(async () =>
        {
            await Task.Delay(delay, done.Token);
            IntPtr connection = XOpenDisplay(name);
            if (connection == IntPtr.Zero)
            {
                return;
            }

            rescued = true;
            nuint state = XInternAtom(connection, "WM_STATE", 0);
            _ = XChangeProperty(connection, window(), state, state, 32, 0, [(nint)NormalState, 0], 2);
            _ = XCloseDisplay(connection);
        });
        return () =>
        {
            done.Cancel();
            try
            {
                restore.GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                // Called off before the delay was over.
            }

            return rescued;
        };
    }

    /// <summary>Presses or releases the button where the XTest library is installed (see <see cref="CanPress"/>); elsewhere nothing.</summary>
    public void ButtonIfAble(bool down)
    {
        if (CanPress)
        {
            Button(down);
        }
    }

    /// <summary>A press and its release sent together, so that both reach the window in one poll (as <c>xdotool click</c> does).</summary>
    public void Click()
    {
        _ = XTestFakeButtonEvent(Connection, 1, 1, 0);
        _ = XTestFakeButtonEvent(Connection, 1, 0, 0);
        _ = XFlush(Connection);
    }

    /// <summary>Presses (or releases) the key of X keysym <paramref name="keysym"/>, as a keyboard (or xdotool key) would.</summary>
    public void Key(uint keysym, bool down)
    {
        _ = XTestFakeKeyEvent(Connection, XKeysymToKeycode(Connection, keysym), down ? 1 : 0, 0);
        _ = XFlush(Connection);
    }

    /// <summary>A key's press and release in one go: both reach the window in the same poll.</summary>
    public void Tap(uint keysym)
    {
        Key(keysym, true);
        Key(keysym, false);
    }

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
        // -noreset: an X server resets when its last client goes, and refuses connections meanwhile; the game's
        // display check connects and disconnects just before its window connects, which then failed now and then.
        foreach (string arg in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-ac", "-noreset"])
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

    [DllImport("libX11.so.6")]
    private static extern int XGetInputFocus(IntPtr display, out nuint window, out int revertTo);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    // Format-32 data goes to Xlib as an array of longs.
    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, nint[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern uint XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);
}
