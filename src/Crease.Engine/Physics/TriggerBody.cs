namespace Crease.Engine.Physics;

/// <summary>
/// Makes the colliders on its object and below one body, as the parts of one model are: they never report
/// contacts with each other, while each of them still reports its own contacts with everything else (a key
/// touched by two parts of an iron gets two enters, one per part). A collider belongs to the nearest body at
/// or above its object.
/// </summary>
public sealed class TriggerBody : Component
{
}
