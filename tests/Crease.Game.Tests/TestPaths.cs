/*
 * Walks up from the folder of the test binaries to the one that holds Crease.sln, and builds the
 * content paths from there.
 */
namespace Crease.Game.Tests;

// The repository's folders, found from the test assembly upwards.
internal static class TestPaths
{
    /// <summary>
    /// Searched for once, in the static initializer, so a failed search reaches the caller wrapped
    /// in a TypeInitializationException.
    /// </summary>
    public static string Root { get; } = FindRoot();

    public static string ContentRoot => Path.Combine(Root, "assets", "Resources");

    public static string ConfigAsset => Path.Combine(ContentRoot, "QZConfigData.json");

    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Crease.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root (Crease.sln) is not above " + AppContext.BaseDirectory);
    }
}
