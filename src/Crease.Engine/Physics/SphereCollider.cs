using System.Numerics;

namespace Crease.Engine.Physics;

/// <summary>A ball collider of <see cref="Radius"/> around <see cref="Center"/>, in the object's local units.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The ball's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The radius (0 or more).</summary>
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
}
