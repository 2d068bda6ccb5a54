namespace Crease.Desktop.Replay;

/// <summary>What a run is set up with that shapes the game beside its input: what a recording keeps in its header.</summary>
internal sealed record RunSetup
{
    public required string Version { get; init; }

    public required string ContentHash { get; init; }

    public required int Seed { get; init; }

    public bool Dev { get; init; }

    public string? Sample { get; init; }

    public int? ForceMap { get; init; }

    public int? ForceIron { get; init; }

    public int? ForceObstacle { get; init; }

    public bool ForceKey { get; init; }

    /// <summary>The text of the configuration overlay in force, or null.</summary>
    public string? ConfigOverlay { get; init; }

    /// <summary>The store at the start, as <c>SqliteKeyValueStore.Entries</c> gives it.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Store { get; init; } = [];

    // The options a recording keeps and a replay sets again: the two lists below stay in step (and the header
    // ReplaySession writes and reads, which RunSetupTests holds to every field).

    /// <summary>The setup of a run made with <paramref name="options"/>.</summary>
    public static RunSetup Of(
        Options options,
        string version,
        string contentHash,
        int seed,
        string? configOverlay,
        IReadOnlyList<KeyValuePair<string, object?>> store) => new()
        {
            Version = version,
            ContentHash = contentHash,
            Seed = seed,
            Dev = options.Dev,
            Sample = options.Sample,
            ForceMap = options.ForceMap,
            ForceIron = options.ForceIron,
            ForceObstacle = options.ForceObstacle,
            ForceKey = options.ForceKey,
            ConfigOverlay = configOverlay,
            Store = store,
        };

    /// <summary><paramref name="options"/> with this setup's in place of their own.</summary>
    public Options ApplyTo(Options options) => options with
    {
        Seed = Seed,
        Dev = Dev,
        Sample = Sample,
        ForceMap = ForceMap,
        ForceIron = ForceIron,
        ForceObstacle = ForceObstacle,
        ForceKey = ForceKey,
    };
}
