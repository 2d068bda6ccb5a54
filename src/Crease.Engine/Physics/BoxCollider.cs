using System.Numerics;

namespace Crease.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> along the object's axes around <see cref="Center"/>, in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The box's full size along each local axis (each 0 or more).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size is 0 or more along every axis.");
            }

            _size = value;
        }
    }
}
