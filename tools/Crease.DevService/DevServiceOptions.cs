namespace Crease.DevService;

/// <summary>How the development service starts; the command line fills it.</summary>
public sealed record DevServiceOptions
{
    public const int DefaultPort = 8787;

    public const string DefaultDataDir = "devservice-data";

    public const string DefaultAdLink = "https://example.com/store/fold-it";

    /// <summary>The loopback port; 0 picks a free one (tests).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>Where devservice.db and the promoted clip live.</summary>
    public string DataDir { get; init; } = DefaultDataDir;

    /// <summary>Make the promoted clip with ffmpeg when it is not there yet.</summary>
    public bool MakeClip { get; init; } = true;

    /// <summary>The store page the promoted game's record links to (http or https).</summary>
    public string AdLink { get; init; } = DefaultAdLink;

    /// <summary>The most records devservice.db keeps: past it the oldest go as new ones come.</summary>
    public int MaxRecords { get; init; } = RequestStore.DefaultMaxRecords;

    /// <summary>The faults switched on from the start.</summary>
    public FaultSettings Faults { get; init; } = FaultSettings.None;

    /// <summary>Where one line per request and the start-up notes go; nowhere when null.</summary>
    public TextWriter? Log { get; init; }

    /// <summary>The clock of the recorded times.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
