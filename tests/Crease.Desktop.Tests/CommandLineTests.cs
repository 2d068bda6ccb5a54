/*
 * Pins down how CommandLine.Parse turns arguments into Options, and the exact message of the
 * CommandLineException it throws when they are wrong. The accepted options are spread over several
 * command lines because some exclude each other, such as --headless and --window. The refused ones
 * are rows of one theory, each with its message first and the arguments after it.
 */
namespace Crease.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        Options options = CommandLine.Parse([]);
        // The two are separate instances, so this relies on Options comparing by value; it fails
        // as soon as Parse changes a default when given nothing.
        Assert.Equal(new Options(), options);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // Both ways of giving a value are mixed here, "--data-dir d" and "--config=c.json". The -7
        // after --seed is taken as its value although it starts with a dash, whereas a following
        // "--headless" leaves an option without one, as a row below shows.
        Options o = CommandLine.Parse(
        [
            "--data-dir", "d", "--config=c.json", "--dev", "--sample", "obstaclesv2", "--force-map", "2",
            "--force-iron=3", "--force-obstacle", "0", "--force-key", "--seed", "-7", "--headless", "--frames", "120",
            "--stats",
        ]);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("c.json", o.ConfigFile);
        Assert.True(o.Dev && o.ForceKey && o.Headless && o.Stats);
        Assert.Equal("obstaclesv2", o.Sample);
        Assert.Equal((2, 3, 0), (o.ForceMap, o.ForceIron, o.ForceObstacle));
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Frames);

        // A second command line, since --window, --screenshot and --antialias are refused together
        // with --headless.
        Options window = CommandLine.Parse(["--window", "540x960", "--autoplay", "--screenshot", "s.png", "--screenshot-frame", "30", "--antialias", "fxaa"]);
        Assert.Equal((540, 960), (window.WindowWidth, window.WindowHeight));
        Assert.Equal(Crease.Desktop.Rendering.Antialiasing.Fxaa, window.Antialias);
        Assert.Equal(Crease.Desktop.Rendering.Antialiasing.Off, CommandLine.Parse(["--antialias=off"]).Antialias);
        Assert.True(window.Autoplay);
        Assert.Equal(("s.png", 30), (window.Screenshot, window.ScreenshotFrame));
        Assert.True(CommandLine.Parse(["--fullscreen"]).Fullscreen);
        Assert.Equal("r.replay", CommandLine.Parse(["--autoplay", "--record", "r.replay"]).Record);
        // A replay may be combined with --headless and --frames, but not with the options that set
        // a run up, such as --seed, --autoplay or --record.
        Assert.Equal("r.replay", CommandLine.Parse(["--headless", "--replay=r.replay", "--frames", "9"]).Replay);
        Assert.True(CommandLine.Parse(["--help"]).Help);
    }

    /// <summary>
    /// A row should break one rule only, or another message could come first. That is why
    /// --force-map -1 comes with --dev, and the headless --screenshot row with --frames 5, which
    /// would otherwise lack a frame to take. The lower bounds differ by option: --frames starts at
    /// 1, --force-map at 0, and --seed takes negative numbers too.
    /// </summary>
    [Theory]
    [InlineData("unknown option --frame", "--frame", "10")]
    [InlineData("unknown option -h (use --help)", "-h")]
    [InlineData("unexpected argument \"120\"", "120")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames expects a whole number 1 or more, not \"0\"", "--frames", "0")]
    [InlineData("--frames expects a whole number 1 or more, not \"ten\"", "--frames=ten")]
    [InlineData("--seed expects a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--force-map expects a whole number 0 or more, not \"-1\"", "--dev", "--force-map", "-1")]
    [InlineData("--window expects WIDTHxHEIGHT in pixels, such as 540x960, not \"540\"", "--window", "540")]
    [InlineData("--window expects WIDTHxHEIGHT in pixels, such as 540x960, not \"0x960\"", "--window", "0x960")]
    [InlineData("--data-dir needs a non-empty path", "--data-dir=")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--frames is given twice", "--frames", "1", "--frames=2")]
    [InlineData("--force-key is a development override: add --dev", "--force-key")]
    [InlineData("--sample is a development override: add --dev", "--sample", "x")]
    [InlineData("--window needs the window; it cannot be used with --headless", "--headless", "--window", "540x960")]
    [InlineData("--screenshot needs the window; it cannot be used with --headless", "--headless", "--screenshot", "a.png", "--frames", "5")]
    [InlineData("--antialias must be msaa, fxaa or off, not \"smaa\"", "--antialias", "smaa")]
    [InlineData("--antialias needs the window; it cannot be used with --headless", "--headless", "--antialias", "msaa")]
    [InlineData("--window and --fullscreen exclude each other", "--window", "540x960", "--fullscreen")]
    [InlineData("--screenshot-frame needs --screenshot FILE", "--screenshot-frame", "3")]
    [InlineData("--screenshot needs --screenshot-frame N (or --frames N)", "--screenshot", "a.png")]
    [InlineData("--screenshot-frame 9 comes after the last frame (5)", "--screenshot", "a.png", "--screenshot-frame", "9", "--frames", "5")]
    [InlineData("--record needs a non-empty path", "--record=")]
    [InlineData("--autoplay cannot be used with --replay: the recording says how its run was set up", "--replay", "r", "--autoplay")]
    [InlineData("--seed cannot be used with --replay: the recording says how its run was set up", "--replay", "r", "--seed", "3")]
    [InlineData("--record cannot be used with --replay: the recording says how its run was set up", "--replay", "r", "--record", "s")]
    [InlineData("--config cannot be used with --replay: the recording says how its run was set up", "--replay", "r", "--config", "c.json")]
    [InlineData("--dev cannot be used with --replay: the recording says how its run was set up", "--replay", "r", "--dev")]
    public void BadCommandLinesAreOneClearLine(string message, params string[] args)
    {
        // Assert.Throws accepts this exact type only, so a stray FormatException or a derived
        // exception fails the test. The whole text is compared, which means that rewording a
        // message in the parser needs the same change in its row.
        CommandLineException error = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Equal(message, error.Message);
    }
}
