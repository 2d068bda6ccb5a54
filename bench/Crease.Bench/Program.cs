using System.Globalization;
using BenchmarkDotNet.Running;

namespace Crease.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Crease.Bench -- --filter '*' [--job short]
    // dotnet run -c Release --project bench/Crease.Bench -- --store-pouring [FRAMES] [POURINGS]
    // dotnet run -c Release --project bench/Crease.Bench -- --soak [LEVELS]
    // dotnet run -c Release --project bench/Crease.Bench -- --startup
    // dotnet run -c Release --project bench/Crease.Bench -- --cloth-stretch [REPEATS] [CLOTH...]
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--store-pouring")
        {
            StorePouringReport.Run(Arg(args, 1, 100), Arg(args, 2, 20));
            return;
        }

        if (args.Length > 0 && args[0] == "--soak")
        {
            SoakReport.Run(Arg(args, 1, 200));
            return;
        }

        if (args.Length > 0 && args[0] == "--cloth-stretch")
        {
            ClothStretchReport.Run(Arg(args, 1, 200), args.Length > 2 ? args[2..] : []);
            return;
        }

        if (args.Length > 0 && args[0] == "--startup")
        {
            StartupReport.Run();
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index ? int.Parse(args[index], CultureInfo.InvariantCulture) : fallback;
}
