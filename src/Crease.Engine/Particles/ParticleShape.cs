namespace Crease.Engine.Particles;

/// <summary>Where a <see cref="ParticleSystem"/> emits particles and in which direction they leave.</summary>
public enum ParticleShape
{
    /// <summary>
    /// From a disc of the shape radius in the local x-y plane, leaving along local +z, spread outwards up to the
    /// shape angle at the rim (the steam under the iron).
    /// </summary>
    Cone,

    /// <summary>From inside a ball of the shape radius, leaving outwards in every direction (the pick-up bursts).</summary>
    Sphere,
}
