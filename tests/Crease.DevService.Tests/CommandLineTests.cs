/*
 * Checks how CommandLine.Parse turns arguments into DevServiceOptions. It ends in one of three
 * ways: options, with defaults for what was not given; null when help is asked for; or a
 * FormatException for bad input.
 */
namespace Crease.DevService.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void No_options_give_the_development_endpoint_port_and_a_local_data_folder()
    {
        DevServiceOptions options = CommandLine.Parse([])!;

        Assert.Equal(8787, options.Port);
        Assert.Equal("devservice-data", options.DataDir);
        Assert.True(options.MakeClip);
        Assert.Equal(FaultSettings.None, options.Faults);
        Assert.StartsWith("https://", options.AdLink);
    }

    [Fact]
    public void Every_option_is_read()
    {
        DevServiceOptions options = CommandLine.Parse(
            ["--port", "9000", "--data-dir", "/tmp/x", "--slow-ms", "250", "--fail-status", "502", "--malformed", "--huge", "--no-clip", "--ad-link", "https://store.example/a"])!;

        Assert.Equal(9000, options.Port);
        Assert.Equal("/tmp/x", options.DataDir);
        Assert.False(options.MakeClip);
        Assert.Equal(new FaultSettings(250, 502, true, true), options.Faults);
        Assert.Equal("https://store.example/a", options.AdLink);
        // Help wins even after a valid option, and null tells the caller that there are no options
        // to start with.
        Assert.Null(CommandLine.Parse(["--port", "9000", "--help"]));
    }

    /// <summary>
    /// In the --data-dir row the next option is not swallowed as a folder name; the value counts as
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "0")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "eighty")]
    [InlineData("--fail-status", "200")]
    [InlineData("--slow-ms", "-1")]
    [InlineData("--data-dir", "--huge")]
    [InlineData("--ad-link", "javascript:alert(1)")]
    [InlineData("--verbose")]
    public void A_bad_command_line_is_one_clear_error(params string[] args)
    {
        FormatException error = Assert.Throws<FormatException>(() => CommandLine.Parse(args));
        Assert.DoesNotContain('\n', error.Message);
        // Each row begins with the option at fault, so the message has to name args[0].
        Assert.Contains(args[0], error.Message);
    }
}
