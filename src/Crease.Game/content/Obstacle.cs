using Crease.Engine;

namespace Quazel;

/// <summary>
/// A moving object on the cloth that costs the pressed-down iron a life when it touches it (the iron keeps the
/// score). The template's root carries one of the kinds deriving from this; only <see cref="obstacle"/>, the
/// object tagged "Obstacle" with the trigger collider, moves.
/// </summary>
public class Obstacle : Component
{
    /// <summary>Length of one line piece of a patrol path.</summary>
    public const float LINE_SIZE = 0.3f;

    /// <summary>The moving object.</summary>
    public SceneObject? obstacle;

    public Game game { get; set; } = null!;
}
