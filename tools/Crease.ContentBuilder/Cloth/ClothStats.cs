namespace Crease.ContentBuilder.Cloth;

/// <summary>What the mesher made of a design: vertex count, border points, triangles per sub-mesh and triangles that cross a colour edge.</summary>
internal sealed record ClothStats(int Vertices, int BorderPoints, int[] TrianglesPerSubMesh, int Straddling);
