using System.Numerics;
using Crease.Engine.Rendering;

namespace Crease.TestSupport.Headless;

// A flat grid cloth in rows from −z to +z, then by x (as the content builder orders them), in two sub-meshes
// split at x = 0, like the shipped cloths; read-only, shared like a template's mesh, so a map edits a copy.
public static class GridCloth
{
    // columns × rows vertices, column c at x(c) and row r at z(r).
    public static Mesh Build(int columns, int rows, Func<int, float> x, Func<int, float> z, string name)
    {
        var vertices = new Vector3[columns * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                vertices[(r * columns) + c] = new Vector3(x(c), 0f, z(r));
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

    // side × side vertices spread evenly over 2 halfWidth by 2 halfDepth.
    public static Mesh Spread(int side, float halfWidth, float halfDepth, string name) =>
        Build(side, side, c => -halfWidth + (2f * halfWidth * c / (side - 1)), r => -halfDepth + (2f * halfDepth * r / (side - 1)), name);
}
