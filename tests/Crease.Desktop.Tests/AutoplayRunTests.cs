/*
 * Plays the game headless inside the test process and judges it by what it leaves behind: the
 * key-value store in the run's data folder, or the text it printed. Run calls Program.Run with a
 * data folder named after the run, and Progress reopens that folder's store by the same name once
 * the run has returned. Overrides plays no frame: it parses the arguments and applies them to the
 * shipped configuration. xUnit builds a new instance for each test, so each gets its own temporary
 * folder, which Dispose deletes.
 */
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests;

// Program.Run in-process with the built-in player over the shipped content, and the development overrides.
public sealed class AutoplayRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-autoplay-").FullName;

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AHeadlessAutoplayRunWinsLevelsAndASeedRepeatsItExactly()
    {
        Run("first", "--headless", "--autoplay", "--frames", "1800", "--seed", "7");
        // The second run needs its own data folder: in the first one's it would start on top of
        // the progress already stored there.
        Run("second", "--headless", "--autoplay", "--frames", "1800", "--seed", "7");

        (int Level, int Keys, int Games) first = Progress("first");
        // Progress gives level -1 when nothing was stored, so this also keeps two empty stores
        // from passing as a repeat.
        Assert.True(first.Level >= 3, $"the stored level is {first.Level}");
        Assert.Equal(first, Progress("second"));
    }

    [Fact]
    public void TheOverridesApplyOnlyInADevelopmentRun()
    {
        string[] plain = ["--headless", "--frames", "2"];
        Run("plain", plain);
        Assert.Equal((-1, -1, -1, false), Overrides(plain));

        string[] dev = ["--headless", "--frames", "2", "--dev", "--force-map", "3", "--force-iron", "5", "--force-obstacle", "1", "--force-key"];
        Run("dev", dev);
        Assert.Equal((3, 5, 1, true), Overrides(dev));
    }

    [Fact]
    public void AForcedKeyLiesOnTheFirstLevelAndFillsTheKeyCountWhenTaken()
    {
        // Stopped after the key is taken on level 1 and before the key chest spends the keys.
        Run("keys", "--headless", "--autoplay", "--frames", "400", "--seed", "3", "--dev", "--force-key");
        Assert.Equal(QZDataManager.MAX_KEY, Progress("keys").Keys);
    }

    [Fact]
    public void AHeadlessAutoplayOfThreeThousandFramesReportsDozensOfSoundsPlayed()
    {
        string output = Run("sounds", "--headless", "--autoplay", "--frames", "3000", "--seed", "4", "--stats");
        string line = Assert.Single(output.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("stat sounds_played ", StringComparison.Ordinal));
        int played = int.Parse(line["stat sounds_played ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // At least two dozen sounds, and on average no more than one a frame.
        Assert.InRange(played, 24, 3000);
    }

    private (int Level, int Keys, int Games) Progress(string name)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(_folder, name));
        return (store.GetInt("LEVEL1", -1), store.GetInt("KEYS1", 0), store.GetInt("QZ_PLAYER_GAME_COUNT", 0));
    }

    // The overrides a run with these arguments hands its scene.
    private static (int, int, int, bool) Overrides(string[] args)
    {
        QZConfig config = QZConfigLoader.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", QZConfig.ASSET_PATH + ".json"), null);
        DebugOverrides debug = Program.ApplyDevelopmentOverrides(CommandLine.Parse(args), config);
        return (debug.FORCE_MAP, debug.FORCE_IRON, debug.FORCE_OBSTACLE, debug.FORCE_KEY);
    }

    private string Run(string name, params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The data folder is added here, so callers must not pass --data-dir themselves: the
        // parser refuses an option given twice.
        string[] all = [.. args, "--data-dir", Path.Combine(_folder, name)];
        // The lookup answers only HOME, with a folder under the test's own, and gives null for
        // other variables.
        int code = Program.Run(all, output, error, variable => variable == "HOME" ? Path.Combine(_folder, "home") : null, AppContext.BaseDirectory);
        Assert.True(code == 0, error.ToString());
        return output.ToString();
    }
}
