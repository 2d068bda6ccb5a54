using System.Numerics;
using Crease.Engine;
using Crease.Engine.Rendering;
using Crease.Game.Tests.Ironing;
using Quazel;
using Quazel.GameUtils;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Pickups;

// Diamonds on a bonus cloth: hidden under their vertex until it is flat and the iron has moved on, taken by the
// lowered iron within 0.165, each counted once.
public sealed class DiamondTests
{
    private const float Reach = 0.165f;

    [Fact]
    public void IroningOverAHiddenDiamondNeverTakesItItShowsOnceTheIronHasMovedOnAndIsTakenOnTheWayBack()
    {
        using TestGame game = MapTests.Start(5, out RecordingHaptics haptics);
        Map map = ClothFixture.Lay(game, Sparse());
        Mesh mesh = ClothFixture.MeshOf(map);
        Diamond diamond = At(map, 0.2f, 0.2f);
        game.Set(States.Playing);
        haptics.Pulses.Clear();

        // The pass flattens its vertex; while the iron stays within reach the diamond stays hidden.
        ClothFixture.IronAt(game, 0.2f, 0.2f);
        Assert.True(game.Host.RunUntil(() => mesh.Vertices[diamond.index].Y == 0f, 60));
        game.Step(10);
        ClothFixture.IronAt(game, 0.2f, 0.2f + Reach - 0.005f);
        game.Step(5);
        Assert.False(diamond.rend!.Enabled);

        ClothFixture.IronAt(game, 0.2f, 0.2f + Reach + 0.005f);
        game.Step();
        Assert.True(diamond.rend.Enabled);
        Assert.True(diamond.Transform.LocalScale.X < 0.5f, "it grows from a tenth of its size");
        game.Step(TestGame.Frames(0.35f));
        float scale = diamond.Transform.LocalScale.X;
        Assert.InRange(scale, 0.6f, 1f);
        Assert.Equal(new Vector3(scale), diamond.Transform.LocalScale);
        Assert.Equal(0, game.World.UIGame.diamondPicked);

        // Its vertex rising again does not hide it; the lifted iron above it does not take it.
        mesh.Vertices[diamond.index].Y = 0.03f;
        mesh.MarkPositionsChanged(diamond.index, 1);
        ClothFixture.IronAt(game, 0.2f, 0.2f, y: 0.25f);
        game.Step(5);
        Assert.True(diamond.rend.Enabled);
        Assert.False(diamond.SceneObject.IsDestroyPending || diamond.SceneObject.IsDestroyed);

        // Lowered onto it, the iron takes it in the next frame: one diamond, one heavy pulse, the effect left behind.
        SceneObject fx = diamond.fx!;
        ClothFixture.IronAt(game, 0.2f, 0.2f);
        game.Step();
        Assert.True(diamond.SceneObject.IsDestroyed);
        Assert.Equal(1, game.World.UIGame.diamondPicked);
        Assert.Equal([HapticType.HeavyImpact], haptics.Pulses);
        Assert.Same(game.Game.Transform, fx.Transform.Parent);
        Assert.True(fx.ActiveInHierarchy);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0f, 0.2f), fx.Transform.Position) < 1e-5f);

        diamond.Take();
        game.Step(2);
        Assert.Equal(1, game.World.UIGame.diamondPicked);

        // The effect plays its burst and then removes itself.
        Assert.True(game.Host.RunUntil(() => fx.IsDestroyed, TestGame.Frames(1.5f)));
    }

    [Fact]
    public void OutsidePlayAVisibleDiamondWithinReachIsTakenAndAHiddenOneIsNeitherShownNorTaken()
    {
        using TestGame game = MapTests.Start(5, out _);
        Map map = ClothFixture.Lay(game, Sparse());
        Mesh mesh = ClothFixture.MeshOf(map);
        Assert.Equal(States.Home, game.Game.state);
        Diamond centre = map.GetDiamonds().Single(d => d.index == -1);
        Diamond hidden = At(map, 0.2f, 0.2f);
        mesh.Vertices[hidden.index].Y = 0f;
        mesh.MarkPositionsChanged(hidden.index, 1);

        ClothFixture.IronAt(game, 0.2f, 0.2f);
        game.Step(3);
        hidden.Take();
        ClothFixture.IronAt(game, -0.2f, -0.2f);
        game.Step(3);
        Assert.False(hidden.rend!.Enabled);
        Assert.False(hidden.SceneObject.IsDestroyPending || hidden.SceneObject.IsDestroyed);
        Assert.Equal(0, game.World.UIGame.diamondPicked);

        ClothFixture.IronAt(game, 0f, 0f);
        game.Step();
        Assert.True(centre.SceneObject.IsDestroyed);
        Assert.Equal(1, game.World.UIGame.diamondPicked);
    }

    [Fact]
    public void AFlatClothShowsEveryHiddenDiamondAtOnceAndOneThatShowsWithinReachIsTakenAtTheNextFrame()
    {
        using TestGame game = MapTests.Start(5, out _);
        Map map = ClothFixture.Lay(game, ClothFixture.Grid(0.3f, 0.5f, 0.02f));
        Mesh mesh = ClothFixture.MeshOf(map);
        Diamond[] diamonds = map.GetDiamonds();
        Diamond standing = Nearest(diamonds, -0.2f, -0.4f);
        Diamond underIron = Nearest(diamonds, 0.2f, 0.3f);
        game.Set(States.Playing);
        Vector3 iron = underIron.Transform.Position;
        ClothFixture.IronAt(game, iron.X, iron.Z);

        // Everything flat but one vertex, which stays well within the 0.5 % the cloth may keep.
        Vector3[] vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            if (i != standing.index)
            {
                vertices[i].Y = 0f;
            }
        }

        mesh.MarkPositionsChanged(0, vertices.Length);
        Assert.True(vertices[standing.index].Y > 0f);
        Assert.True(map.Percentage() >= 1f);

        game.Step();
        Assert.All(diamonds, d => Assert.True(d.rend!.Enabled));
        Assert.Equal(0, game.World.UIGame.diamondPicked);

        game.Step();
        Diamond[] inReach = diamonds.Where(d => d.index != -1 && Vector3.Distance(d.Transform.Position, iron) <= Reach).ToArray();
        Assert.Contains(underIron, inReach);
        Assert.All(inReach, d => Assert.True(d.SceneObject.IsDestroyed));
        Assert.All(diamonds.Except(inReach), d => Assert.False(d.SceneObject.IsDestroyed));
        Assert.Equal(inReach.Length, game.World.UIGame.diamondPicked);

        // Diamonds still lie visible on the flat cloth: no win.
        game.Step(TestGame.Frames(0.5f));
        Assert.Equal(States.Playing, game.Game.state);
    }

    // A cloth whose vertices lie 0.2 apart: a diamond under every vertex but the centre one, and the iron at a
    // vertex reaches no other diamond.
    private static Mesh Sparse() => ClothFixture.Grid(0.4f, 0.4f, 0.2f);

    private static Diamond At(Map map, float x, float z) =>
        map.GetDiamonds().Single(d => Vector3.Distance(d.Transform.Position, new Vector3(x, 0f, z)) < 1e-5f);

    private static Diamond Nearest(Diamond[] diamonds, float x, float z) =>
        diamonds.Where(d => d.index != -1).MinBy(d => Vector3.Distance(d.Transform.Position, new Vector3(x, 0f, z)))!;
}
