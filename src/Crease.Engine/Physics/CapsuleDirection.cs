namespace Crease.Engine.Physics;

/// <summary>The local axis a <see cref="CapsuleCollider"/> lies along.</summary>
public enum CapsuleDirection
{
    /// <summary>The object's x axis.</summary>
    X,

    /// <summary>The object's y axis.</summary>
    Y,

    /// <summary>The object's z axis.</summary>
    Z,
}
