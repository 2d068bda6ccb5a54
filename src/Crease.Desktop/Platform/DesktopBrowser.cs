using System.ComponentModel;
using System.Diagnostics;
using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Crease.Desktop.Platform;

/// <summary>
/// Opens web pages in the user's browser. Only http and https addresses are opened (<see cref="WebAddress"/>);
/// anything else is logged and dropped. No shell is involved: the platform's opener (xdg-open on Linux) is
/// started directly with the address as its single argument, so no character of it is ever interpreted. The
/// address just opened is not opened again within <see cref="Again"/>: a double or triple click on a link button
/// opened as many browser windows.
/// </summary>
internal sealed class DesktopBrowser : IBrowser
{
    /// <summary>How long after an address was opened the same address is not opened again.</summary>
    public static readonly TimeSpan Again = TimeSpan.FromSeconds(1);

    private readonly Func<ProcessStartInfo, bool> _start;
    private readonly Func<TimeSpan>? _now;
    private string? _lastAddress;
    private TimeSpan _lastOpened;

    public DesktopBrowser()
        : this(StartDetached, static () => Stopwatch.GetElapsedTime(0))
    {
    }

    /// <summary>
    /// A browser whose openers are started by <paramref name="start"/> (tests record them instead), reading the
    /// time from <paramref name="now"/> (without one, every address is opened each time).
    /// </summary>
    internal DesktopBrowser(Func<ProcessStartInfo, bool> start, Func<TimeSpan>? now = null)
    {
        _start = start;
        _now = now;
    }

    public bool OpenURL(string url)
    {
        if (!WebAddress.TryNormalize(url, out string? address))
        {
            Log.Warning("[BROWSER] refused to open " + WebAddress.ForLog(url) + ": not an http or https address");
            return false;
        }

        TimeSpan now = _now?.Invoke() ?? TimeSpan.Zero;
        if (_now is not null && address == _lastAddress && now - _lastOpened < Again)
        {
            Log.Info("[BROWSER] " + address + " was opened a moment ago: not opened again");
            return true;
        }

        try
        {
            if (_start(Opener(address)))
            {
                Log.Info("[BROWSER] opened " + address);
                _lastAddress = address;
                _lastOpened = now;
                return true;
            }

            Log.Warning("[BROWSER] could not open " + address);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("[BROWSER] could not open " + address + ": " + e.Message);
        }

        return false;
    }

    /// <summary>The opener of this platform for <paramref name="address"/>, started without a shell.</summary>
    internal static ProcessStartInfo Opener(string address)
    {
        string program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(address);
        return start;
    }

    // The opener runs on its own; the game never waits for it.
    private static bool StartDetached(ProcessStartInfo start)
    {
        using Process? process = Process.Start(start);
        return process is not null;
    }
}
