namespace Crease.Engine.Rendering;

/// <summary>The per-vertex buffers of a <see cref="Mesh"/> whose changes are tracked for the renderer.</summary>
public enum MeshBuffer
{
    /// <summary>Vertex positions.</summary>
    Positions,

    /// <summary>Vertex normals.</summary>
    Normals,

    /// <summary>Vertex colours.</summary>
    Colors,
}
