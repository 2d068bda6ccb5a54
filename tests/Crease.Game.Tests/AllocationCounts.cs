namespace Crease.Game.Tests;

// Tests that count what their thread allocates run alone, after the others: a collection started by a test
// running beside them retires the thread's allocation buffer and can show up as a few kilobytes there.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
