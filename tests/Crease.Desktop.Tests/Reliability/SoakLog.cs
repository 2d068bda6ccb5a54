using System.Text.RegularExpressions;

namespace Crease.Desktop.Tests.Reliability;

// A run's log file read back: every line as "stamp [level] message", and the level reports and rewarded videos
// in the order the game sent them. The reports' log lines show the address without the level number, so the
// level a report belongs to is counted from the wins, which alone advance it.
internal sealed partial class SoakLog
{
    private const string RequestPrefix = "[REQUEST] ";
    private const string AnalyticsPath = "/analytics/";
    private const string Launch = "QZManager : Initialize !";

    private SoakLog(List<Line> lines, List<Level> levels, List<string> unparsed)
    {
        Lines = lines;
        Levels = levels;
        Unparsed = unparsed;
    }

    public enum Ending
    {
        Playing,
        Won,
        Lost,

        // The program stopped (its frames ran out) during the level, and was started again.
        Stopped,
    }

    public IReadOnlyList<Line> Lines { get; }

    /// <summary>Every level played, in order: a retried level appears once per try.</summary>
    public IReadOnlyList<Level> Levels { get; }

    /// <summary>Lines that are not "stamp [level] message": a message that spans lines, such as a stack trace.</summary>
    public IReadOnlyList<string> Unparsed { get; }

    /// <summary>Level reports that came out of order (a start while a level was on, an end with none on).</summary>
    public List<string> OutOfOrder { get; } = [];

    public int Wins => Levels.Count(l => l.End == Ending.Won);

    public int Losses => Levels.Count(l => l.End == Ending.Lost);

    public int Launches => Count(Launch);

    public static SoakLog Read(string path)
    {
        var lines = new List<Line>();
        var unparsed = new List<string>();
        foreach (string text in File.ReadLines(path))
        {
            Match match = LinePattern().Match(text);
            if (match.Success)
            {
                lines.Add(new Line(match.Groups["level"].Value, match.Groups["message"].Value));
            }
            else
            {
                unparsed.Add(text);
            }
        }

        var levels = new List<Level>();
        var log = new SoakLog(lines, levels, unparsed);
        int number = 1;
        Level? current = null;
        Level? previous = null;
        foreach (Line line in lines)
        {
            if (line.Message == Launch && current is not null)
            {
                current.End = Ending.Stopped;
                current = null;
            }

            switch (Report(line.Message))
            {
                case "game-start":
                    if (current is not null)
                    {
                        log.OutOfOrder.Add("a start while level " + current.Number + " was on");
                    }

                    current = new Level(number);
                    levels.Add(current);
                    break;
                case "game-win" or "game-lose" when current is null:
                    log.OutOfOrder.Add("an end with no level on, after level " + number);
                    break;
                case "game-win":
                    current!.End = Ending.Won;
                    number++;
                    (previous, current) = (current, null);
                    break;
                case "game-lose":
                    current!.End = Ending.Lost;
                    (previous, current) = (current, null);
                    break;
                case "ads-rewarded-show":
                    // During play (the boost, the bonus level's counter) or between levels (the key chest, the big gift).
                    if (current is not null)
                    {
                        current.VideosDuringPlay++;
                    }
                    else if (previous is not null)
                    {
                        previous.VideosAfter++;
                    }

                    break;
            }
        }

        return log;
    }

    public int Count(string message) => Lines.Count(l => l.Message == message);

    // The analytics action of a "[REQUEST] " line, or null.
    private static string? Report(string message)
    {
        if (!message.StartsWith(RequestPrefix, StringComparison.Ordinal))
        {
            return null;
        }

        int path = message.IndexOf(AnalyticsPath, StringComparison.Ordinal);
        if (path < 0)
        {
            return null;
        }

        int start = path + AnalyticsPath.Length;
        int end = message.IndexOf('?', start);
        return end < 0 ? message[start..] : message[start..end];
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(?<level>info|warn|error)\] (?<message>.*)$")]
    private static partial Regex LinePattern();

    public sealed record Line(string Level, string Message);

    /// <summary>One try of a level: its number, how it ended, and the rewarded videos shown during it and after it.</summary>
    public sealed class Level(int number)
    {
        public int Number { get; } = number;

        public Ending End { get; set; }

        public int VideosDuringPlay { get; set; }

        public int VideosAfter { get; set; }

        // The level number the game goes on with: one more after a win.
        public int Next => End == Ending.Won ? Number + 1 : Number;
    }
}
