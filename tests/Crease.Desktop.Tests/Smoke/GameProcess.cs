using System.Diagnostics;

namespace Crease.Desktop.Tests.Smoke;

// Runs the built executable in a fresh data folder, optionally under a virtual X server.
internal sealed class GameProcess : IDisposable
{
    // -noreset: a server resets when its last client goes and refuses connections meanwhile, which the game's
    // window met now and then right after its display check had disconnected.
    public const string ScreenSpec = "-screen 0 1280x1024x24 -noreset";

    private readonly string _folder = Directory.CreateTempSubdirectory("crease-window-").FullName;

    public string Folder => _folder;

    public string DataDir => Path.Combine(_folder, "data");

    /// <summary>The xvfb-run program, or null where it is not installed.</summary>
    public static string? XvfbRun { get; } = TestPaths.FindOnPath("xvfb-run");

    // xvfb-run -a picks a free display number, but two servers starting at once on a busy machine can pick the
    // same one; the loser's run never starts the game, so it is tried again. The X authority file lives in the
    // test's folder: xvfb-run's own temporary folder sometimes failed to go at its end, and it then exits 5
    // whatever the game did.
    public Result RunUnderXvfb(params string[] args) => RunUnderXvfbServer(ScreenSpec, args);

    /// <summary>Runs the executable under an X server that lacks <paramref name="extension"/>.</summary>
    public Result RunUnderXvfbWithout(string extension, params string[] args) =>
        RunUnderXvfbServer(ScreenSpec + " -extension " + extension, args);

    /// <summary>Runs the executable under a virtual X server with <paramref name="variable"/> set to <paramref name="value"/>.</summary>
    public Result RunUnderXvfbWith(string variable, string value, params string[] args) =>
        RunUnderXvfbServer(ScreenSpec, args, start => start.Environment[variable] = value);

    private Result RunUnderXvfbServer(string serverSpec, string[] args, Action<ProcessStartInfo>? prepare = null)
    {
        string xvfbRun = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
        string authority = Path.Combine(_folder, "Xauthority");
        File.WriteAllBytes(authority, []);
        string[] command = ["-a", "-f", authority, "-s", serverSpec, "dotnet", Dll(), .. args];
        Result result = Run(xvfbRun, command, prepare ?? (start => { }));
        for (int attempt = 1; attempt < 3 && result.Error.Contains("Xvfb failed to start", StringComparison.Ordinal); attempt++)
        {
            result = Run(xvfbRun, command, prepare ?? (start => { }));
        }

        return result;
    }

    public Result RunWithoutDisplay(params string[] args) => Run("dotnet", [Dll(), .. args], NoDisplay);

    /// <summary>Runs the executable with no X display but a Wayland one named (that need not exist).</summary>
    public Result RunWithoutDisplayButWayland(params string[] args) => Run("dotnet", [Dll(), .. args], start =>
    {
        NoDisplay(start);
        start.Environment["WAYLAND_DISPLAY"] = "wayland-crease-test";
    });

    /// <summary>Starts the executable under a virtual X server of its own and returns at once (the process is xvfb-run's).</summary>
    public Running StartUnderXvfb(params string[] args)
    {
        string xvfbRun = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
        string authority = Path.Combine(_folder, "Xauthority");
        File.WriteAllBytes(authority, []);
        return new(Process.Start(StartInfo(xvfbRun, ["-a", "-f", authority, "-s", ScreenSpec, "dotnet", Dll(), .. args], start => { }))!);
    }

    /// <summary>The id of the running game whose command line holds <paramref name="marker"/> (its data folder), or null.</summary>
    public static int? FindGame(string marker)
    {
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out int pid))
            {
                continue;
            }

            try
            {
                string[] command = File.ReadAllText(Path.Combine(folder, "cmdline")).Split('\0');
                if (command.Length > 1 && command[0].EndsWith("dotnet", StringComparison.Ordinal) && command[1] == Dll() && command.Contains(marker))
                {
                    return pid;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A process that ended meanwhile.
            }
        }

        return null;
    }

    /// <summary>
    /// Runs the executable without a display through the shell, with <paramref name="redirections"/> applied to it
    /// (such as "&gt; /dev/full" or "2&gt;&amp;-"): what the test's pipe then holds is what got past them.
    /// </summary>
    public Result RunWithoutDisplayRedirected(string redirections, params string[] args) =>
        Run("sh", ["-c", "exec dotnet \"$@\" " + redirections, "sh", Dll(), .. args], NoDisplay);

    /// <summary>Starts the executable without a display and returns at once: the caller waits for it or kills it.</summary>
    public Running StartWithoutDisplay(params string[] args) => new(Process.Start(StartInfo("dotnet", [Dll(), .. args], NoDisplay))!);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Dll() => Path.Combine(AppContext.BaseDirectory, "Crease.dll");

    private static void NoDisplay(ProcessStartInfo start)
    {
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
    }

    private ProcessStartInfo StartInfo(string program, string[] args, Action<ProcessStartInfo> prepare)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(_folder, "config-home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(_folder, "data-home");
        prepare(start);
        return start;
    }

    private Result Run(string program, string[] args, Action<ProcessStartInfo> prepare)
    {
        using Process process = Process.Start(StartInfo(program, args, prepare))!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The executable did not exit: " + string.Join(' ', args));
        }

        process.WaitForExit();
        return new Result(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    public sealed record Result(int Code, string Output, string Error);

    /// <summary>A started game whose output is read as it comes, so that a full pipe never stalls it.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Task<string> _output;
        private readonly Task<string> _error;

        public Running(Process process)
        {
            Process = process;
            _output = process.StandardOutput.ReadToEndAsync();
            _error = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>Kills the game with SIGKILL, nothing to clean up, and returns what it had written.</summary>
        public Result Kill()
        {
            Process.Kill(entireProcessTree: true);
            return Wait();
        }

        public Result Wait()
        {
            if (!Process.WaitForExit(TimeSpan.FromMinutes(2)))
            {
                Process.Kill(entireProcessTree: true);
                throw new TimeoutException("The executable did not exit.");
            }

            Process.WaitForExit();
            return new Result(Process.ExitCode, _output.GetAwaiter().GetResult(), _error.GetAwaiter().GetResult());
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
            }

            Process.Dispose();
        }
    }
}
