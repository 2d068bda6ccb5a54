using System.ComponentModel;
using System.Diagnostics;
using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Crease.Desktop.Platform;

/// <summary>
/// Opens web pages in the user's browser. Only http and https addresses are opened (<see cref="WebAddress"/>);
/// anything else is logged and dropped. No shell is involved: the platform's opener (xdg-open on Linux) is
/// started directly with the address as its single argument, so no character of it is ever interpreted.
/// </summary>
internal sealed class DesktopBrowser : IBrowser
{
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopBrowser()
        : this(StartDetached)
    {
    }

    /// <summary>A browser whose openers are started by <paramref name="start"/> (tests record them instead).</summary>
    internal DesktopBrowser(Func<ProcessStartInfo, bool> start) => _start = start;

    public bool OpenURL(string url)
    {
        if (!WebAddress.TryNormalize(url, out string? address))
        {
            Log.Warning("[BROWSER] refused to open " + WebAddress.ForLog(url) + ": not an http or https address");
            return false;
        }

        try
        {
            if (_start(Opener(address)))
            {
                Log.Info("[BROWSER] opened " + address);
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
