using System.Numerics;
using Crease.Engine.Rendering;

namespace Crease.TestSupport.Headless;

// A flat grid cloth in rows from −z to +z, then by x (as the content builder orders them), in two sub-meshes
// split at x = 0, like the shipped cloths; read-only, shared like a template's mesh, so a map edits a copy.
public static class GridCloth
{
    /// <summary><paramref name="columns"/> × <paramref name="rows"/> vertices from (x0, z0), <paramref name="dx"/> and <paramref name="dz"/> apart.</summary>
    public static Mesh Build(int columns, int rows, float x0, float z0, float dx, float dz, string name)
    {
        var vertices = new Vector3[columns * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                vertices[(r * columns) + c] = new Vector3(x0 + (c * dx), 0f, z0 + (r * dz));
            }
        }

        List<int> left = [], right = [];
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < columns; c++)
            {
                int a = (r * columns) + c, b = a + columns, cc = a + 1, d = b + 1;
                List<int> target = vertices[a].X < 0f ? left : right;

                // Wound so that cross(b − a, c − a) points up (+y).
                target.AddRange([a, b, cc, cc, b, d]);
            }
        }

        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(0, left.ToArray());
        mesh.SetTriangles(1, right.ToArray());
        mesh.RecalculateNormals();
        mesh.MakeReadOnly();
        return mesh;
    }

    /// <summary>A square of <paramref name="side"/> × <paramref name="side"/> vertices spread over 2 <paramref name="halfWidth"/> by 2 <paramref name="halfDepth"/>.</summary>
    public static Mesh Spread(int side, float halfWidth, float halfDepth, string name) =>
        Build(side, side, -halfWidth, -halfDepth, 2f * halfWidth / (side - 1), 2f * halfDepth / (side - 1), name);
}
