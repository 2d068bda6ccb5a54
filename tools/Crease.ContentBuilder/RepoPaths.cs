namespace Crease.ContentBuilder;

/// <summary>Finds the repository (the folder holding Crease.sln) from the working folder or the tool's own folder.</summary>
internal static class RepoPaths
{
    public static string Root()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Crease.sln")))
                {
                    return d.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException("Crease.sln not found above the working folder.");
    }

    public static string Resources(string root) => Path.Combine(root, "assets", "Resources");
}
