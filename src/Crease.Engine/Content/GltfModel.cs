using System.Numerics;
using System.Text.Json;
using Crease.Engine.Mathematics;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;

namespace Crease.Engine.Content;

/// <summary>
/// What a .glb holds once read: nodes, meshes and materials in the engine's terms, immutable, so that every build
/// of a template makes the same fresh objects from it.
/// </summary>
internal sealed class GltfModel
{
    public GltfModel(Node[] nodes, int[] roots, MeshPart[] meshes)
    {
        Nodes = nodes;
        Roots = roots;
        Meshes = meshes;
    }

    /// <summary>Every node; children refer to it by index.</summary>
    public IReadOnlyList<Node> Nodes { get; }

    /// <summary>The nodes at the root of the scene, in order.</summary>
    public IReadOnlyList<int> Roots { get; }

    /// <summary>Every mesh, read-only, shared by all builds.</summary>
    public IReadOnlyList<MeshPart> Meshes { get; }

    internal sealed record Node(
        string Name,
        Vector3 Translation,
        Quaternion Rotation,
        Vector3 Scale,
        int Mesh,
        string? Tag,
        int? Layer,
        bool Active,
        IReadOnlyList<ColliderDef> Colliders,
        IReadOnlyList<KeyValuePair<string, JsonElement>> Extras,
        IReadOnlyList<int> Children);

    internal sealed record MeshPart(Mesh Mesh, IReadOnlyList<MaterialDef> Materials);

    internal sealed record MaterialDef(string Name, Color Color, ShadingKind Shading);

    internal sealed record ColliderDef(
        ColliderKind Kind,
        bool Trigger,
        bool Convex,
        Vector3 Center,
        Vector3 Size,
        float Radius,
        float Height,
        CapsuleDirection Direction);

    internal enum ColliderKind
    {
        Box,
        Sphere,
        Capsule,
        Mesh,
    }
}
