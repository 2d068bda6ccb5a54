using Crease.Engine;

namespace Quazel;

/// <summary>A moving object on the cloth that costs the iron a life when it touches it; the kinds derive from it.</summary>
public class Obstacle : Component
{
    public Game game { get; set; } = null!;
}
