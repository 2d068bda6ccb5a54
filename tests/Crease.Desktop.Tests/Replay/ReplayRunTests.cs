/*
 * Runs the game's executable through GameProcess to record sessions and replay them, then judges
 * the exit code, the output and the rows of the store left in the data folder. A replay is given a
 * data folder other than the recorded one, so equal stores must come from the recording. Exit code
 * 0 means played to the end and 2 means refused. Tests that need a spoiled or altered recording
 * make a short one with RecordShort and edit its text; Reseal renews the checksum where the edit
 * has to get past it. One test reads the kept session directly with ReplayReader.
 */
using System.Security.Cryptography;
using System.Text;
using Crease.Desktop.Tests.Smoke;
using Crease.Engine.Input;
using Crease.Engine.Replay;

namespace Crease.Desktop.Tests.Replay;

// The executable records a session and plays it back; recordings that cannot be played are refused with one line.
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own
    /// GameProcess, which Dispose ends.
    /// </summary>
    private readonly GameProcess _game = new();

    private string Recording => Path.Combine(_game.Folder, "session.replay");

    public void Dispose() => _game.Dispose();

    [Fact]
    public void An_autoplayed_headless_session_replayed_on_a_fresh_data_folder_ends_with_the_same_store()
    {
        string recorded = Path.Combine(_game.Folder, "recorded");
        string replayed = Path.Combine(_game.Folder, "replayed");
        GameProcess.Result record = _game.RunWithoutDisplay("--headless", "--autoplay", "--frames", "5000", "--seed", "9", "--record", Recording, "--data-dir", recorded);
        Assert.True(record.Code == 0, record.ToString());

        GameProcess.Result replay = _game.RunWithoutDisplay("--headless", "--replay", Recording, "--data-dir", replayed);
        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Contains("played to its recorded end (5000 frames, the same store)", replay.Output, StringComparison.Ordinal);

        Dictionary<string, string> before = StoreFile.Rows(recorded);
        // A row reads as a type and a value, such as "integer 2", so the second word is the
        // number. The check keeps the comparison below from passing on a session in which hardly
        // anything happened.
        Assert.True(int.Parse(before["LEVEL1"].Split(' ')[1]) > 2, "the autoplay got past the first levels");
        Assert.Equal(before, StoreFile.Rows(replayed));
    }

    [Fact]
    public void The_session_played_by_hand_in_the_window_replays_to_its_recorded_end()
    {
        string session = Path.Combine(AppContext.BaseDirectory, "Replay", "Sessions", "hand-played.replay");
        string fresh = Path.Combine(_game.Folder, "fresh");

        GameProcess.Result replay = _game.RunWithoutDisplay("--headless", "--replay", session, "--data-dir", fresh);

        // A change of the content or of what these inputs do ends it otherwise: when meant, record it again.
        Assert.True(replay.Code == 0, replay + " (when the change is meant, record the session again with tools/hand-session.sh)");
        Assert.Contains("played to its recorded end (3000 frames, the same store)", replay.Output, StringComparison.Ordinal);

        // The hand won the first level (keys and a drag) and switched the vibration off (clicks).
        Dictionary<string, string> store = StoreFile.Rows(fresh);
        Assert.Equal(("integer 2", "integer 0"), (store["LEVEL1"], store["VIBRATION1"]));
    }

    [Fact]
    public void The_kept_session_is_a_window_s_hand_played_one()
    {
        SessionRecording recording = ReplayReader.Read(Path.Combine(AppContext.BaseDirectory, "Replay", "Sessions", "hand-played.replay"));
        var keys = new HashSet<Key>();
        var pointer = new HashSet<PointerEventKind>();
        var times = new HashSet<float>();
        // Gathers the distinct keys, pointer kinds and frame times of the whole session; order and
        // number of events do not matter here.
        for (int frame = 0; frame < recording.FrameCount; frame++)
        {
            times.Add(recording.Elapsed(frame));
            foreach (ReplayEvent e in recording.Events(frame))
            {
                if (e.Kind == ReplayEventKind.Key)
                {
                    keys.Add(e.Key.Key);
                }
                else if (e.Kind == ReplayEventKind.Pointer)
                {
                    pointer.Add(e.Pointer.Kind);
                }
            }
        }

        // The required set comes first and the recorded one second: further keys in the session
        // are allowed, missing ones are not.
        Assert.Superset(new HashSet<Key> { Key.Tab, Key.Enter, Key.Escape, Key.Space, Key.Up, Key.Down, Key.Left, Key.Right }, keys);
        Assert.Superset(new HashSet<PointerEventKind> { PointerEventKind.Press, PointerEventKind.Move, PointerEventKind.Release }, pointer);
        // A fixed step would repeat the same elapsed time, while measured frames scatter.
        Assert.True(times.Count > 100, "the frame times are the window's real clock");
    }

    /// <summary>
    /// A label, an edit of the recording's text, and how the reason must begin; some reasons stop
    /// early because what follows varies, such as a line number. Edits that should reach a check
    /// other than the checksum are resealed. "damaged" keeps the old checksum on purpose, and "cut
    /// short" drops only the last line, keeping the newline before it.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Refusals => new()
    {
        { "cut short", text => text[..(text.LastIndexOf("\nend ", StringComparison.Ordinal) + 1)], "it is cut short" },
        { "cut mid-frame", text => text[..(text.Length / 2)], "it is cut short" },
        { "damaged", text => text.Replace("\n~ p ", "\n~ p 1", StringComparison.Ordinal), "it is damaged (its checksum does not match its content)" },
        { "another version", text => Reseal(text.Replace("\nversion ", "\nversion 0.", StringComparison.Ordinal)), "it was made by version 0." },
        { "other content", text => Reseal(text.Replace("\ncontent ", "\ncontent 00", StringComparison.Ordinal)), "it was made with other content" },
        { "a bad event", text => Reseal(text.Replace("\n~ p ", "\n~ q ", StringComparison.Ordinal)), "it is damaged (line " },
        { "not a recording", _ => "{ \"isDevMode\": true }\n", "it is not a Crease recording" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_that_cannot_be_played_is_refused_with_one_line_and_exit_2(string name, Func<string, string> spoil, string reason)
    {
        // Each case spoils a fresh recording in place, so that no edit builds on another.
        RecordShort();
        File.WriteAllText(Recording, spoil(File.ReadAllText(Recording)));

        GameProcess.Result replay = _game.RunWithoutDisplay("--headless", "--replay", Recording, "--data-dir", Path.Combine(_game.Folder, "fresh"));

        Assert.True(replay.Code == 2, name + ": " + replay);
        // Single fails on no line as well as on several; empty entries are dropped, so the closing
        // newline does not count as a line.
        string line = Assert.Single(replay.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("crease: the recording " + Recording + " cannot be played: " + reason, line, StringComparison.Ordinal);
        // The refusal must come before the run sets up its data folder.
        Assert.False(Directory.Exists(Path.Combine(_game.Folder, "fresh", "logs")), "nothing was started");
    }

    [Fact]
    public void A_replay_never_plays_into_a_data_folder_that_holds_progress()
    {
        RecordShort();
        string player = Path.Combine(_game.Folder, "player");
        Assert.Equal(0, _game.RunWithoutDisplay("--headless", "--frames", "5", "--data-dir", player).Code);
        // Read before the replay, to prove afterwards that the refused run left the player's rows
        // as they were.
        Dictionary<string, string> progress = StoreFile.Rows(player);

        GameProcess.Result replay = _game.RunWithoutDisplay("--headless", "--replay", Recording, "--data-dir", player);

        Assert.True(replay.Code == 2, replay.ToString());
        Assert.Contains("--replay plays into a fresh data folder", replay.Error, StringComparison.Ordinal);
        Assert.Equal(progress, StoreFile.Rows(player));
    }

    [Fact]
    public void A_session_recorded_with_a_store_and_a_configuration_overlay_replays_from_them()
    {
        string played = Path.Combine(_game.Folder, "played");
        // This first run only gives the folder some progress, so that the recording starts from a
        // store that is not empty.
        Assert.Equal(0, _game.RunWithoutDisplay("--headless", "--autoplay", "--frames", "1500", "--seed", "4", "--data-dir", played).Code);
        string config = Path.Combine(_game.Folder, "overlay.json");
        File.WriteAllText(config, "{ \"rewardedLoadDelay\": 0.5 }");
        GameProcess.Result record = _game.RunWithoutDisplay("--headless", "--autoplay", "--frames", "1500", "--record", Recording, "--data-dir", played, "--config", config);
        Assert.True(record.Code == 0, record.ToString());
        // With the overlay file gone and a fresh data folder, the replay can get the configuration
        // and the starting store only from the recording.
        File.Delete(config);

        GameProcess.Result replay = _game.RunWithoutDisplay("--headless", "--replay", Recording, "--data-dir", Path.Combine(_game.Folder, "fresh"));

        Assert.True(replay.Code == 0, replay.ToString());
        // The played folder now holds the state after the recorded run, which is what the replay
        // must arrive at.
        Assert.Equal(StoreFile.Rows(played), StoreFile.Rows(Path.Combine(_game.Folder, "fresh")));
    }

    [Fact]
    public void A_session_recorded_with_the_service_answering_replays_with_a_warning()
    {
        RecordShort();
        // The line lies within the part the checksum covers, so the text is resealed. If the
        // recording lacked it, Replace would change nothing and the warning expected below would
        // not come.
        File.WriteAllText(Recording, Reseal(File.ReadAllText(Recording).Replace("\nservice unused\n", "\nservice used\n", StringComparison.Ordinal)));

        GameProcess.Result replay = _game.RunWithoutDisplay("--headless", "--replay", Recording, "--data-dir", Path.Combine(_game.Folder, "fresh"));

        Assert.True(replay.Code == 0, replay.ToString());
        Assert.Contains("[warn] The recording was made with the game service answering", replay.Error, StringComparison.Ordinal);
        // Refusals begin with this prefix, so its absence shows that the warning did not turn into
        // one.
        Assert.DoesNotContain("crease: ", replay.Error, StringComparison.Ordinal);
        Assert.Contains("played to its recorded end (120 frames, the same store)", replay.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the last line anew, as "end", the frame count and the lower-case hex SHA-256 of
    /// everything before it in UTF-8. The frame count is taken over from the old line, so the text
    /// must still have one.
    /// </summary>
    private static string Reseal(string text)
    {
        // The step of one leaves the newline in the body, where the checksum covers it.
        int end = text.LastIndexOf("\nend ", StringComparison.Ordinal) + 1;
        string body = text[..end];
        string frames = text[end..].Split(' ')[1];
        return body + "end " + frames + " " + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(body))) + "\n";
    }

    /// <summary>
    /// Records 120 frames, the count the warning test expects in its message. The data goes to
    /// "recorded", which leaves the "fresh" and "player" folders untouched for the replay.
    /// </summary>
    private void RecordShort()
    {
        GameProcess.Result record = _game.RunWithoutDisplay("--headless", "--autoplay", "--frames", "120", "--seed", "2", "--record", Recording, "--data-dir", Path.Combine(_game.Folder, "recorded"));
        // Checked here so that a failed recording is not mistaken for a refused replay.
        Assert.True(record.Code == 0, record.ToString());
    }
}
