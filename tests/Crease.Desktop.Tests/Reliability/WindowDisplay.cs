using System.Diagnostics;
using System.Runtime.InteropServices;
using Crease.Desktop.Tests.Smoke;

namespace Crease.Desktop.Tests.Reliability;

// A virtual X server of our own for a window opened inside the test process: started on a free display, made
// the native DISPLAY (which is what the window library reads) while it lives, and stopped at the end.
internal sealed class WindowDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string? _previous;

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
}
