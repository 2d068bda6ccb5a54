/*
 * Climbs parent by parent from the program's base directory, then from the current directory,
 * until a folder holds Crease.sln. The search runs once, in a static initializer, so a failure
 * reaches the first caller wrapped in a TypeInitializationException.
 */
namespace Crease.Bench;

// Finds the repository (the folder holding Crease.sln) from wherever BenchmarkDotNet runs the benchmark.
internal static class BenchPaths
{
    public static string Root { get; } = FindRoot();

    public static string ContentRoot => Path.Combine(Root, "assets", "Resources");

    private static string FindRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Crease.sln")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException("Crease.sln not found above " + AppContext.BaseDirectory);
    }
}
