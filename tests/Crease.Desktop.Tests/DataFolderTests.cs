/*
 * Checks where the game keeps its data, its user configuration and its device id. Folder lookups
 * receive a dictionary in place of the real environment, so precedence can be tested without
 * changing process variables, while files are made in a temporary home folder that is deleted
 * after each test.
 */
namespace Crease.Desktop.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("crease-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void TheOptionWinsThenXdgThenThePlatformsFolder()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = _home, ["XDG_DATA_HOME"] = "/xdg/data" };
        Assert.Equal(Path.GetFullPath("given"), DataFolder.Resolve("given", Env(env)));
        Assert.Equal("/xdg/data/crease", DataFolder.Resolve(null, Env(env)));

        // A relative XDG_DATA_HOME must count as unset: the result has to equal the one obtained
        // below with the variable removed.
        env["XDG_DATA_HOME"] = "relative/ignored";
        string fallback = DataFolder.Resolve(null, Env(env));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(Path.Combine(_home, ".local", "share", "crease"), fallback);
        }

        env.Remove("XDG_DATA_HOME");
        Assert.Equal(fallback, DataFolder.Resolve(null, Env(env)));
    }

    [Fact]
    public void TheUserConfigurationIsUsedOnlyWhenItExists()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = _home };
        Assert.Null(DataFolder.UserConfigFile(Env(env)));

        string file = Path.Combine(_home, ".config", "crease", "config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{}");
        Assert.Equal(file, DataFolder.UserConfigFile(Env(env)));

        // The file under HOME still exists, but XDG_CONFIG_HOME now moves the lookup to a folder
        // without one, and HOME is not tried as a second choice.
        env["XDG_CONFIG_HOME"] = Path.Combine(_home, "elsewhere");
        Assert.Null(DataFolder.UserConfigFile(Env(env)));
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        string id = DesktopDevice.Open(_home, developmentBuild: false).DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DesktopDevice.Open(_home, developmentBuild: true).DeviceUniqueIdentifier);
        Assert.Equal(id + "\n", File.ReadAllText(Path.Combine(_home, "device-id")));

        // A file holding only white space counts as having no id, so a new one is made.
        File.WriteAllText(Path.Combine(_home, "device-id"), "  \n");
        Assert.NotEqual(id, DesktopDevice.Open(_home, developmentBuild: false).DeviceUniqueIdentifier);
    }

    private static Func<string, string?> Env(Dictionary<string, string?> values) =>
        name => values.TryGetValue(name, out string? v) ? v : null;
}
