using System.Numerics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Rendering;

/// <summary>
/// A directional light: it shines along its object's forward axis with <see cref="Color"/> scaled by
/// <see cref="Intensity"/>. The renderer lights the scene with the first active one.
/// </summary>
public sealed class Light : Component
{
    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The brightness factor; 1 is the colour as given. Tweened during a win.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space (the transform's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;
}
