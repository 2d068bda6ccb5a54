using System.Numerics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Particles;

/// <summary>
/// One live particle of a <see cref="ParticleSystem"/>, drawn as a camera-facing square of side
/// <see cref="Size"/> at <see cref="Position"/> (world or the system's local space, as the system simulates).
/// </summary>
public struct Particle
{
    /// <summary>Where it is.</summary>
    public Vector3 Position;

    /// <summary>Its velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Its size at birth.</summary>
    public float StartSize;

    /// <summary>Its size now (birth size times the size-over-lifetime factor).</summary>
    public float Size;

    /// <summary>Its colour at birth.</summary>
    public Color StartColor;

    /// <summary>Its colour now (birth colour times the colour-over-lifetime tint).</summary>
    public Color Color;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
