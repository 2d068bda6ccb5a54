/*
 * Checks the exit code and console text of Program.Run when content is damaged or missing, when
 * help is asked for and when the window cannot open. Most tests fill app/assets/Resources under
 * _folder, spoil something there and call the Run helper, which passes that app folder to the
 * program and returns the code with both captured streams. A fault that stops start-up must give
 * code 2, empty output and a last error line starting with "crease: ". Each test case gets its own
 * instance and temporary folder, which Dispose deletes, so damage does not carry over.
 */
namespace Crease.Desktop.Tests;

// Program.Run in-process over a content folder of the test's making.
public sealed class ProgramTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-program-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void DamagedContentStopsTheRunWithOneLineAndExitCodeTwo()
    {
        string content = Path.Combine(_folder, "app", "assets", "Resources");
        // File.Copy does not create folders, so each target folder is made first; this call also
        // creates the content folder above Maps.
        Directory.CreateDirectory(Path.Combine(content, "Maps"));
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
        File.Copy(Path.Combine(shipped, "QZConfigData.json"), Path.Combine(content, "QZConfigData.json"));

        // The scene's own templates are sound: only the cloth is damaged.
        Directory.CreateDirectory(Path.Combine(content, "Templates"));
        foreach (string template in Directory.GetFiles(Path.Combine(shipped, "Templates")))
        {
            File.Copy(template, Path.Combine(content, "Templates", Path.GetFileName(template)));
        }

        // The screens' pictures, and one iron, so the install is complete but for the cloth.
        foreach (string picture in Directory.GetFiles(Path.Combine(shipped, "Screens"), "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content, Path.GetRelativePath(shipped, picture));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(picture, copy);
        }

        Directory.CreateDirectory(Path.Combine(content, "Irons"));
        File.Copy(Path.Combine(shipped, "Irons", "Iron0.glb"), Path.Combine(content, "Irons", "Iron0.glb"));
        File.WriteAllText(Path.Combine(content, "Maps", "Map0.glb"), "not a glb");

        (int code, string output, string error) = Run("--headless", "--frames", "3", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Dropping empty entries removes the piece after the final line break, so [^1] is the last
        // real line. Warnings printed before it are allowed.
        string last = error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("crease: ", last, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(content, "Maps", "Map0.glb"), last, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Maps/Map0.glb", "truncated")]
    [InlineData("Templates/Table.glb", "truncated")]
    [InlineData("IronSprites/Iron0.png", "truncated")]
    [InlineData("IronSprites/Iron0.png", "malformed")]
    [InlineData("Screens/Hud/Panel.png", "truncated")]
    [InlineData("Screens/Slices.json", "truncated")]
    public void ATruncatedOrMalformedFileInTheContentStopsStartUpWithOneLineNamingIt(string file, string damage)
    {
        string content = CopyShippedContent();
        string damaged = Path.Combine(content, file);
        // An asset that is no longer shipped fails here with its path, before ReadAllBytes could
        // throw.
        Assert.True(File.Exists(damaged), damaged + " is not shipped");
        byte[] bytes = File.ReadAllBytes(damaged);
        // Half a file keeps its opening bytes, so a look at the signature alone would not notice
        // the damage. In the malformed PNG, IEND takes the last 12 bytes and the image chunk's CRC
        // the 4 before; with the image data directly in front, the 20th byte from the end starts
        // zlib's own 4-byte checksum, and changing it breaks both checks.
        if (damage == "truncated")
        {
            bytes = bytes[..(bytes.Length / 2)];
        }
        else
        {
            // A sound signature and header, then the image data's checksum broken.
            bytes[^20] ^= 0xFF;
        }

        File.WriteAllBytes(damaged, bytes);

        (int code, string output, string error) = Run("--headless", "--frames", "3", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(2, code);
        Assert.Equal("", output);
        string last = error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("crease: ", last, StringComparison.Ordinal);
        Assert.Contains(damaged, last, StringComparison.Ordinal);
    }

    // With a window, the content is read and checked while the window shows the loading screen: the fault still stops the run.
    [RealWindowFact]
    public void DamagedContentStopsAWindowedStartUpWithOneLineAndClosesTheWindow()
    {
        // Map1 is damaged and Map0 left whole, so the check has to reach past the first map of the
        // series.
        string damaged = Path.Combine(CopyShippedContent(), "Maps", "Map1.glb");
        byte[] bytes = File.ReadAllBytes(damaged);
        File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);

        using var window = new RealWindow();
        (int code, string output, string error) = Run("--frames", "3", "--data-dir", Path.Combine(_folder, "data"));

        // Passing the error text as the message shows what the program printed when the code is
        // not 2, which Assert.Equal would not.
        Assert.True(code == 2, error);
        Assert.Equal("", output);
        string last = error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("crease: ", last, StringComparison.Ordinal);
        Assert.Contains(damaged, last, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Maps", true)]
    [InlineData("Maps", false)]
    [InlineData("Irons", false)]
    [InlineData("Irons", true)]
    public void AMissingOrEmptyNumberedSeriesStopsStartUpWithOneLineNamingIt(string folder, bool removeFolder)
    {
        string series = Path.Combine(CopyShippedContent(), folder);
        // GetFiles does not look into subfolders, and Directory.Delete without recursive throws on
        // a folder that still holds something, so this relies on the series folder containing
        // files only.
        foreach (string file in Directory.GetFiles(series))
        {
            File.Delete(file);
        }

        if (removeFolder)
        {
            Directory.Delete(series);
        }

        (int code, string output, string error) = Run("--headless", "--frames", "3", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == 2, error);
        Assert.Equal("", output);
        string last = error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("crease: ", last, StringComparison.Ordinal);
        Assert.Contains(folder, last, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingSkinPicturesAreOneWarningAndTheGameGoesOn()
    {
        string sprites = Path.Combine(CopyShippedContent(), "IronSprites");
        Directory.Delete(sprites, recursive: true);

        (int code, string _, string error) = Run("--headless", "--frames", "3", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == 0, error);
        // Single demands one warning for the whole series, not one for each missing picture; other
        // lines on the error stream are ignored.
        string warning = Assert.Single(error.Split('\n'), l => l.Contains("[IronSprites/Iron]", StringComparison.Ordinal) && l.StartsWith("[warn]", StringComparison.Ordinal));
        Assert.Contains(Path.Combine(sprites, "Iron0.png"), warning, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpPrintsTheOptionsAndExitsZero()
    {
        (int code, string output, string error) = Run("--help");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        foreach (string option in new[] { "--data-dir", "--config", "--window", "--fullscreen", "--dev", "--sample", "--force-map", "--force-iron", "--force-obstacle", "--force-key", "--seed", "--headless", "--frames", "--autoplay", "--screenshot", "--screenshot-frame", "--stats" })
        {
            // The trailing space keeps "--screenshot-frame" from passing as "--screenshot". The
            // help text must therefore have a space after each of these options.
            Assert.Contains(option + " ", output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AWindowThatDoesNotOpenAfterTheDisplayCheckStopsWithOneLineAndExitTwoAndKeepsTheProgress()
    {
        string data = Path.Combine(_folder, "data");
        // The block closes the store before the run, which opens the same data folder itself.
        using (var store = new Crease.Engine.Storage.SqliteKeyValueStore(data))
        {
            store.SetInt("LEVEL1", 7);
        }

        using var output = new StringWriter();
        using var error = new StringWriter();
        string home = Path.Combine(_folder, "home");
        // Called directly because the Run helper takes no window. The test's own output folder
        // serves as the app folder, so the content is the undamaged shipped one, and leaving out
        // --headless makes the run use the window.
        int code = Program.Run(["--frames", "10", "--data-dir", data], output, error, name => name == "HOME" ? home : null, AppContext.BaseDirectory, new UnreadyWindow());

        Assert.Equal(2, code);
        // Stricter than the content tests: no other line, not even a warning, may reach the error
        // stream.
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("crease: the window could not be opened (raylib's reason is in the log)", line);

        // The store was closed and the folder let go: the next run finds the progress and can take the folder.
        using (DataFolderLock? again = DataFolderLock.TryTake(data))
        {
            // A null lock would mean that the finished run still holds the folder.
            Assert.NotNull(again);
        }

        using (var store = new Crease.Engine.Storage.SqliteKeyValueStore(data))
        {
            Assert.Equal(7, store.GetInt("LEVEL1"));
        }
    }

    // A window whose raylib is not ready after InitWindow, as WindowRunner reports it.
    private sealed class UnreadyWindow : IGameLoop
    {
        /// <summary>
        /// The message must match the expected console line word for word, since the program prints
        /// it after "crease: ".
        /// </summary>
        public void Open(Options options, FrameStats stats) =>
            throw new InvalidOperationException("the window could not be opened (raylib's reason is in the log)");

        /// <summary>
        /// The different message exposes a program that goes on to run the loop after Open has
        /// failed.
        /// </summary>
        public int Run(Quazel.GameServices services, Options options, FrameStats stats, Task contentReady, CancellationToken quit, Crease.Desktop.Replay.ReplaySession? session = null) =>
            throw new InvalidOperationException("a window that did not open is not run");

        public void Dispose()
        {
        }
    }

    // The shipped content copied into the test's app folder, to be damaged there.
    private string CopyShippedContent()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");
        string content = Path.Combine(_folder, "app", "assets", "Resources");
        foreach (string source in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Without the overwrite flag File.Copy throws if the target exists, so this helper can
            // be called only once in a test.
            File.Copy(source, target);
        }

        return content;
    }

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        string home = Path.Combine(_folder, "home");
        // The lookup answers only HOME, with a path inside the test's folder, so other variables
        // asked for through it appear unset and the user's real home is not offered.
        int code = Program.Run(args, output, error, name => name == "HOME" ? home : null, Path.Combine(_folder, "app"));
        return (code, output.ToString(), error.ToString());
    }
}
