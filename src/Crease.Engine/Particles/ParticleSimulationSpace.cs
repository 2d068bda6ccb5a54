namespace Crease.Engine.Particles;

/// <summary>Which space particles live in once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>The system's own space: particles follow when the object moves.</summary>
    Local,

    /// <summary>World space: particles stay where they were emitted when the object moves (a trail).</summary>
    World,
}
