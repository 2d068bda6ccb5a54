/*
 * Checks the mesh's geometry and its change tracking: normals, colours, bounds, triangle layout,
 * dirty ranges and version counters, and how read-only templates are copied before editing. Most
 * tests start from Grid, a flat sheet whose two sub-meshes share a column of vertices, so
 * smoothing across sub-meshes is exercised too. Editing follows a pattern: write into the Vertices
 * array, mark the changed positions, recompute normals, then take each buffer's dirty range.
 * Taking a range also empties it, so tests first take what the setup marked. AssertClose and Grid
 * also serve other test classes.
 */
using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;

namespace Crease.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(-1f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    public void Colours_keep_their_exact_channels_through_set_copy_and_clone(float alpha)
    {
        Mesh mesh = Grid(2, out _);
        Color[] colours = new Color[mesh.VertexCount];
        for (int i = 0; i < colours.Length; i++)
        {
            // 1.5 and -0.125 lie outside 0 to 1, as do the negative alphas, so clamping the
            // channels or packing them into bytes would fail the exact comparison below.
            colours[i] = new Color(0.25f, 1.5f, -0.125f, alpha);
        }

        mesh.SetColors(colours);
        Mesh copy = mesh.Clone();

        Assert.All(mesh.Colors, c => Assert.Equal(new Color(0.25f, 1.5f, -0.125f, alpha), c));
        Assert.Equal(mesh.Colors, copy.Colors);
        // Equal content in a separate array: writing to the clone's colours must not reach the
        // source.
        Assert.NotSame(mesh.Colors, copy.Colors);
    }

    [Fact]
    public void Normals_are_area_weighted_and_smoothed_across_sub_meshes()
    {
        // Two faces meet at the edge 0-1: a large one in the x-z plane and a small one in the x-y plane.
        Vector3[] p = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 3), new(0, 1, 0)];
        Mesh split = new();
        split.SetVertices(p);
        split.SubMeshCount = 2;
        split.SetTriangles(0, [0, 2, 1]);
        split.SetTriangles(1, [0, 1, 3]);
        Mesh whole = new();
        whole.SetVertices(p);
        whole.SubMeshCount = 1;
        whole.SetTriangles(0, [0, 2, 1, 0, 1, 3]);

        // Both meshes hold the same triangles, once split over two sub-meshes and once in one, so
        // a sum kept per sub-mesh would leave a seam at vertices 0 and 1.
        split.RecalculateNormals();
        whole.RecalculateNormals();

        // Face normals: (0, 3, 0) for the large face (area 1.5) and (0, 0, 1) for the small one (area 0.5).
        Vector3 expected = Vector3.Normalize(new Vector3(0, 3, 1));
        AssertClose(expected, split.Normals[0]);
        AssertClose(expected, split.Normals[1]);
        // Vertices 2 and 3 each lie on one face only, so they take that face's direction
        // unblended.
        AssertClose(Vector3.UnitY, split.Normals[2]);
        AssertClose(Vector3.UnitZ, split.Normals[3]);
        Assert.Equal(whole.Normals, split.Normals);
    }

    [Fact]
    public void A_vertex_on_no_triangle_gets_up_as_its_normal()
    {
        Mesh mesh = new();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, new(5, 5, 5)]);
        mesh.SubMeshCount = 1;
        mesh.SetTriangles(0, [0, 2, 1]);

        mesh.RecalculateNormals();

        Assert.Equal(Vector3.UnitY, mesh.Normals[3]);
        // The unused vertex has a zero sum of face normals, and normalising that by plain division
        // would give NaN.
        Assert.All(mesh.Normals, n => Assert.False(float.IsNaN(n.X)));
    }

    [Theory]
    [InlineData(new[] { 12 })]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 24, 23, 22, 17, 30, 30 })]
    public void Recomputing_around_touched_vertices_matches_a_full_recompute(int[] touched)
    {
        // Seven vertices to a row, so vertex v is at x = v % 7, z = v / 7. The cases cover an
        // inner vertex, a stretch of the border, and an unordered list with a duplicate that
        // includes 17 and 24 on the column shared by both sub-meshes.
        Mesh mesh = Grid(6, out int subMeshes);
        Assert.Equal(2, subMeshes);
        mesh.RecalculateNormals();
        foreach (int v in touched)
        {
            mesh.Vertices[v].Y += 0.3f + (0.01f * v);
        }

        // Discards the range left by the full recompute, so that the one taken below shows the
        // partial recompute alone.
        mesh.TakeDirtyRange(MeshBuffer.Normals);
        mesh.RecalculateNormals(touched);
        // A copy is needed because the full recompute below writes its results into the mesh's
        // normals again.
        Vector3[] partial = (Vector3[])mesh.Normals.Clone();
        // End is exclusive. For touched vertex 12 the check below allows a Start no lower than 4
        // and an End no higher than 21; a full range of 0 to 49 would fail it.
        DirtyRange dirty = mesh.TakeDirtyRange(MeshBuffer.Normals);
        mesh.RecalculateNormals();

        for (int i = 0; i < partial.Length; i++)
        {
            AssertClose(mesh.Normals[i], partial[i]);
        }

        // Only the neighbourhood is marked: a row of 7 vertices either side at most.
        Assert.True(dirty.Start >= touched.Min() - 8 && dirty.End <= touched.Max() + 9, dirty.ToString());
    }

    [Fact]
    public void The_partial_recompute_follows_new_triangles()
    {
        Mesh mesh = Grid(3, out _);
        // This first partial call builds the table that the new triangles must make stale.
        mesh.RecalculateNormals([5]);
        // Turn the whole first sub-mesh upside down: the cached vertex-to-triangle table must be rebuilt.
        int[] flipped = mesh.GetTriangles(0).ToArray();
        for (int i = 0; i < flipped.Length; i += 3)
        {
            (flipped[i + 1], flipped[i + 2]) = (flipped[i + 2], flipped[i + 1]);
        }

        mesh.SetTriangles(0, flipped);
        // Vertex 5 is on the column shared by both sub-meshes. With the second one emptied, only
        // flipped faces touch it, so its normal is exactly down and not a blend.
        mesh.SetTriangles(1, []);
        mesh.RecalculateNormals([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15]);

        Assert.Equal(-Vector3.UnitY, mesh.Normals[0]);
        Assert.Equal(-Vector3.UnitY, mesh.Normals[5]);
    }

    [Fact]
    public void Recomputing_normals_allocates_nothing_after_the_first_call()
    {
        Mesh mesh = Grid(40, out _);
        int[] touched = [100, 101, 102, 141, 142, 143, 500, 900];
        // Both forms run once before measuring, so that tables and buffers they set up on first
        // use aren't counted.
        mesh.RecalculateNormals(touched);
        mesh.RecalculateNormals();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 50; frame++)
        {
            // Each pass imitates a frame: move one vertex, mark it, recompute around the touched
            // set, and take the range as a renderer would.
            mesh.Vertices[touched[frame % touched.Length]].Y -= 0.001f;
            mesh.MarkPositionsChanged(touched[frame % touched.Length], 1);
            mesh.RecalculateNormals(touched);
            mesh.TakeDirtyRange(MeshBuffer.Normals);
        }

        mesh.RecalculateNormals();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Marks_widen_one_range_per_buffer_until_the_renderer_takes_it()
    {
        Mesh mesh = Grid(4, out _);
        mesh.SetColors(new Color[mesh.VertexCount]);
        // Building the grid and setting colours has already marked ranges; without emptying them
        // the marks below would merge into full ones.
        foreach (MeshBuffer buffer in Enum.GetValues<MeshBuffer>())
        {
            mesh.TakeDirtyRange(buffer);
        }

        int layout = mesh.LayoutVersion, positions = mesh.PositionsVersion, version = mesh.Version;
        // Two vertices from 10 give 10 to 12, and one from 3 gives 3 to 4. The single range kept
        // spans both, 3 to 12, including the untouched vertices between.
        mesh.MarkPositionsChanged(10, 2);
        mesh.MarkPositionsChanged(3, 1);
        // A count of zero must mark nothing; otherwise the colour range would start at 7 and not
        // at 20.
        mesh.MarkColorsChanged(7, 0);
        mesh.MarkColorsChanged(20, 5);

        Assert.Equal(new DirtyRange(3, 12), mesh.GetDirtyRange(MeshBuffer.Positions));
        Assert.Equal(new DirtyRange(3, 12), mesh.TakeDirtyRange(MeshBuffer.Positions));
        // Get only looks at the range, while Take also clears it, so a second Take finds nothing.
        Assert.True(mesh.TakeDirtyRange(MeshBuffer.Positions).IsEmpty);
        Assert.True(mesh.GetDirtyRange(MeshBuffer.Normals).IsEmpty);
        Assert.Equal(new DirtyRange(20, 25), mesh.TakeDirtyRange(MeshBuffer.Colors));
        Assert.Equal(positions + 2, mesh.PositionsVersion);
        Assert.True(mesh.Version > version);
        Assert.Equal(layout, mesh.LayoutVersion);
        // The grid has 25 vertices, and six from 20 would end at 26.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.MarkNormalsChanged(20, 6));

        // Setting the same number of vertices dirties all positions but keeps the layout version.
        mesh.SetVertices(mesh.Vertices);
        Assert.Equal(new DirtyRange(0, 25), mesh.TakeDirtyRange(MeshBuffer.Positions));
        Assert.Equal(layout, mesh.LayoutVersion);

        mesh.MarkAllChanged();
        Assert.Equal(new DirtyRange(0, 25), mesh.TakeDirtyRange(MeshBuffer.Normals));
        Assert.Equal(new DirtyRange(0, 25), mesh.TakeDirtyRange(MeshBuffer.Colors));
    }

    [Fact]
    public void Changing_the_vertex_count_or_the_triangles_changes_the_layout_and_dirties_everything()
    {
        Mesh mesh = Grid(2, out _);
        int layout = mesh.LayoutVersion;
        mesh.SetColors(new Color[mesh.VertexCount]);
        // The first colours add a buffer to the mesh, which counts as a layout change.
        Assert.Equal(layout + 1, mesh.LayoutVersion);

        mesh.SetTriangles(0, [0, 1, 2]);
        Assert.Equal(layout + 2, mesh.LayoutVersion);

        // A different vertex count is refused while the mesh still has its contents; after Clear
        // below, three vertices are accepted.
        Assert.Throws<ArgumentException>(() => mesh.SetVertices([Vector3.Zero, Vector3.One]));
        // Nine vertices allow indices 0 to 8, so 9 is just past the end. The next call fails
        // because two indices don't make a triangle.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetTriangles(1, [0, 1, 9]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(1, [0, 1]));

        mesh.Clear();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]);
        Assert.Equal(new DirtyRange(0, 3), mesh.TakeDirtyRange(MeshBuffer.Normals));
        Assert.False(mesh.HasColors);
        Assert.Equal(0, mesh.SubMeshCount);
        Assert.Equal(3, mesh.Normals.Length);
    }

    [Fact]
    public void Bounds_follow_marked_position_changes()
    {
        Mesh mesh = Grid(2, out _);
        // Reading the bounds before the edit matters: a value cached here must be dropped once the
        // change is marked.
        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(2, 0, 2)), mesh.Bounds);

        mesh.Vertices[4].Y = 0.5f;
        mesh.MarkPositionsChanged(4, 1);

        Assert.Equal(Bounds.FromMinMax(Vector3.Zero, new Vector3(2, 0.5f, 2)), mesh.Bounds);
    }

    [Fact]
    public void A_read_only_mesh_refuses_changes_and_its_clone_is_editable_and_independent()
    {
        Mesh template = Grid(2, out _);
        template.SetColors(new Color[template.VertexCount]);
        template.MakeReadOnly();

        Assert.Throws<InvalidOperationException>(() => template.RecalculateNormals());
        Assert.Throws<InvalidOperationException>(() => template.SetVertices(template.Vertices));
        Assert.Throws<InvalidOperationException>(() => template.MarkColorsChanged(0, 1));
        Assert.Throws<InvalidOperationException>(() => template.SubMeshCount = 3);

        // Cloning is the way to an editable mesh; the read-only state isn't carried over.
        Mesh copy = template.Clone();
        copy.Vertices[0] = Vector3.One;
        copy.SetTriangles(1, []);
        copy.RecalculateNormals([0]);

        Assert.False(copy.IsReadOnly);
        Assert.Equal(Vector3.Zero, template.Vertices[0]);
        Assert.Equal(template.GetTriangles(0).ToArray(), copy.GetTriangles(0).ToArray());
        Assert.NotEqual(0, template.GetTriangles(1).Length);
        // A clone starts with its colours wholly dirty, here all 9 vertices, so a renderer uploads
        // them in full.
        Assert.Equal(new DirtyRange(0, 9), copy.GetDirtyRange(MeshBuffer.Colors));
    }

    [Fact]
    public void A_filter_gives_out_an_editable_copy_of_a_shared_template_mesh_once()
    {
        Mesh template = Grid(2, out _);
        template.MakeReadOnly();
        Scene scene = new();
        MeshFilter filter = scene.CreateObject("cloth").AddComponent(new MeshFilter { SharedMesh = template });

        Assert.Same(template, filter.SharedMesh);
        // The first read of Mesh replaces the read-only template with a clone, and SharedMesh then
        // returns that clone as well. The SharedMesh check above must therefore come before it.
        Mesh own = filter.Mesh!;

        Assert.NotSame(template, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);

        Mesh mine = new();
        filter.Mesh = mine;
        Assert.Same(mine, filter.Mesh);
    }

    /// <summary>
    /// A NaN in either vector makes the distance NaN, and the comparison then fails as it should.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");

    // A flat (n + 1) x (n + 1) grid in the x-z plane, unit spacing, faces up; its left half in sub-mesh 0 and
    // its right half in sub-mesh 1, which share the middle column of vertices.
    internal static Mesh Grid(int n, out int subMeshes)
    {
        int row = n + 1;
        Vector3[] p = new Vector3[row * row];
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                p[(z * row) + x] = new Vector3(x, 0, z);
            }
        }

        List<int> left = [], right = [];
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Corners of one cell: a and b along x, c and d one row further in z. For n = 2
                // the first cell is 0, 1, 3, 4 and gives triangles 0, 3, 1 and 1, 3, 4. This
                // winding makes the normals point to +y.
                int a = (z * row) + x, b = a + 1, c = a + row, d = c + 1;
                // Integer division: for n = 3 only one column of cells goes left and two go right.
                List<int> target = x < n / 2 ? left : right;
                target.AddRange([a, c, b, b, c, d]);
            }
        }

        Mesh mesh = new("grid");
        mesh.SetVertices(p);
        mesh.SubMeshCount = subMeshes = 2;
        mesh.SetTriangles(0, left.ToArray());
        mesh.SetTriangles(1, right.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }
}
