namespace Crease.Engine.Particles;

/// <summary>
/// A value drawn per particle, uniformly between <see cref="Min"/> and <see cref="Max"/> (both included); a
/// plain number converts to a constant range.
/// </summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    /// <summary>The constant range of <paramref name="value"/>.</summary>
    public static implicit operator ParticleRange(float value) => new(value, value);

    /// <summary>The constant range of <paramref name="value"/>.</summary>
    public static ParticleRange FromSingle(float value) => new(value, value);

    /// <summary>The value at fraction <paramref name="t"/> of the way from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float Evaluate(float t) => Min + ((Max - Min) * t);
}
