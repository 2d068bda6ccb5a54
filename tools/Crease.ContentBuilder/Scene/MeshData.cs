using System.Numerics;

namespace Crease.ContentBuilder.Scene;

/// <summary>A vertex set shared by all its sub-meshes (glTF: one POSITION and NORMAL accessor for every primitive).</summary>
internal sealed class MeshData(string name, Vector3[] positions, Vector3[] normals, IReadOnlyList<PrimitiveData> primitives)
{
    public string Name { get; } = name;

    public Vector3[] Positions { get; } = positions;

    public Vector3[] Normals { get; } = normals;

    public IReadOnlyList<PrimitiveData> Primitives { get; } = primitives;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (PrimitiveData p in Primitives)
            {
                n += p.Indices.Length / 3;
            }

            return n;
        }
    }
}
