using System.Numerics;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

// A cloth set up ahead on a worker must be the cloth set up in its first frame, to the last bit: mesh, diamonds,
// random draws and pressing alike.
public sealed class ClothSetupTests
{
    [Theory]
    [InlineData("Maps/Map6", 4, false)]
    [InlineData("Maps/Map2", 5, false)]
    [InlineData("Authored/Level10", 10, false)]
    [InlineData("Maps/Map2", 5, true)]
    public void A_cloth_set_up_ahead_is_the_cloth_set_up_in_its_frame(string cloth, int level, bool turned)
    {
        Run inline = Play(cloth, level, turned, ahead: false);
        Run ahead = Play(cloth, level, turned, ahead: true);

        Assert.Equal(inline.Vertices, ahead.Vertices);
        Assert.Equal(inline.Normals, ahead.Normals);
        Assert.Equal(inline.Colors, ahead.Colors);
        Assert.Equal(inline.Diamonds, ahead.Diamonds);
        Assert.Equal(inline.Pressed, ahead.Pressed);
        Assert.Equal(inline.NextDraw, ahead.NextDraw);
        Assert.Equal(level % 5 == 0, inline.Diamonds.Length > 1);
    }

    [Fact]
    public void A_bonus_cloth_places_its_diamonds_while_the_home_screen_shows()
    {
        using TestGame game = MapTests.Start(5, out _);
        Map map = Lay(game, "Maps/Map6", turned: false, ahead: true);
        int total = Prepared(game, "Maps/Map6").DiamondSpots.Length + 1;
        Assert.True(total > 100, $"{total} diamonds");

        // A few a frame: some after the set-up, all well before a second has passed.
        Assert.InRange(map.SceneObject.GetComponentsInChildren<Diamond>().Length, 2, total - 1);
        game.Step(30);
        Assert.Equal(total, map.SceneObject.GetComponentsInChildren<Diamond>().Length);
    }

    [Fact]
    public void Play_starting_at_once_places_every_diamond_first()
    {
        using TestGame game = MapTests.Start(5, out _);
        Map map = Lay(game, "Maps/Map6", turned: false, ahead: true);
        int total = Prepared(game, "Maps/Map6").DiamondSpots.Length + 1;

        game.Set(States.Playing);
        game.Step();

        Assert.Equal(total, map.SceneObject.GetComponentsInChildren<Diamond>().Length);
    }

    [Fact]
    public void Only_the_set_ups_of_cloths_that_can_still_come_are_kept()
    {
        using TestGame game = MapTests.Start(3, out _);
        var setups = new ClothSetups(workAhead: false);
        Mesh third = Template(game, "Authored/Level3").Meshes[0];
        Mesh second = Template(game, "Authored/Level2").Meshes[0];
        setups.PrepareNow(third);
        setups.PrepareNow(second);

        List<Mesh> after = game.Game.resourcesManager.ClothMeshesAfter(3);
        setups.Keep(after);

        Assert.Equal([third, Template(game, "Authored/Level4").Meshes[0]], after);
        Assert.NotNull(setups.Find(third));
        Assert.Null(setups.Find(second));

        // Past the authored levels every cloth of the random pool can come.
        Assert.Equal(11, game.Game.resourcesManager.ClothMeshesAfter(10).Count);
        Assert.Equal(10, game.Game.resourcesManager.ClothMeshesAfter(11).Count);
    }

    private static Run Play(string cloth, int level, bool turned, bool ahead)
    {
        using TestGame game = MapTests.Start(level, out _);
        Map map = Lay(game, cloth, turned, ahead);
        Mesh mesh = ClothFixture.MeshOf(map);
        Diamond[] diamonds = map.GetDiamonds();
        var run = new Run
        {
            Normals = (Vector3[])mesh.Normals.Clone(),
            Colors = (Color[])mesh.Colors.Clone(),
            Diamonds = [.. diamonds.Select(d => (d.index, d.Transform.LocalPosition, d.Transform.Position))],
        };

        game.Set(States.Playing);
        List<float> pressed = [];
        for (int frame = 0; frame < 40; frame++)
        {
            ClothFixture.IronAt(game, -0.3f + (frame * 0.015f), -0.4f + (frame * 0.02f));
            game.Step();
            pressed.Add(map.TotalY);
        }

        run.Vertices = (Vector3[])mesh.Vertices.Clone();
        run.Pressed = [.. pressed];
        run.NextDraw = game.Host.Scene.GetService<RandomSource>()!.NextUInt();
        return run;
    }

    [Fact]
    public void A_test_game_stops_the_set_up_work_when_it_is_disposed()
    {
        ClothSetups setups;
        Mesh later;
        using (var game = new TestGame())
        {
            // The first map is attached: its cloth's set-up and those of the cloths after it are under way.
            game.Step(3);
            setups = game.Host.Scene.GetService<ClothSetups>()!;
            Assert.NotNull(setups);
            later = Template(game, "Maps/Map6").Meshes[0];
        }

        Assert.False(setups.IsWorking);
        Assert.Null(setups.Find(later));

        // Nothing starts again once stopped.
        setups.Prepare([later]);
        Assert.False(setups.IsWorking);
    }

    // The template laid as the game controller lays a level's cloth, its set-up made ahead or not at all.
    private static Map Lay(TestGame game, string cloth, bool turned, bool ahead)
    {
        // The level's own cloth starts first, so that what it keeps of the set-ups is settled.
        game.Step();
        Scene scene = game.Host.Scene;
        scene.GetService<ClothSetups>()?.Dispose();
        var setups = new ClothSetups(workAhead: false);
        scene.SetService(setups);
        GltfTemplate template = Template(game, cloth);
        if (ahead)
        {
            setups.PrepareNow(template.Meshes[0]);
        }
        else
        {
            // Nothing made ahead: the cloth is set up in its frame.
        }

        Quazel.Game controller = game.Game;
        controller.map?.SceneObject.Destroy();
        SceneObject copy = scene.Instantiate(template, controller.Transform);
        if (turned)
        {
            copy.Transform.LocalRotation = Rotations.Euler(new Vector3(0f, 10f, 0f));
        }

        Map map = copy.AddComponent<Map>();
        map.game = controller;
        controller.map = map;
        game.Step();
        return map;
    }

    private static GltfTemplate Template(TestGame game, string cloth) =>
        (GltfTemplate)game.Host.Scene.GetService<Resources>()!.Load<SceneTemplate>(cloth)!;

    private static ClothSetup Prepared(TestGame game, string cloth) =>
        game.Host.Scene.GetService<ClothSetups>()!.Find(Template(game, cloth).Meshes[0])!;

    private sealed class Run
    {
        public Vector3[] Vertices { get; set; } = [];

        public Vector3[] Normals { get; set; } = [];

        public Color[] Colors { get; set; } = [];

        public (int Index, Vector3 Local, Vector3 World)[] Diamonds { get; set; } = [];

        public float[] Pressed { get; set; } = [];

        public uint NextDraw { get; set; }
    }
}
