namespace Crease.Engine.Physics;

/// <summary>
/// A convex volume attached to an object. Trigger colliders report when they begin to overlap another
/// collider: the engine calls <see cref="Component.OnTriggerEnter"/> on the components of both objects and
/// of their ancestors, once per overlap.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>When true the collider only reports contacts and never blocks anything.</summary>
    public bool IsTrigger { get; set; } = true;
}
