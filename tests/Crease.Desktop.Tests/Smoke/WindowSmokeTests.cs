/*
 * Starts the built game through `GameProcess` and judges it from outside, by exit code, output,
 * log, screenshot and store rows. Tests marked `XvfbFact` need a virtual X server, while those
 * about a missing display run anywhere. The successful runs decode the saved screenshot, and
 * `Look` reduces one to two figures that tell a drawn game from a blank frame. The failing runs
 * expect exit code 2 with a short message when the display is unusable, and 1 when the screenshot
 * cannot be written.
 */
using Crease.Engine.Content;
using Crease.Engine.Graphics;

namespace Crease.Desktop.Tests.Smoke;

// The real executable in a real (virtual) window: it opens, draws the game, saves a screenshot and exits.
public sealed class WindowSmokeTests : IDisposable
{
    private readonly GameProcess _game = new();

    public void Dispose() => _game.Dispose();

    [XvfbFact]
    public void TheWindowOpensDrawsTheGameAndExitsAtTheFrameLimit()
    {
        // The test does not create the shots folder, so the run has to make it.
        string shot = Path.Combine(_game.Folder, "shots", "frame30.png");
        GameProcess.Result run = _game.RunUnderXvfb("--data-dir", _game.DataDir, "--frames", "40", "--screenshot", shot, "--screenshot-frame", "30", "--stats");

        Assert.True(run.Code == 0, run.ToString());
        Texture2D image = PngDecoder.DecodeFile(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        (int colours, double besideBackground) = Look(image);
        // Both limits are far below exact: they catch an empty or single-coloured frame without
        // tying the test to the game's artwork. At 540 by 960 there are 518,400 pixels, so more
        // than 25,920 must stand out from the background.
        Assert.True(colours > 50, $"The frame has only {colours} distinct colours.");
        Assert.True(besideBackground > 0.05, $"Only {besideBackground:P1} of the frame is not the background.");
        Assert.Contains("stat frames 40", run.Output, StringComparison.Ordinal);
        Assert.Matches(@"stat frame_ms_p99 [0-9.]+", run.Output);
        // raylib's own trace lines begin with INFO: and must not leak into the game's output.
        Assert.DoesNotContain("INFO:", run.Output + run.Error, StringComparison.Ordinal);

        // The loading screen is drawn as soon as the window is open, before the game's first frame.
        double loading = Stat(run.Output, "first_frame_ms");
        double game = Stat(run.Output, "first_game_frame_ms");
        Assert.True(loading > 0 && loading < game, run.Output);
    }

    /// <summary>
    /// Reads the number after a stat name, so "stat first_frame_ms 12.5" gives 12.5. A missing stat
    /// leaves the group empty and the parse throws, which fails the test.
    /// </summary>
    private static double Stat(string output, string name) =>
        double.Parse(
            System.Text.RegularExpressions.Regex.Match(output, "stat " + name + " ([0-9.]+)").Groups[1].Value,
            System.Globalization.CultureInfo.InvariantCulture);

    [XvfbFact]
    public void AWindowAskedSmallerThanTheMinimumOpensAtTheMinimum()
    {
        string shot = Path.Combine(_game.Folder, "small.png");
        // Both sides are under the minimum, and each is raised: 300 to 360 and 500 to 640.
        GameProcess.Result run = _game.RunUnderXvfb("--data-dir", _game.DataDir, "--window", "300x500", "--frames", "3", "--screenshot", shot);

        Assert.True(run.Code == 0, run.ToString());
        Texture2D image = PngDecoder.DecodeFile(shot);
        Assert.Equal((360, 640), (image.Width, image.Height));
    }

    [XvfbFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRunAndRaylibsComplaintReachesTheLog()
    {
        // A folder where the file should be: the export fails whoever runs the test.
        string shot = Path.Combine(_game.Folder, "taken.png");
        Directory.CreateDirectory(shot);
        GameProcess.Result run = _game.RunUnderXvfb("--data-dir", _game.DataDir, "--frames", "3", "--screenshot", shot);

        Assert.True(run.Code == 1, run.ToString());
        Assert.True(run.Error.Contains("[error] The screenshot " + shot + " could not be written.", StringComparison.Ordinal), run.ToString());
        // raylib's warning must arrive through the game's log, in its format and with its prefix,
        // on standard error and in the log file. The raw WARNING: form would mean raylib also
        // printed it itself.
        Assert.True(run.Error.Contains("[warn] raylib: FILEIO: [" + shot + "]", StringComparison.Ordinal), run.ToString());
        Assert.DoesNotContain("WARNING: FILEIO", run.Output + run.Error, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(_game.DataDir, "logs", "crease.log"));
        Assert.Contains("raylib: FILEIO: [" + shot + "]", log, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayItSaysSoInOneLineAndExits2()
    {
        GameProcess.Result run = _game.RunWithoutDisplay("--data-dir", _game.DataDir, "--frames", "10");

        Assert.Equal(2, run.Code);
        // Exactly one non-empty line, so a stack trace or a native library's message beside it
        // fails the test.
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("crease: no display: ", line, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void InAWaylandSessionWithoutXWaylandItSaysSoInOneLineAndExits2()
    {
        // raylib's window is X11 only: it used to pass the display check here and die in native code (139).
        GameProcess.Result run = _game.RunWithoutDisplayButWayland("--data-dir", _game.DataDir, "--frames", "10");

        Assert.Equal(2, run.Code);
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("crease: no display: DISPLAY is not set: the window needs X11, and on Wayland XWayland", line);
    }

    [XvfbFact]
    public void OnADisplayWithoutOpenGlItSaysSoInOneLineAndExits2()
    {
        // The X server itself works here and lacks only the GLX extension, so the game has to look
        // further than whether it can connect.
        GameProcess.Result run = _game.RunUnderXvfbWithout("GLX", "--data-dir", _game.DataDir, "--frames", "10");

        Assert.True(run.Code == 2, run.ToString());
        string line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("crease: no display: the X server of display ", line, StringComparison.Ordinal);
        Assert.EndsWith("has no OpenGL (no GLX extension)", line, StringComparison.Ordinal);
    }

    [XvfbFact]
    public void OnAnOpenGlOlderThan33ItSaysSoInOneLineExits2AndKeepsTheProgress()
    {
        // raylib went on after GLFW refused the context and died in native code (139).
        Assert.Equal(0, _game.RunWithoutDisplay("--headless", "--autoplay", "--frames", "1500", "--data-dir", _game.DataDir).Code);
        // The headless autoplay run leaves progress in the store; these rows are the baseline that
        // the refused window run must not change.
        Dictionary<string, string> before = StoreFile.Rows(_game.DataDir);

        // The variable makes Mesa report OpenGL 3.0, so a request for a 3.3 context is refused
        // although GLX is there.
        GameProcess.Result run = _game.RunUnderXvfbWith("MESA_GL_VERSION_OVERRIDE", "3.0", "--data-dir", _game.DataDir, "--frames", "10");

        Assert.True(run.Code == 2, run.ToString());
        // Only the last line is checked, since other lines may precede it on standard error.
        string line = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("crease: no OpenGL 3.3: this display cannot make the OpenGL 3.3 context the window needs (GLFW: Error: 65543 ", line, StringComparison.Ordinal);
        // Compares keys and values, with their SQLite types, whatever the row order.
        Assert.Equal(before, StoreFile.Rows(_game.DataDir));
        // The folder must also still be usable: a new game opens it and exits normally.
        Assert.Equal(0, _game.RunWithoutDisplay("--headless", "--frames", "5", "--data-dir", _game.DataDir).Code);
    }

    // Distinct colours, and the share of pixels that differ clearly from the most common colour.
    private static (int Colours, double BesideBackground) Look(Texture2D image)
    {
        // Four bytes make a pixel. The first three are packed into one key, so 255, 128, 0 becomes
        // 0xFF8000, and the fourth is ignored.
        ReadOnlySpan<byte> pixels = image.Pixels;
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int key = (pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        int background = counts.MaxBy(pair => pair.Value).Key;
        int beside = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int dr = Math.Abs(pixels[i] - ((background >> 16) & 255));
            int dg = Math.Abs(pixels[i + 1] - ((background >> 8) & 255));
            int db = Math.Abs(pixels[i + 2] - (background & 255));
            // The three channel differences are summed, so a pixel off by 10, 10 and 4 still
            // counts as background and one more step does not. This keeps slight shading of the
            // background out of the share.
            if (dr + dg + db > 24)
            {
                beside++;
            }
        }

        // The cast keeps the division from being an integer one, which would give 0 for any frame
        // not wholly different.
        return (counts.Count, beside / (double)(pixels.Length / 4));
    }
}
