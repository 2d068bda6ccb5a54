namespace Crease.Engine.Tests.Diagnostics;

/// <summary>Tests that change the global sinks of the log run alone, so they disturb no other test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalLogCollection
{
    public const string Name = "Global log sinks";
}
