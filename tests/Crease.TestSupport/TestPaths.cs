namespace Crease.TestSupport;

// The repository's folders, found upwards from the test assembly (or from where BenchmarkDotNet runs a
// benchmark), and programs on the PATH.
public static class TestPaths
{
    public static string Root { get; } = FindRoot();

    public static string ContentRoot => Path.Combine(Root, "assets", "Resources");

    public static string ConfigAsset => Path.Combine(ContentRoot, "QZConfigData.json");

    /// <summary>The program's full path, or null where it is not installed.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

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

        throw new DirectoryNotFoundException("The repository root (Crease.sln) is not above " + AppContext.BaseDirectory);
    }
}
