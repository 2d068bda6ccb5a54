/*
 * Checks that a game built on the real content has its catalogue, table, screen art and pick-up
 * effects wired correctly, and that damaged content is refused. Most tests start a TestGame and
 * step it, or load a template from the content the tests share. Those that need a missing or
 * broken file work on a PartialContent copy and expect building the host to throw a
 * ContentException with that file's full path.
 */
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Particles;
using Crease.Engine.Rendering;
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

        // The map is looked at only after the game has run some frames.
        game.Step(2);
        // A throwaway scene makes its own copy of the first template, so the expected name follows
        // whatever Instantiate does to names.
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
        // These are the mesh's own bounds, so the table's transform plays no part in the height.
        // The top has to be strictly below zero, yet within 0.05 of it.
        float top = table.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Max.Y;
        Assert.True(top < 0f && top > -0.05f, $"the table top is at {top}");

        // Leaving Home and coming back must neither destroy nor hide the table.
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
        // Files are removed from a private copy, so the shipped content and the other tests are
        // not affected. The removal has to come before the host is built, since the constructor is
        // what throws.
        using var content = new PartialContent();
        content.Without(Path.Combine("Templates", missing + ".glb"));
        ContentException e = Assert.Throws<ContentException>(() => new HeadlessHost(content.Services()));
        Assert.Equal(Path.Combine(content.Folder, "Templates", missing + ".glb"), e.FilePath);
    }

    // The screens' pictures are read from Screens/: a missing picture, a missing or damaged slices file, or a
    // border too wide for its picture stops the build naming the file.
    [Theory]
    [InlineData("Screens/Hud/Panel.png", null)]
    [InlineData("Screens/SkinMenu/Die.png", null)]
    [InlineData("Screens/Hud/HitGlow.png", null)]
    [InlineData("Screens/Slices.json", null)]
    [InlineData("Screens/Slices.json", "{\"Hud/Panel\": [1, 2, 3]}")]
    [InlineData("Screens/Slices.json", "{\"Hud/Panel\": [100, 1, 100, 1]}")]
    [InlineData("Screens/Slices.json", "[not json")]
    [InlineData("Screens/Chest/Rays.png", "not a picture")]
    public void AMissingOrDamagedScreenPictureStopsTheBuildNamingTheFile(string file, string? damaged)
    {
        // A null text means the file is deleted; any other text replaces its contents. For entries
        // that are malformed or too wide, the error must name Slices.json, where the mistake is,
        // and not the picture the entry belongs to.
        using var content = new PartialContent();
        if (damaged is null)
        {
            content.Without(file);
        }
        else
        {
            File.WriteAllText(Path.Combine(content.Folder, file), damaged);
        }

        ContentException e = Assert.Throws<ContentException>(() => new HeadlessHost(content.Services()));
        Assert.Equal(Path.Combine(content.Folder, file), e.FilePath);
    }

    [Fact]
    public void TheScreensArtIsReadOnceAndKeepsItsNineSliceBorders()
    {
        using var game = new TestGame();
        ScreenArt art = ScreenArt.Of(game.Host.Scene);
        // Asking through the scene or through a transform in it must give the same instance, so
        // the art is not read again for each screen.
        Assert.Same(art, ScreenArt.Of(game.World.UIGame.Transform));

        // A button stretches by its corners; a picture that is only ever shown whole has none.
        Assert.Equal(new Crease.Engine.Graphics.SpriteBorder(77, 77, 77, 93), art.Hud.GreenButton.Border);
        Assert.True(art.Hud.Gem.Border.IsZero);
        // The fill sits inside the bar with the inset on both sides, hence twice the inset off
        // each dimension.
        Assert.Equal(new System.Numerics.Vector2(HudArt.BarWidth - (2 * HudArt.BarInset), HudArt.BarHeight - (2 * HudArt.BarInset)), art.Hud.BarFill.Size);
        // The same texture object as in the shared content shows that the picture was not loaded a
        // second time.
        Assert.Same(art.Chest.Rays.Texture, TestGame.SharedContent.Load<Crease.Engine.Graphics.Sprite>("Screens/Chest/Rays")!.Texture);
    }

    [Fact]
    public void TheHitFlashGlowsWithTheContentsPictureNotOnePaintedAtStartUp()
    {
        using var game = new TestGame();
        // The search includes inactive objects, since the flash may be hidden when it is looked
        // up.
        Crease.Engine.UI.Image glow = game.World.UIGame.SceneObject.GetComponentInChildren<HitFlash>(includeInactive: true)!.glow;

        // Textures are compared by reference, so a picture painted in code would fail here even if
        // it looked identical.
        Assert.Same(TestGame.SharedContent.Load<Crease.Engine.Graphics.Sprite>("Screens/Hud/HitGlow")!.Texture, glow.Sprite!.Texture);
        Assert.Equal(new System.Numerics.Vector2(72, 128), glow.Sprite.Size);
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
        // The effect has to be inactive in the template, because activating it is what starts the
        // burst; left active, it would play as soon as the item appears.
        Assert.False(fx.ActiveSelf);
        Assert.False(effect.IsPlaying);

        fx.SetActive(true);
        Assert.True(effect.IsPlaying);
        Assert.False(effect.Looping);
        // The expected number is the total over the effect's bursts, however they are divided.
        Assert.Equal(count, effect.Bursts.Sum(b => b.Count));
    }

    [Fact]
    public void OnlyThePartsOfTheIronTakeTheKeyAndItCountsOnce()
    {
        // The stored value is set before the game is built, so that the first map to come up is
        // one with a key, as the check on the map below confirms.
        using var game = new TestGame(before: store => store.SetInt("LEVEL1", 2));
        game.Step(2);
        Key key = game.Game.map!.SceneObject.GetComponentInChildren<Key>()!;
        // The cloth is kept now because the key is gone by the time the effect is looked up from
        // it.
        Transform cloth = key.Transform.Parent!;
        Assert.True(game.Game.map.IsKeysAvaiable());

        // Something that is not a part of the iron passes over the key: nothing happens.
        SceneObject stranger = game.Host.Scene.CreateObject("Stranger");
        // A trigger collider placed right on the key rules out distance as the reason why nothing
        // happens; what is missing is being part of the iron.
        stranger.AddComponent(new Crease.Engine.Physics.SphereCollider { Radius = 0.05f, IsTrigger = true });
        stranger.Transform.Position = key.Transform.Position;
        game.Step(2);
        Assert.False(key.SceneObject.IsDestroyPending);

        game.World.Player.Transform.Position = key.Transform.Position;
        game.Step();
        // Destruction may be carried out during the step or still be pending after it, and both
        // count as taken.
        Assert.True(key.SceneObject.IsDestroyed || key.SceneObject.IsDestroyPending);
        Assert.Equal(1, game.Data.GetKeys());
        SceneObject fx = cloth.Find("FX")!.SceneObject;
        Assert.True(fx.ActiveSelf);
        // One more frame with the iron still at the same place must not count the key again.
        game.Step();
        Assert.False(game.Game.map.IsKeysAvaiable());
        Assert.Equal(1, game.Data.GetKeys());
    }

    // A copy of the content a scene build reads (the templates and the screens' art), less what a case removes.
    private sealed class PartialContent : IDisposable
    {
        /// <summary>
        /// Keeps each file's path relative to its content folder, so a file such as
        /// Templates/Key.glb is found under the same name in the copy.
        /// </summary>
        public PartialContent()
        {
            Folder = Directory.CreateTempSubdirectory("crease-scene-").FullName;
            foreach (string sub in new[] { "Templates", "Screens" })
            {
                string from = Path.Combine(TestPaths.ContentRoot, sub);
                foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
                {
                    string to = Path.Combine(Folder, sub, Path.GetRelativePath(from, file));
                    // File.Copy does not create folders, so nested ones such as Screens/Hud must
                    // exist first; creating one that is already there does nothing.
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(file, to);
                }
            }
        }

        public string Folder { get; }

        /// <summary>
        /// File.Delete is silent when the file does not exist, so a misspelt name leaves the copy
        /// whole and shows up only as a build that does not throw.
        /// </summary>
        public void Without(string file) => File.Delete(Path.Combine(Folder, file));

        /// <summary>
        /// Opens the copied folder anew on each call. The configuration comes from the tests' own
        /// asset and not from the copy, which is why two subfolders are enough.
        /// </summary>
        public GameServices Services() => new()
        {
            Store = new Crease.Engine.Storage.MemoryKeyValueStore(),
            Resources = GameContent.Open(Folder),
            Random = new Crease.Engine.Mathematics.RandomSource(1),
            Device = new FakeDevice(),
            Config = Quazel.GameUtils.QZConfigLoader.Load(TestPaths.ConfigAsset, null),
        };

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
