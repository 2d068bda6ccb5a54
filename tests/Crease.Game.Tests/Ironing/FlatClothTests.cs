using Crease.Engine.Rendering;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

// Cloth ironed flat is passed over by the pressing: nothing of it is handed to the renderer again until it
// changes, a vertex lifted again is pressed again, and a scorch mark still shows on flat cloth.
[Collection(ScorchSwitch.Name)]
public sealed class FlatClothTests
{
    [Fact]
    public void FlatClothUnderTheIronIsNotHandedOverAgainUntilAVertexRises()
    {
        using TestGame game = MapTests.Start(1, out _);
        Mesh mesh = IronedPatch(game, out Map map);

        for (int frame = 0; frame < 10; frame++)
        {
            game.Step();
            Assert.Equal((DirtyRange.Empty, DirtyRange.Empty, DirtyRange.Empty), Take(mesh));
        }

        // A vertex lifted (and marked) is pressed again; its neighbours' normals follow it down.
        const int lifted = Centre;
        mesh.Vertices[lifted].Y = 0.03f;
        mesh.MarkPositionsChanged(lifted, 1);
        mesh.RecalculateNormals([lifted]);
        Take(mesh);
        game.Step();

        Assert.InRange(mesh.Vertices[lifted].Y, 0.001f, 0.0299f);
        (DirtyRange positions, DirtyRange normals, DirtyRange colors) = Take(mesh);
        Assert.Equal(new DirtyRange(lifted, lifted + 1), positions);
        Assert.True(normals.Start <= lifted - Row && normals.End >= lifted + Row + 1, normals.ToString());
        Assert.True(colors.IsEmpty);
        Assert.Equal(MapTests.FullNormals(mesh), mesh.Normals);
        Assert.True(game.Host.RunUntil(() => mesh.Vertices[lifted].Y == 0f, 60));
        Assert.Equal(MapTests.FullNormals(mesh), mesh.Normals);
    }

    [Fact]
    public void ScorchingFlatClothHandsOverItsColoursOnly()
    {
        using TestGame game = MapTests.Start(1, out _);
        Mesh mesh = IronedPatch(game, out Map map);

        // Switched on once the cloth is flat: the vertices left out while nothing could burn are burnt now.
        Burn.BURN_ACTIVE = true;
        try
        {
            bool painted = false;
            for (int frame = 0; frame < 300 && !painted; frame++)
            {
                game.Step();
                (DirtyRange positions, DirtyRange normals, DirtyRange colors) = Take(mesh);
                Assert.True(positions.IsEmpty && normals.IsEmpty, $"frame {frame}: {positions}, {normals}");
                painted = !colors.IsEmpty;
            }

            Assert.True(painted, "no scorch mark was handed over");
            Assert.True(map.VertexBurns[Centre].burn > Burn.MIN_BURN);
        }
        finally
        {
            Burn.BURN_ACTIVE = false;
        }
    }

    // A cloth of 41 × 41 vertices, its middle ironed flat by the iron resting at its centre, the rest wrinkled.
    private const int Row = 41;
    private const int Centre = (20 * Row) + 20;

    private static Mesh IronedPatch(TestGame game, out Map map)
    {
        map = ClothFixture.Lay(game, ClothFixture.Grid(0.4f, 0.4f, 0.02f));
        Mesh mesh = ClothFixture.MeshOf(map);
        Assert.Equal(Row * Row, mesh.VertexCount);
        game.Set(States.Playing);
        ClothFixture.IronAt(game, 0f, 0f);
        game.Step(60);
        Assert.Equal(0f, mesh.Vertices[Centre].Y);
        Assert.InRange(mesh.Vertices.Count(v => v.Y == 0f), 150, 400);
        Take(mesh);
        return mesh;
    }

    private static (DirtyRange Positions, DirtyRange Normals, DirtyRange Colors) Take(Mesh mesh) =>
        (mesh.TakeDirtyRange(MeshBuffer.Positions), mesh.TakeDirtyRange(MeshBuffer.Normals), mesh.TakeDirtyRange(MeshBuffer.Colors));
}
