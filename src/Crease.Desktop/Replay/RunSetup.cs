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
}
