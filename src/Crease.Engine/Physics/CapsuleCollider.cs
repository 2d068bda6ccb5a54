using System.Numerics;

namespace Crease.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with hemispherical ends, <see cref="Height"/> long from end to end (caps
/// included) along <see cref="Direction"/>, around <see cref="Center"/>, in the object's local units. A height
/// below twice the radius gives a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>The capsule's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The radius of the cylinder and its caps (0 or more).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A radius is 0 or more.");
            }

            _radius = value;
        }
    }

    /// <summary>The length from the tip of one cap to the tip of the other (0 or more).</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A height is 0 or more.");
            }

            _height = value;
        }
    }

    /// <summary>The local axis along which the capsule lies.</summary>
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    /// <summary>The length of the straight part between the caps' centres: <c>max(0, Height − 2 Radius)</c>.</summary>
    public float CylinderLength => MathF.Max(0f, _height - (2f * _radius));
}
