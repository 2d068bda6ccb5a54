/*
 * Turns the argument list into an Options value, or throws a CommandLineException whose message
 * names the option at fault. Parse walks the arguments once, splitting off an inline value,
 * refusing repeats and letting one switch convert each option through the small value readers.
 * Only when the whole list is read does Checked test the options against each other, so their
 * order on the command line does not matter. Nothing here touches the file system: paths are
 * passed on as typed.
 */
using System.Globalization;

namespace Crease.Desktop;

/// <summary>
/// Parses the executable's options ("--frames 120" or "--frames=120"). An unknown option, a missing or bad
/// value, an option given twice or a combination that makes no sense is a <see cref="CommandLineException"/>.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Plain text, not generated from the switch in Parse: an option added, renamed or given
    /// another default has to be changed here as well.
    /// </summary>
    public const string Usage = """
        Usage: crease [options]
          --data-dir DIR          player data and logs (default: the user's data folder)
          --config FILE           settings laid over the shipped configuration
          --window WxH            window size in pixels (default 540x960)
          --fullscreen            open full screen
          --dev                   development build: debug overrides and development switches apply
          --sample NAME           force the A/B sample NAME (with --dev)
          --force-map N           every level gets cloth N of the series (with --dev)
          --force-iron N          the iron is always model N (with --dev)
          --force-obstacle N      every level that may have an obstacle gets obstacle N (with --dev)
          --force-key             every level gets a key (with --dev)
          --seed N                seed of the random numbers
          --headless              no window, fixed time step of 1/60 s
          --frames N              stop after N frames
          --autoplay              a built-in player irons through the levels
          --screenshot FILE       save a screenshot (PNG) at --screenshot-frame N
          --screenshot-frame N    frame of the screenshot (default: the last frame of --frames)
          --stats                 print "stat NAME VALUE" figures at exit
          --antialias MODE        smooth the scene's edges: fxaa (default), msaa or off
          --record FILE           record what drives the game (input, frame times, seed) to FILE
          --replay FILE           play a recording back to its end (headless or in the window)
          --help                  show this text
        """;

    public const string Hint = "Run with --help to list the options.";

    /// <summary>
    /// Starts from a default Options and replaces it with a changed copy per argument; options not
    /// given stay null or false, which is how Checked tells "not given" from a given 0.
    /// </summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var options = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Options take no positional arguments, so a bare word, a single-dash option and a
            // lone "--" all stop here.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new CommandLineException(arg == "-h" ? "unknown option -h (use --help)" : $"unexpected argument \"{arg}\"");
            }

            string name = arg;
            string? inline = null;
            // Splits at the first "=" only, so "--data-dir=a=b" gives the name "--data-dir" and
            // the value "a=b".
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }

            // Compares names after the split, so "--frames 10 --frames=20" is also caught as a
            // repeat.
            if (!seen.Add(name))
            {
                throw new CommandLineException($"{name} is given twice");
            }

            // Only the matching arm runs, so Value() moves the index at most once per option, and
            // an unknown option is refused before it can take the next argument.
            options = name switch
            {
                "--data-dir" => options with { DataDir = Path(name, Value()) },
                "--config" => options with { ConfigFile = Path(name, Value()) },
                "--window" => WithWindow(options, name, Value()),
                "--fullscreen" => Flag(options with { Fullscreen = true }),
                "--dev" => Flag(options with { Dev = true }),
                "--sample" => options with { Sample = Text(name, Value()) },
                "--force-map" => options with { ForceMap = Number(name, Value(), 0) },
                "--force-iron" => options with { ForceIron = Number(name, Value(), 0) },
                "--force-obstacle" => options with { ForceObstacle = Number(name, Value(), 0) },
                "--force-key" => Flag(options with { ForceKey = true }),
                "--seed" => options with { Seed = Number(name, Value(), int.MinValue) },
                "--headless" => Flag(options with { Headless = true }),
                "--frames" => options with { Frames = Number(name, Value(), 1) },
                "--autoplay" => Flag(options with { Autoplay = true }),
                "--screenshot" => options with { Screenshot = Path(name, Value()) },
                "--screenshot-frame" => options with { ScreenshotFrame = Number(name, Value(), 1) },
                "--stats" => Flag(options with { Stats = true }),
                "--antialias" => options with { Antialias = Mode(name, Value()) },
                "--record" => options with { Record = Path(name, Value()) },
                "--replay" => options with { Replay = Path(name, Value()) },
                "--help" => Flag(options with { Help = true }),
                _ => throw new CommandLineException($"unknown option {name}"),
            };

            // Gives the option's value and, when that is the next argument, consumes it by
            // advancing the loop's own index.
            string Value()
            {
                // An empty inline value ("--seed=") is returned as it is; the reader that receives
                // it refuses it with its own message.
                if (inline is not null)
                {
                    return inline;
                }

                // Only a double dash marks the next argument as an option, so "--seed -5" works,
                // while a value that itself begins with "--" must be written with "=".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new CommandLineException($"{name} needs a value");
                }

                // For "--frames 120 --dev" this moves the index from 0 to 1, and the loop goes on
                // at 2 with "--dev".
                return args[++i];
            }

            // Refuses "--dev=1" and the like; an argument after a flag is not taken as its value
            // but read by the loop in its own right.
            Options Flag(Options next) =>
                inline is null ? next : throw new CommandLineException($"{name} takes no value");
        }

        // Help skips the checks between options, but a malformed or unknown option beside it has
        // already thrown.
        return options.Help ? options : Checked(options);
    }

    private static Options Checked(Options o)
    {
        if (!o.Dev)
        {
            // The first match in this order is the one reported; a map, iron or obstacle of 0
            // counts as given, since the test is for null.
            string? devOnly = o.Sample is not null ? "--sample"
                : o.ForceMap is not null ? "--force-map"
                : o.ForceIron is not null ? "--force-iron"
                : o.ForceObstacle is not null ? "--force-obstacle"
                : o.ForceKey ? "--force-key"
                : null;
            if (devOnly is not null)
            {
                throw new CommandLineException($"{devOnly} is a development override: add --dev");
            }
        }

        if (o.Headless)
        {
            string? windowOnly = o.WindowWidth is not null ? "--window"
                : o.Fullscreen ? "--fullscreen"
                : o.Screenshot is not null ? "--screenshot"
                : o.Antialias is not null ? "--antialias"
                : null;
            if (windowOnly is not null)
            {
                throw new CommandLineException($"{windowOnly} needs the window; it cannot be used with --headless");
            }
        }

        if (o.Replay is not null)
        {
            // A replay is set up as its recording was; only how it is shown may differ.
            string? recorded = o.Record is not null ? "--record"
                : o.Autoplay ? "--autoplay"
                : o.Seed is not null ? "--seed"
                : o.Dev ? "--dev"
                : o.ConfigFile is not null ? "--config"
                : o.WindowWidth is not null ? "--window"
                : null;
            if (recorded is not null)
            {
                throw new CommandLineException($"{recorded} cannot be used with --replay: the recording says how its run was set up");
            }
        }

        // WithWindow sets width and height together, so testing the width alone is enough.
        if (o.WindowWidth is not null && o.Fullscreen)
        {
            throw new CommandLineException("--window and --fullscreen exclude each other");
        }

        if (o.ScreenshotFrame is not null && o.Screenshot is null)
        {
            throw new CommandLineException("--screenshot-frame needs --screenshot FILE");
        }

        // The picture needs a frame to be taken at: its own number, or the last one of a limited
        // run.
        if (o.Screenshot is not null && o.ScreenshotFrame is null && o.Frames is null)
        {
            throw new CommandLineException("--screenshot needs --screenshot-frame N (or --frames N)");
        }

        // Frames count from 1, so with --frames 120 a shot at 120 passes and one at 121 is
        // refused.
        if (o.Frames is { } frames && o.ScreenshotFrame is { } shot && shot > frames)
        {
            throw new CommandLineException($"--screenshot-frame {shot} comes after the last frame ({frames})");
        }

        return o;
    }

    /// <summary>
    /// The match is case-sensitive: "MSAA" is refused.
    /// </summary>
    private static Rendering.Antialiasing Mode(string name, string value) => value switch
    {
        "msaa" => Rendering.Antialiasing.Msaa,
        "fxaa" => Rendering.Antialiasing.Fxaa,
        "off" => Rendering.Antialiasing.Off,
        _ => throw new CommandLineException($"{name} must be msaa, fxaa or off, not \"{value}\""),
    };

    private static Options WithWindow(Options options, string name, string value)
    {
        // "540x960x2" gives three parts and "x960" an empty one; both fall through to the error,
        // as do signs, spaces, zero and numbers too large for an int.
        string[] parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width > 0 && height > 0)
        {
            return options with { WindowWidth = width, WindowHeight = height };
        }

        throw new CommandLineException($"{name} expects WIDTHxHEIGHT in pixels, such as 540x960, not \"{value}\"");
    }

    /// <summary>
    /// Accepts a leading sign but no spaces or thousands separators; a number beyond int's range
    /// fails to parse and gets the same message as a word. A min of int.MinValue means no lower
    /// bound.
    /// </summary>
    private static int Number(string name, string value, int min)
    {
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min)
        {
            return n;
        }

        string range = min switch
        {
            int.MinValue => "a whole number",
            0 => "a whole number 0 or more",
            _ => $"a whole number {min} or more",
        };
        throw new CommandLineException($"{name} expects {range}, not \"{value}\"");
    }

    /// <summary>
    /// Inside this class the name Path means this method, so System.IO's Path would have to be
    /// written in full.
    /// </summary>
    private static string Path(string name, string value) =>
        value.Length > 0 ? value : throw new CommandLineException($"{name} needs a non-empty path");

    private static string Text(string name, string value) =>
        value.Length > 0 ? value : throw new CommandLineException($"{name} needs a non-empty name");
}
