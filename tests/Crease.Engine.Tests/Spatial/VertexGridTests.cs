/*
 * Checks VertexGrid, VertexMask and PoseChain against plain brute force: a query must give the
 * same indices, in the same ascending order, as measuring every vertex. The path is to capture a
 * Transform in a PoseChain, Build the grid from the positions and that chain, then Collect into an
 * array the caller owns, of which only the returned count of entries is valid. A mask is made from
 * a grid already built and holds for that build alone. Random input comes from fixed seeds, so a
 * failure repeats.
 */
using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Spatial;

namespace Crease.Engine.Tests.Spatial;

public class VertexGridTests
{
    // Poses: at rest, offset, and nested with turns, tilts and uneven scales, so that the reach is measured in
    // world space and a vertex's height moves it sideways.
    public static TheoryData<string, float> Poses() => new()
    {
        { "rest", 0.15f },
        { "offset", 0.15f },
        { "nested", 0.15f },
        { "nested", 0.04f },
        { "nested", 2f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Collects_exactly_the_vertices_a_test_of_every_vertex_finds_in_index_order(string pose, float cellSize)
    {
        var scene = new Scene();
        Transform cloth = Pose(scene, pose);
        var random = new RandomSource(7);
        Vector3[] positions = Scatter(random, 3000);
        var chain = new PoseChain();
        chain.Capture(cloth);
        float maxY = positions.Max(p => p.Y);
        var grid = new VertexGrid(cellSize);
        // Heights start between 0 and 0.06 and only shrink, so no vertex drifts by more than maxY,
        // half of what is allowed for here.
        grid.Build(positions, chain, maxY * 2f);
        // Room for every vertex, the most a query can find.
        int[] into = new int[positions.Length];

        for (int query = 0; query < 300; query++)
        {
            // The heights fall between queries, as pressing does, within the drift the grid was built for.
            if (query % 50 == 49)
            {
                // Six halvings in 300 queries bring the heights to 1/64 without a new Build.
                // Collect is given the positions again and must measure the current ones.
                for (int i = 0; i < positions.Length; i++)
                {
                    positions[i].Y *= 0.5f;
                }
            }

            Vector3 center = new(random.Range(-0.8f, 0.8f), random.Range(-0.05f, 0.1f), random.Range(-1.2f, 1.2f));
            // With cells from 0.04 to 2 wide, the radius runs from a small part of one cell (0.15
            // / 2) to 15 cells (0.6 / 0.04).
            float radius = query % 10 == 0 ? 0.6f : 0.15f;
            int count = grid.Collect(positions, chain, center, radius, into);

            // The comparison is strict, so a vertex at exactly the radius is out. The range
            // ascends, so the assert checks the order as well as the set.
            int[] expected = Enumerable.Range(0, positions.Length)
                .Where(i => Vector3.Distance(cloth.TransformPoint(positions[i]), center) < radius)
                .ToArray();
            Assert.Equal(expected, into.AsSpan(0, count).ToArray());
        }
    }

    // A mask leaves out exactly what it switched off: scattered vertices, and whole cells (a band of the cloth).
    [Theory]
    [InlineData("rest")]
    [InlineData("nested")]
    public void A_mask_leaves_out_exactly_the_vertices_switched_off(string pose)
    {
        var scene = new Scene();
        Transform cloth = Pose(scene, pose);
        var random = new RandomSource(11);
        Vector3[] positions = Scatter(random, 3000);
        var chain = new PoseChain();
        chain.Capture(cloth);
        var grid = new VertexGrid(0.05f);
        grid.Build(positions, chain, 0.1f);
        var mask = new VertexMask(grid);
        int[] into = new int[positions.Length];
        int[] all = new int[positions.Length];
        for (int query = 0; query < 200; query++)
        {
            // Switching all on halfway shows that a used mask starts afresh; the switching off
            // then goes on from a full count.
            if (query == 100)
            {
                mask.SwitchAllOn();
                Assert.Equal(positions.Length, mask.OnCount);
            }

            for (int k = 0; k < 40; k++)
            {
                int i = random.Range(0, positions.Length);
                mask.SwitchOff(i);
                // Switched off twice on purpose: the second call must not lower OnCount again.
                mask.SwitchOff(i);
            }

            if (query % 20 == 10)
            {
                for (int i = 0; i < positions.Length; i++)
                {
                    if (MathF.Abs(positions[i].Z - random.Range(-0.8f, 0.8f)) < 0.3f)
                    {
                        mask.SwitchOff(i);
                    }
                }
            }

            Vector3 center = new(random.Range(-0.5f, 0.5f), 0f, random.Range(-0.9f, 0.9f));
            int count = grid.Collect(positions, chain, center, 0.15f, into, mask);
            // The same query without the mask is the reference; filtering it by IsOn must give the
            // masked result, order included.
            int found = grid.Collect(positions, chain, center, 0.15f, all);
            Assert.Equal(all.Take(found).Where(mask.IsOn).ToArray(), into.AsSpan(0, count).ToArray());
            // Counts afresh on each query, so a running count that drifts is caught at the step
            // where it goes wrong.
            Assert.Equal(Enumerable.Range(0, positions.Length).Count(mask.IsOn), mask.OnCount);
        }

        // Even a reach without end leaves the vertices off out.
        int endless = grid.Collect(positions, chain, Vector3.Zero, float.PositiveInfinity, into, mask);
        Assert.Equal(Enumerable.Range(0, positions.Length).Where(mask.IsOn).ToArray(), into.AsSpan(0, endless).ToArray());

        // A mask is for one build of one grid.
        var other = new VertexGrid(0.05f);
        // Built from the same positions, chain and cell size, and still refused: the mask is tied
        // to the grid itself, not to equal contents.
        other.Build(positions, chain, 0.1f);
        Assert.Throws<ArgumentException>(() => other.Collect(positions, chain, Vector3.Zero, 0.15f, into, mask));
        // Building again from identical input is enough to make the mask stale, so a caller must
        // make a new one after each Build.
        grid.Build(positions, chain, 0.1f);
        Assert.False(mask.IsFor(grid));
        Assert.Throws<ArgumentException>(() => grid.Collect(positions, chain, Vector3.Zero, 0.15f, into, mask));
        Assert.Throws<InvalidOperationException>(() => new VertexMask(new VertexGrid(0.05f)));
    }

    // Vertices a few float steps either side of the reach: the query's test must cut exactly where the distance does.
    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(1e-3f)]
    public void Vertices_on_the_edge_of_the_reach_are_cut_as_the_distance_cuts_them(float radius)
    {
        var random = new RandomSource(5);
        Vector3 center = new(0.01f, 0.02f, -0.03f);
        var positions = new Vector3[2000];
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 direction = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(0f, 0.2f), random.Range(-1f, 1f)));
            float at = radius;
            // Walks step towards zero, moving the distance by one representable float each time: a
            // step of 2 gives the second float above the radius, -3 the third below, 0 the radius
            // itself.
            for (int step = random.Range(-3, 4); step != 0; step -= Math.Sign(step))
            {
                at = step > 0 ? MathF.BitIncrement(at) : MathF.BitDecrement(at);
            }

