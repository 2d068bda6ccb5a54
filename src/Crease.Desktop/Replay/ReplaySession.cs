using System.Globalization;
using System.Text;
using Crease.Engine;
using Crease.Engine.Files;
using Crease.Engine.Hosting;
using Crease.Engine.Replay;
using Crease.Engine.Storage;

namespace Crease.Desktop.Replay;

/// <summary>
/// A session being recorded (--record) or played back (--replay), and what the executable keeps about it beside
/// the frames (docs/replay-format.md): the game's version and content hash, the seed, the development overrides
/// and configuration overlay in force, and the store as it was at the start and at the end; at the end also
/// whether the game service answered. A replay is refused when it was made by another version or with other
/// content, and ends by comparing its store with the one recorded.
/// </summary>
internal sealed class ReplaySession : IDisposable
{
    private readonly ReplayWriter? _writer;

    private ReplaySession(ReplayWriter writer)
    {
        _writer = writer;
        Recorder = new SessionRecorder(writer);
    }

    private ReplaySession(SessionRecording recording)
    {
        Playback = new SessionPlayback(recording);
    }

    public SessionRecorder? Recorder { get; }

    public SessionPlayback? Playback { get; }

    /// <summary>True once a replay has played its last frame.</summary>
    public bool IsOver => Playback?.IsOver ?? false;

    public int FrameCount => Recorder?.FrameCount ?? Playback?.Frame ?? 0;

    /// <summary>Starts a recording in <paramref name="path"/> with what the run is set up with.</summary>
    /// <exception cref="IOException">The file cannot be written, or something other than a regular file is there.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be written.</exception>
    public static ReplaySession Record(string path, RunSetup setup)
    {
        var header = new List<KeyValuePair<string, string>>
        {
            new("version", setup.Version),
            new("content", setup.ContentHash),
            new("seed", setup.Seed.ToString(CultureInfo.InvariantCulture)),
            new("dev", setup.Dev ? "1" : "0"),
            new("sample", Escape(setup.Sample)),
            new("force-map", Number(setup.ForceMap)),
            new("force-iron", Number(setup.ForceIron)),
            new("force-obstacle", Number(setup.ForceObstacle)),
            new("force-key", setup.ForceKey ? "1" : "0"),
            new("config", setup.ConfigOverlay is null ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(setup.ConfigOverlay))),
        };
        AddStore(header, setup.Store);

