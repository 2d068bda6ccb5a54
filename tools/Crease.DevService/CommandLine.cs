/*
 * Turns the argument list into a DevServiceOptions record in one left-to-right pass. Parse owns
 * the index and hands it by reference to Value and Number, which move it onto the value they
 * consume, so the loop's own increment then lands on the next option. Both records are replaced by
 * changed copies, so a repeated option keeps its last value. Whatever cannot be read ends the pass
 * with a FormatException.
 */
using System.Globalization;

namespace Crease.DevService;

/// <summary>Reads the service's command line; a bad one raises <see cref="FormatException"/> with one clear line.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults and ranges here are plain text, so a change to a check in Parse or to a default
    /// has to be repeated by hand.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project tools/Crease.DevService -- [options]
          --port N            loopback port (default 8787, the game's development endpoint http://127.0.0.1:8787/v)
          --data-dir DIR      where devservice.db and promo.mp4 live (default ./devservice-data)
          --max-records N     the most records kept, the oldest going first (default 10000)
          --slow-ms N         wait N ms before answering any /v route
          --fail-status CODE  answer every /v route with HTTP CODE (400-599)
          --malformed         answer ads/request with JSON cut short
          --huge              answer the analytics and ads routes with a 64 MiB body
          --silent            hold every game request unanswered (silent=off at /control answers them)
          --cut               answer the analytics and ads routes with half their declared body, then hang up
          --fault-link TEXT   send TEXT as the promoted record's link, even when it is no web address
          --no-clip           do not make the promoted clip with ffmpeg (an existing one is still served)
          --ad-link URL       the store page the promoted record links to (http or https)
          --help              this text
        The faults can also be changed while running: POST /control?slow-ms=N&fail-status=CODE&malformed=on&huge=off&silent=on&cut=off&link=TEXT&reset=1
        """;

    /// <summary>Returns the options, or null when help was asked for.</summary>
    public static DevServiceOptions? Parse(IReadOnlyList<string> args)
    {
        var options = new DevServiceOptions();
        // Collected apart from the options and joined to them only at the return, which replaces
        // whatever Faults the options began with.
        FaultSettings faults = FaultSettings.None;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    // Takes effect when reached: later arguments go unread, but a bad one before
                    // it has already thrown.
                    return null;
                case "--port":
                    options = options with { Port = Number(args, ref i, 1, 65535) };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Value(args, ref i) };
                    break;
                case "--max-records":
                    options = options with { MaxRecords = Number(args, ref i, 1, 10_000_000) };
                    break;
                case "--slow-ms":
                    faults = faults with { SlowMs = Number(args, ref i, 0, 600_000) };
                    break;
                case "--fail-status":
                    faults = faults with { FailStatus = Number(args, ref i, 400, 599) };
                    break;
                case "--malformed":
                    faults = faults with { Malformed = true };
                    break;
                case "--huge":
                    faults = faults with { Huge = true };
                    break;
                case "--silent":
                    faults = faults with { Silent = true };
                    break;
                case "--cut":
                    faults = faults with { Cut = true };
                    break;
                case "--fault-link":
                    // Not checked as an address, unlike --ad-link. An empty text is still
                    // non-null, so it too replaces the ad link in the record.
                    faults = faults with { Link = Value(args, ref i) };
                    break;
                case "--no-clip":
                    options = options with { MakeClip = false };
                    break;
                case "--ad-link":
                    string link = Value(args, ref i);
                    // The scheme test is needed because an address such as mailto:a@b also parses
                    // as absolute.
                    if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        throw new FormatException($"--ad-link takes an absolute http or https address, not \"{link}\"");
                    }

                    options = options with { AdLink = link };
                    break;
                default:
                    throw new FormatException($"unknown option \"{arg}\"");
            }
        }

        return options with { Faults = faults };
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // A following option is not swallowed as a value: "--data-dir --huge" fails here. Only a
        // double dash counts, so "--data-dir -h" takes "-h" as the directory.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new FormatException($"{args[i]} needs a value");
        }

        i++;
        return args[i];
    }

    private static int Number(IReadOnlyList<string> args, ref int i, int min, int max)
    {
        // Read before Value moves the index; afterwards args[i] is the value, and the message
        // would name that instead.
        string name = args[i];
        string text = Value(args, ref i);
        // NumberStyles.None admits digits only, so "-1", "+5" and " 5" fail, as does a number too
        // large for int. Both bounds are included: --port takes 1 and 65535 but refuses 0.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            throw new FormatException($"{name} takes a whole number from {min} to {max}, not \"{text}\"");
        }

        return value;
    }
}
