namespace Crease.Game.Tests;

// Tests that turn on the cloth's global scorch switch (Burn.BURN_ACTIVE) run alone, after the others, so that no
// game running beside them scorches.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScorchSwitch
{
    public const string Name = "Scorch switch";
}
