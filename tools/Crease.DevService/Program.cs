/*
 * Runs the development service as a console process: it parses the arguments, starts the service,
 * prints where it listens, then waits for shutdown. The exit code is 0 after the usage text or a
 * normal stop, 2 for arguments that do not parse and 1 for a failed start. Those two failures are
 * reported on standard error.
 */
namespace Crease.DevService;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        DevServiceOptions? options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            await Console.Error.WriteLineAsync($"devservice: {e.Message} (--help lists the options)");
            return 2;
        }

        if (options is null)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        options = options with { Log = TextWriter.Synchronized(Console.Out) };
        DevService service;
        try
        {
            service = await DevService.StartAsync(options);
        }
        catch (Exception e)
        {
            // The full path shows which folder a relative DataDir, such as the default
            // "devservice-data", resolved to from the current directory.
            await Console.Error.WriteLineAsync($"devservice: cannot start on 127.0.0.1:{options.Port} with data in {Path.GetFullPath(options.DataDir)}: {e.Message}");
            return 1;
        }

        await using (service)
        {
            // The address comes from the running service because options.Port may be 0, which
            // picks a free port.
            Console.WriteLine($"devservice: listening on {service.BaseUrl} (development endpoint {service.Endpoint}), recording into {service.Store.FilePath}");
            Console.WriteLine(service.ClipPath is null
                ? "devservice: no promoted clip"
                : $"devservice: promoted clip at {service.BaseUrl}{DevService.ClipRoute}");
            // Records compare by value, so settings equal to None print nothing even when they are
            // another instance.
            if (service.Faults != FaultSettings.None)
            {
                Console.WriteLine($"devservice: faults {service.Faults}");
            }

            Console.WriteLine("devservice: run the game with --dev and isDevMode set (tools/Crease.DevService/README.md); Ctrl+C stops the service");
            await service.WaitForShutdownAsync();
        }

        return 0;
    }
}
