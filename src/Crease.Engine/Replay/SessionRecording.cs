namespace Crease.Engine.Replay;

/// <summary>
/// A recorded session as read from its file (see <see cref="ReplayReader"/>): the header and trailer fields in
/// file order (a key may repeat) and, per frame, its elapsed time and what drove it.
/// </summary>
public sealed class SessionRecording
{
    private readonly float[] _elapsed;
    private readonly int[] _firstEvent;
    private readonly ReplayEvent[] _events;

    internal SessionRecording(
        IReadOnlyList<KeyValuePair<string, string>> header,
        IReadOnlyList<KeyValuePair<string, string>> trailer,
        float[] elapsed,
        int[] firstEvent,
        ReplayEvent[] events)
    {
        Header = header;
        Trailer = trailer;
        _elapsed = elapsed;
        _firstEvent = firstEvent;
        _events = events;
    }

    /// <summary>The header fields, in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Header { get; }

    /// <summary>The trailer fields (what the session ended with), in file order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Trailer { get; }

    /// <summary>The number of frames recorded.</summary>
    public int FrameCount => _elapsed.Length;

    /// <summary>The elapsed time of frame <paramref name="frame"/> (from 0), as the scene was given it.</summary>
    public float Elapsed(int frame) => _elapsed[frame];

    /// <summary>What drove frame <paramref name="frame"/>, in the order it came.</summary>
    public ReadOnlySpan<ReplayEvent> Events(int frame) =>
        _events.AsSpan(_firstEvent[frame], _firstEvent[frame + 1] - _firstEvent[frame]);

    /// <summary>The first header field named <paramref name="key"/>, or null.</summary>
    public string? HeaderValue(string key) => Find(Header, key);

    /// <summary>The first trailer field named <paramref name="key"/>, or null.</summary>
    public string? TrailerValue(string key) => Find(Trailer, key);

    private static string? Find(IReadOnlyList<KeyValuePair<string, string>> fields, string key)
    {
        for (int i = 0; i < fields.Count; i++)
        {
            if (fields[i].Key == key)
            {
                return fields[i].Value;
            }
        }

        return null;
    }
}
