using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;

namespace WololoWorld;

/// <summary>
/// A decorative unit cube whose faces are split between two materials: when it starts it builds its mesh
/// (8 shared corners, two sub-meshes of three faces each) into the object's mesh filter and paints every
/// corner with the colour of the last sub-mesh that uses it.
/// </summary>
public class Wololo : Component
{
    private static readonly Vector3[] _vertices =
    [
        new(0f, 0f, 0f),
        new(1f, 0f, 0f),
        new(1f, 1f, 0f),
        new(0f, 1f, 0f),
        new(0f, 1f, 1f),
        new(1f, 1f, 1f),
        new(1f, 0f, 1f),
        new(0f, 0f, 1f),
    ];

    // Faces z = 0, y = 1 and x = 1.
    private static readonly int[] _triangles1 = [0, 2, 1, 0, 3, 2, 2, 3, 4, 2, 4, 5, 1, 2, 5, 1, 5, 6];

    // Faces x = 0, z = 1 and y = 0.
    private static readonly int[] _triangles2 = [0, 7, 4, 0, 4, 3, 5, 4, 7, 5, 7, 6, 0, 6, 7, 0, 1, 6];

    public Material mat1 = null!;
    public Material mat2 = null!;

    public void CreateCube()
    {
        MeshFilter filter = GetComponent<MeshFilter>()
            ?? throw new InvalidOperationException("The cube's object '" + SceneObject.Name + "' has no mesh filter.");
        MeshRenderer renderer = GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException("The cube's object '" + SceneObject.Name + "' has no mesh renderer.");
        Mesh mesh = filter.Mesh ?? new Mesh("Wololo");
        filter.Mesh = mesh;
        mesh.Clear();
        mesh.SetVertices(_vertices);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(0, _triangles1);
        mesh.SetTriangles(1, _triangles2);
        mesh.Optimize();
        mesh.RecalculateNormals();
        renderer.Materials = [mat1, mat2];
        SetVerticesColor(mesh, renderer);
    }

    public static void SetVerticesColor(Mesh mesh, MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(renderer);
        Color[] colors = new Color[mesh.VertexCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            Color color = renderer.GetMaterial(s)?.Color ?? default;
            foreach (int index in mesh.GetTriangles(s))
            {
                colors[index] = color;
            }
        }

        mesh.SetColors(colors);
    }

    protected override void Start() => CreateCube();
}