        // A pipe would hold the open for ever (past a quitting signal, which waits for the next frame); a device
        // keeps nothing.
        RegularFile.EnsureRegularOrMissing(path);
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new ReplaySession(new ReplayWriter(stream, header));
    }

    /// <summary>Reads the recording in <paramref name="path"/> and what it was set up with.</summary>
    /// <exception cref="ReplayFormatException">It is not a whole, intact recording of this version and content.</exception>
    public static ReplaySession Open(string path, string version, string contentHash, out RunSetup setup)
    {
        SessionRecording recording = ReplayReader.Read(path);
        string recordedVersion = Require(recording, "version");
        if (recordedVersion != version)
        {
            throw new ReplayFormatException("it was made by version " + recordedVersion + " of the game, and this is version " + version);
        }

        if (Require(recording, "content") != contentHash)
        {
            throw new ReplayFormatException("it was made with other content (its content hash differs from this game's)");
        }

        try
        {
            string config = Require(recording, "config");
            setup = new RunSetup
            {
                Version = recordedVersion,
                ContentHash = contentHash,
                Seed = int.Parse(Require(recording, "seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                Dev = Require(recording, "dev") == "1",
                Sample = Unescape(Require(recording, "sample")),
                ForceMap = ParseNumber(Require(recording, "force-map")),
                ForceIron = ParseNumber(Require(recording, "force-iron")),
                ForceObstacle = ParseNumber(Require(recording, "force-obstacle")),
                ForceKey = Require(recording, "force-key") == "1",
                ConfigOverlay = config == "-" ? null : Encoding.UTF8.GetString(Convert.FromBase64String(config)),
                Store = ReadStore(recording.Header),
            };
        }
        catch (FormatException e)
        {
            throw new ReplayFormatException("it is damaged (its header: " + e.Message + ")", e);
        }

        return new ReplaySession(recording);
    }

    /// <summary>The screen size the recording starts with, or null.</summary>
    public (int Width, int Height)? RecordedScreenSize
    {
        get
        {
            SessionRecording? recording = Playback?.Recording;
            if (recording is null || recording.FrameCount == 0)
            {
                return null;
            }

            foreach (ReplayEvent e in recording.Events(0))
            {
                if (e.Kind == ReplayEventKind.ScreenSize)
                {
                    return (e.Width, e.Height);
                }
            }

            return null;
        }
    }

    /// <summary>Whether the recording says the game service answered while it was made.</summary>
    public bool RecordedServiceUse => Playback?.Recording.TrailerValue("service") == "used";

    /// <summary>Hears (or plays into) <paramref name="scene"/>.</summary>
    public void Attach(Scene scene)
    {
        Recorder?.Attach(scene);
        Playback?.Attach(scene);
    }

    /// <summary>Runs one frame of <paramref name="host"/>: the recorded one in a replay, a recorded live one otherwise.</summary>
    public void Step(GameHost host)
    {
        if (Playback is { } playback)
        {
            host.RunFrame(playback.ApplyNext());
            return;
        }

        Recorder?.BeginFrame();
        host.RunFrame();
        Recorder?.EndFrame(host.LastElapsed);
    }

    /// <summary>Ends a recording whole: whether the game service answered, and the store as the session left it.</summary>
    public void Finish(bool serviceUsed, IReadOnlyList<KeyValuePair<string, object?>> store)
    {
        if (_writer is null)
        {
            return;
        }

        var trailer = new List<KeyValuePair<string, string>> { new("service", serviceUsed ? "used" : "unused") };
        AddStore(trailer, store);
        _writer.Finish(trailer);
    }

    /// <summary>Where a replay's end differs from the recorded one (at most a few lines), or empty when it matches.</summary>
    public IReadOnlyList<string> Differences(IReadOnlyList<KeyValuePair<string, object?>> store)
    {
        if (Playback is not { } playback)
        {
            return [];
        }

        var recorded = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, object?> pair in ReadStore(playback.Recording.Trailer))
        {
            recorded[pair.Key] = Show(pair.Value);
        }

        var differences = new List<string>();
        foreach (KeyValuePair<string, object?> pair in store)
        {
            string now = Show(pair.Value);
            if (!recorded.Remove(pair.Key, out string? was))
            {
                differences.Add(pair.Key + " is " + now + ", and the recording has no such key");
            }
            else if (was != now)
            {
                differences.Add(pair.Key + " is " + now + ", recorded " + was);
            }
        }

        foreach (KeyValuePair<string, string> missing in recorded)
        {
            differences.Add(missing.Key + " is missing, recorded " + missing.Value);
        }

        if (playback.ClockMismatches > 0)
        {
            differences.Add("the clock was read " + playback.ClockMismatches + " times other than recorded");
        }

        return differences;
    }

    public void Dispose() => _writer?.Dispose();

    private static string Require(SessionRecording recording, string key) =>
        recording.HeaderValue(key) ?? throw new ReplayFormatException("it is damaged (its header has no " + key + ")");

    private static string Number(int? n) => n is { } v ? v.ToString(CultureInfo.InvariantCulture) : "-";

    private static int? ParseNumber(string text) => text == "-" ? null : int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static string Escape(string? text) => text is null ? "-" : "=" + Uri.EscapeDataString(text);

    private static string? Unescape(string text) => text == "-" ? null : text.StartsWith('=') ? Uri.UnescapeDataString(text[1..]) : throw new FormatException("\"" + text + "\" is not a name");

    private static string Show(object? value) => value switch
    {
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string s => "\"" + s + "\"",
        _ => "(no value)",
    };

    private static void AddStore(List<KeyValuePair<string, string>> fields, IReadOnlyList<KeyValuePair<string, object?>> store)
    {
        foreach (KeyValuePair<string, object?> pair in store)
        {
            string key = Uri.EscapeDataString(pair.Key);
            string value = pair.Value switch
            {
                long l => "i " + key + " " + l.ToString(CultureInfo.InvariantCulture),
                double d => "f " + key + " " + d.ToString("R", CultureInfo.InvariantCulture),
                string s => "s " + key + " =" + Uri.EscapeDataString(s),
                _ => "n " + key,
            };
            fields.Add(new("store", value));
        }
    }

    private static List<KeyValuePair<string, object?>> ReadStore(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var store = new List<KeyValuePair<string, object?>>();
        foreach (KeyValuePair<string, string> field in fields)
        {
            if (field.Key != "store")
            {
                continue;
            }

            string[] parts = field.Value.Split(' ');
            string key = Uri.UnescapeDataString(parts.Length >= 2 ? parts[1] : throw new FormatException("a store line without its key"));
            object? value = (parts[0], parts.Length) switch
            {
                ("i", 3) => long.Parse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture),
                ("f", 3) => double.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture),
                ("s", 3) => Unescape(parts[2]) ?? "",
                ("n", 2) => null,
                _ => throw new FormatException("a store line \"" + field.Value + "\""),
            };
            store.Add(new(key, value));
        }

        return store;
    }

    /// <summary>Copies a recorded store into <paramref name="store"/> (a fresh one) before the game opens it.</summary>
    public static void Restore(IKeyValueStore store, IReadOnlyList<KeyValuePair<string, object?>> entries)
    {
        foreach (KeyValuePair<string, object?> pair in entries)
        {
            switch (pair.Value)
            {
                case long l when l is >= int.MinValue and <= int.MaxValue:
                    store.SetInt(pair.Key, (int)l);
                    break;
                case double d:
                    store.SetFloat(pair.Key, (float)d);
                    break;
                case string s:
                    store.SetString(pair.Key, s);
                    break;
            }
        }
    }
}
