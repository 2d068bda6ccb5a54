using Crease.Engine;

namespace Quazel;

/// <summary>The cloth of one level, attached by the game controller to a fresh copy of the level's cloth template.</summary>
public class Map : Component
{
    public Game game { get; set; } = null!;
}
