using BenchmarkDotNet.Running;

namespace Crease.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Crease.Bench -- --filter '*' [--job short]
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
