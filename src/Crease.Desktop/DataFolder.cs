using Crease.Engine.Files;

namespace Crease.Desktop;

/// <summary>Where the player's data lives: --data-dir, else $XDG_DATA_HOME/crease, else the platform's user data folder.</summary>
internal static class DataFolder
{
    public static string Resolve(string? dataDir, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (dataDir is not null)
        {
            // A relative folder is taken against the current directory. Only null means "not
            // given"; an empty string makes GetFullPath throw.
            return Path.GetFullPath(dataDir);
        }

        // The XDG base directory rules ignore a relative setting.
        string? xdg = environment("XDG_DATA_HOME");
        // Tested before the platform, so a rooted XDG_DATA_HOME wins on Windows and macOS too.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "crease");
        }

        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            string local = environment("LOCALAPPDATA") is { Length: > 0 } l ? l : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(local, "Crease");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Crease");
        }

        return Path.Combine(home, ".local", "share", "crease");
    }

    /// <summary>
    /// The user's configuration file when something is there: $XDG_CONFIG_HOME/crease/config.json (default
    /// ~/.config). Whatever it is, the loader reads it or says what is wrong with it.
    /// </summary>
    public static string? UserConfigFile(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? xdg = environment("XDG_CONFIG_HOME");
        string? root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : environment("HOME") is { Length: > 0 } home ? Path.Combine(home, ".config") : null;
        if (root is null)
        {
            return null;
        }

        string file = Path.Combine(root, "crease", "config.json");
        try
        {
            return RegularFile.KindOf(file) == FileKind.Missing ? null : file;
        }
        catch (IOException)
        {
            return file;
        }
    }
}
