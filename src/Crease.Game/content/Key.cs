using Crease.Engine;

namespace Quazel;

/// <summary>A key lying on the cloth; a level cannot be won while it is there.</summary>
public class Key : Component
{
    public Game game = null!;
}
