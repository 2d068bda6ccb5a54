namespace Crease.Engine.Physics;

/// <summary>
/// A convex volume attached to an object. Trigger colliders report when they begin to overlap another
/// collider: the engine calls <see cref="Component.OnTriggerEnter"/> on the components of both objects and
/// of their ancestors, once per overlap. A collider takes part in contacts while it is enabled on an active
/// object (see <see cref="TriggerSystem"/>); colliders of one <see cref="TriggerBody"/> never report each other.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>When true the collider only reports contacts and never blocks anything.</summary>
    public bool IsTrigger { get; set; } = true;

    // The contact system's state for this collider: its shape, kept across disable and enable.
    internal ColliderProxy? Proxy { get; set; }

    /// <summary>Joins the scene's contact tests; an overlap that already holds counts as a new contact.</summary>
    protected internal override void OnEnable() => Triggers.For(Scene).Register(this);

    /// <summary>Leaves the contact tests, dropping this collider's overlaps.</summary>
    protected internal override void OnDisable() => Triggers.For(Scene).Unregister(this);
}
