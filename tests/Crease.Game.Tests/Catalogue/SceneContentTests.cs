/*
 * Checks the scene built from the shipped content: the catalogue's levels and templates, the
 * table, the pick-up effects and the taking of the key. Tests of the running game start a
 * TestGame, reach the built objects through its World and call Step to let frames pass before they
 * look. The missing-template test builds a HeadlessHost itself over a temporary folder, and the
 * effect test instantiates a template in a bare Scene.
 */
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Particles;
using Crease.Engine.Rendering;
using Crease.Game.Tests.Flow;
using Quazel;

namespace Crease.Game.Tests.Catalogue;

// The scene as the builder wires it from the shipped content.
public sealed class SceneContentTests
{
    [Fact]
    public void TheCatalogueHoldsTheTenAuthoredLevelsInOrderAndTheTemplatesOthersCopy()
    {
        using var game = new TestGame();
        ResourcesManager catalogue = game.World.ResourcesManager;

        Assert.Equal(Enumerable.Range(1, 10).Select(l => $"Level{l}"), catalogue.firstsMaps.Select(t => t.Name));
        Assert.Equal("Key", catalogue.key.Name);
        Assert.Equal("Diamond", catalogue.diamond.Name);
        Assert.Equal(ShadingKind.Cloth, catalogue.mat.Shading);

        game.Step(2);
        // The expected name comes from instantiating the same template in a separate scene, so the
        // check holds whatever Instantiate does to the name.
        Assert.Equal(new Scene().Instantiate(catalogue.firstsMaps[0]).Name, game.Game.map!.SceneObject.Name);
        Assert.All(game.Game.map.GetComponent<MeshRenderer>()!.Materials, m => Assert.Equal(ShadingKind.Cloth, m.Shading));
    }

    [Fact]
    public void TheTableLiesUnderTheClothAtTheSceneRootAndStaysAcrossLevels()
    {
        using var game = new TestGame();
        game.Step();
        SceneObject table = game.World.Table;
        Assert.Null(table.Transform.Parent);
        // Mesh bounds are in the table's own space; having no parent, the table has just its own
        // transform between them and the world. A top at -0.01 passes, one at 0 would be level
        // with the cloth and fails.
        float top = table.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Max.Y;
        Assert.True(top < 0f && top > -0.05f, $"the table top is at {top}");

        // Both state changes come before the next frame, after which the table must be neither
        // marked for destruction nor hidden.
        game.Game.state = Quazel.Game.States.Custom;
        game.Game.state = Quazel.Game.States.Home;
        game.Step();
        Assert.False(table.IsDestroyPending);
        Assert.True(table.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Table")]
    [InlineData("Key")]
    [InlineData("Diamond")]
    public void AMissingSceneTemplateStopsTheBuildNamingTheFile(string missing)
    {
        string folder = Directory.CreateTempSubdirectory("crease-scene-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Templates"));
            foreach (string name in new[] { "Table", "Key", "Diamond" })
            {
                // With "Key" missing, the folder gets Table.glb and Diamond.glb. It holds no
                // levels or irons either, so the path check below also requires that the template
                // is what the build stops on.
                if (name != missing)
                {
                    File.Copy(Path.Combine(TestPaths.ContentRoot, "Templates", name + ".glb"), Path.Combine(folder, "Templates", name + ".glb"));
                }
            }

            var services = new GameServices
            {
                Store = new Crease.Engine.Storage.MemoryKeyValueStore(),
                Resources = GameContent.Open(folder),
                Random = new Crease.Engine.Mathematics.RandomSource(1),
                Device = new TestGame.FakeDevice(),
                Config = Quazel.GameUtils.QZConfigLoader.Load(TestPaths.ConfigAsset, null),
            };
            // The services are made outside the lambda, so the exception has to come from the
            // host's constructor, before any frame runs.
            ContentException e = Assert.Throws<ContentException>(() => new HeadlessHost(services));
            Assert.Equal(Path.Combine(folder, "Templates", missing + ".glb"), e.FilePath);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Templates/Key", 28)]
    [InlineData("Templates/Diamond", 18)]
    public void PickUpEffectsAreParticleBurstsThatPlayWhenShown(string path, int count)
    {
        var scene = new Scene();
        SceneObject copy = scene.Instantiate(TestGame.SharedContent.Load<SceneTemplate>(path)!);
        SceneObject fx = copy.Transform.Find("FX")!.SceneObject;
        ParticleSystem effect = fx.GetComponent<ParticleSystem>()!;
        // Idle is checked first, so that playing can be put down to SetActive; no frame is stepped
        // in between. The count is a sum, so it may be spread over several bursts.
        Assert.False(fx.ActiveSelf);
        Assert.False(effect.IsPlaying);

        fx.SetActive(true);
        Assert.True(effect.IsPlaying);
        Assert.False(effect.Looping);
        Assert.Equal(count, effect.Bursts.Sum(b => b.Count));
    }

    [Fact]
    public void OnlyThePartsOfTheIronTakeTheKeyAndItCountsOnce()
    {
        using var game = new TestGame(before: store => store.SetInt("LEVEL1", 2));
        game.Step(2);
        Key key = game.Game.map!.SceneObject.GetComponentInChildren<Key>()!;
        // Kept before the pick-up, because the key is gone afterwards and its effect is then
        // looked up under the cloth.
        Transform cloth = key.Transform.Parent!;
        Assert.True(game.Game.map.IsKeysAvaiable());

        // Something that is not a part of the iron passes over the key: nothing happens.
        SceneObject stranger = game.Host.Scene.CreateObject("Stranger");
        stranger.AddComponent(new Crease.Engine.Physics.SphereCollider { Radius = 0.05f, IsTrigger = true });
        stranger.Transform.Position = key.Transform.Position;
        game.Step(2);
        Assert.False(key.SceneObject.IsDestroyPending);

        game.World.Player.Transform.Position = key.Transform.Position;
        game.Step();
        // Either stage of destruction will do after one frame. The extra frame further down shows
        // that the key is not counted a second time.
        Assert.True(key.SceneObject.IsDestroyed || key.SceneObject.IsDestroyPending);
        Assert.Equal(1, game.Data.GetKeys());
        SceneObject fx = cloth.Find("FX")!.SceneObject;
        Assert.True(fx.ActiveSelf);
        game.Step();
        Assert.False(game.Game.map.IsKeysAvaiable());
        Assert.Equal(1, game.Data.GetKeys());
    }
}
