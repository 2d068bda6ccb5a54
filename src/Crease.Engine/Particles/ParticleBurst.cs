namespace Crease.Engine.Particles;

/// <summary>A burst of <see cref="Count"/> particles emitted at once when the system's time reaches <see cref="Time"/> (each loop).</summary>
public readonly record struct ParticleBurst(float Time, int Count);
