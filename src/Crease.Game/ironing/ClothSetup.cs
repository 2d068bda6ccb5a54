using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Crease.Engine.Spatial;

namespace Quazel;

/// <summary>
/// What setting up a cloth makes from its template's mesh alone, made ahead (on a worker) so that a level's first
/// frame only copies it: the wrinkled mesh with its colours, normals and triangle table, the vertices that take a
/// diamond on a bonus level, and the vertex grid, the last two for a cloth lying at rest in world space.
/// </summary>
internal sealed class ClothSetup
{
    // The next map's own copy of the mesh, made off the frame: a level's first frame then copies nothing.
    private Mesh? _spare;

    private ClothSetup(Vector3[] templateVertices, Mesh mesh, int[] diamondSpots, VertexGrid grid)
    {
        TemplateVertices = templateVertices;
        Mesh = mesh;
        DiamondSpots = diamondSpots;
        Grid = grid;
    }

    /// <summary>The template's own vertices, before the wrinkles (where diamonds are placed); never written.</summary>
    public Vector3[] TemplateVertices { get; }

    /// <summary>The wrinkled cloth, read-only: a map edits a copy.</summary>
    public Mesh Mesh { get; }

    /// <summary>The vertices that take a diamond beside the centre one, in index order.</summary>
    public int[] DiamondSpots { get; }

    /// <summary>The vertices by their world x/z, for the cloth at rest (identity pose).</summary>
    public VertexGrid Grid { get; }

    /// <summary>
    /// An editable copy of <see cref="Mesh"/> for a map to own: the one made ahead (<see cref="MakeSpare"/>) if
    /// there is one, else one made now; either is the same clone of the same read-only mesh.
    /// </summary>
    public Mesh TakeCopy() => Interlocked.Exchange(ref _spare, null) ?? Mesh.Clone();

    /// <summary>Makes the copy that <see cref="TakeCopy"/> hands out next, unless one is waiting; any thread.</summary>
    public void MakeSpare()
    {
        if (Volatile.Read(ref _spare) is null)
        {
            Interlocked.CompareExchange(ref _spare, Mesh.Clone(), null);
        }
    }

    /// <summary>Makes the set-up of <paramref name="template"/>; touches nothing else, so any thread may call it.</summary>
    public static ClothSetup Prepare(Mesh template)
    {
        Mesh mesh = template.Clone();
        int n = mesh.VertexCount;
        Vector3[] flat = template.Vertices;
        Vector3[] vertices = (Vector3[])flat.Clone();
        int[] spots = Map.DiamondSpots(vertices);
        Map.Wrinkle(vertices);
        var colors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            colors[i].a = -1f;
        }

        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.RecalculateNormals();

        // The triangle table that every copy then shares, and the face normals that each copy starts from.
        mesh.PrepareVertexMoves();

        mesh.MakeReadOnly();
        var grid = new VertexGrid(Map.GRID_CELL);
        grid.Build(vertices, new PoseChain(), 0f);
        return new ClothSetup(flat, mesh, spots, grid);
    }
}