            // This sum rounds again, so the intended side of the edge is not certain; the expected
            // set is therefore measured from the stored positions.
            positions[i] = center + (direction * at);
        }

        var chain = new PoseChain();
        var grid = new VertexGrid(radius / 3f);
        // The chain has captured nothing and leaves points where they are, so the expected
        // distances need no transform. The positions stay put, so the allowed drift is 0.
        grid.Build(positions, chain, 0f);
        int[] into = new int[positions.Length];
        int count = grid.Collect(positions, chain, center, radius, into);

        int[] expected = Enumerable.Range(0, positions.Length).Where(i => Vector3.Distance(positions[i], center) < radius).ToArray();
        // Guards the test itself: with nearly all vertices on one side, the edge would hardly be
        // tried.
        Assert.InRange(expected.Length, 200, 1800);
        Assert.Equal(expected, into.AsSpan(0, count).ToArray());
    }

    [Fact]
    public void A_query_away_from_every_vertex_or_over_no_vertex_finds_nothing()
    {
        var chain = new PoseChain();
        var grid = new VertexGrid(0.1f);
        Vector3[] positions = [new(0f, 0f, 0f), new(0.05f, 0f, 0.05f)];
        grid.Build(positions, chain, 0f);
        int[] into = new int[2];

        Assert.Equal(0, grid.Collect(positions, chain, new Vector3(5f, 0f, 5f), 0.2f, into));
        // The two vertices are about 0.028 and 0.042 from this centre, well within 0.2.
        Assert.Equal(2, grid.Collect(positions, chain, new Vector3(0.02f, 0f, 0.02f), 0.2f, into));
        Assert.Equal([0, 1], into);

        // Building the same grid from nothing must drop the two earlier vertices, and an empty
        // result array is then large enough.
        grid.Build([], chain, 0f);
        Assert.Equal(0, grid.Collect([], chain, Vector3.Zero, 1f, []));
    }

    [Fact]
    public void Misuse_is_refused_with_a_clear_error()
    {
        var chain = new PoseChain();
        var grid = new VertexGrid(0.1f);
        Vector3[] positions = [Vector3.Zero];

        Assert.Throws<InvalidOperationException>(() => grid.Collect(positions, chain, Vector3.Zero, 1f, new int[1]));
        grid.Build(positions, chain, 0f);
        // The grid was built from one vertex, so a query with two positions does not match it.
        Assert.Throws<ArgumentException>(() => grid.Collect(new Vector3[2], chain, Vector3.Zero, 1f, new int[2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Build(positions, chain, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexGrid(0f));
        // NaN compares false with every number, so a plain test for a size of zero or less would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexGrid(float.NaN));
    }

    [Theory]
    [InlineData("rest")]
    [InlineData("offset")]
    [InlineData("nested")]
    public void A_pose_chain_moves_points_to_the_last_bit_as_the_transform_does(string pose)
    {
        var scene = new Scene();
        Transform cloth = Pose(scene, pose);
        var chain = new PoseChain();
        chain.Capture(cloth);
        var resting = new PoseChain();
        resting.Capture(cloth, skipRest: true);
        PoseChain copy = chain.Clone();
        // Both are structs, so these are copies that the move below does not change.
        Matrix4x4 atCapture = cloth.LocalToWorldMatrix;
        Vector3 captured = cloth.LocalPosition;
        cloth.LocalPosition = captured + Vector3.One;

        // Later moves reach neither the chain nor its matrix.
        Assert.Equal(atCapture, chain.Matrix);
        // Puts the cloth back where it was captured, since the transform is the reference for each
        // point below.
        cloth.LocalPosition = captured;
        foreach (Vector3 p in Scatter(new RandomSource(3), 200))
        {
            Vector3 world = cloth.TransformPoint(p);
            Assert.Equal(world, chain.TransformPoint(p));
            Assert.Equal(world, copy.TransformPoint(p));
            Assert.True(world == resting.TransformPoint(p));
            Assert.Equal(cloth.InverseTransformPoint(world), chain.InverseTransformPoint(world));
        }
    }

    /// <summary>
    /// Makes the cloth a child of a root, so that the nested pose runs through two transforms.
    /// "rest" matches no case and leaves both as they were created.
    /// </summary>
    private static Transform Pose(Scene scene, string pose)
    {
        SceneObject root = scene.CreateObject("Root");
        SceneObject cloth = scene.CreateObject("Cloth", root.Transform);
        switch (pose)
        {
            case "offset":
                cloth.Transform.LocalPosition = new Vector3(0.03f, 0f, -0.02f);
                break;
            case "nested":
                root.Transform.LocalPosition = new Vector3(0.1f, -0.02f, 0.05f);
                root.Transform.LocalRotation = Rotations.Euler(new Vector3(0f, 25f, 0f));
                cloth.Transform.LocalPosition = new Vector3(0.03f, 0f, -0.02f);
                cloth.Transform.LocalRotation = Rotations.Euler(new Vector3(4f, 10f, 3f));
                cloth.Transform.LocalScale = new Vector3(1.05f, 1.3f, 0.95f);
                break;
        }

        return cloth.Transform;
    }

    /// <summary>
    /// Spreads points over a thin sheet, 0.8 by 1.6 and at most 0.06 high. Heights are never
    /// negative, so halving them can only lower them. The caller's random source moves on with each
    /// point, so changing the count also changes what the test draws later.
    /// </summary>
    private static Vector3[] Scatter(RandomSource random, int count)
    {
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vector3(random.Range(-0.4f, 0.4f), random.Range(0f, 0.06f), random.Range(-0.8f, 0.8f));
        }

        return positions;
    }
}
