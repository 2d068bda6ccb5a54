/*
 * Checks that an ad SDK which also implements ISceneAttachable is handed the host's scene exactly
 * once, at a moment when the game controller and the home screen already exist in it. The nested
 * fake records what it finds during the call, and the test reads those records once the host is
 * constructed.
 */
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Kit;

public sealed class SceneAttachmentTests
{
    [Fact]
    public void AnAdSdkThatWorksInTheSceneJoinsItOnceAfterTheGameIsBuilt()
    {
        var sdk = new InSceneAdSdk();
        var host = new HeadlessHost(new GameServices
        {
            Store = new MemoryKeyValueStore(),
            Resources = TestGame.SharedContent,
            Random = new RandomSource(1),
            Device = new FakeDevice(),
            Config = QZConfigLoader.Load(TestPaths.ConfigAsset, null),
            AdSdk = sdk,
        });

        Scene scene = Assert.Single(sdk.Attached);
        Assert.Same(host.Scene, scene);
        Assert.True(sdk.GameWasBuilt);
    }

    private sealed class InSceneAdSdk : FakeAdSdk, ISceneAttachable
    {
        public List<Scene> Attached { get; } = [];

        public bool GameWasBuilt { get; private set; }

        public void Attach(Scene scene)
        {
            Attached.Add(scene);
            // An inactive home screen counts as built too.
            GameWasBuilt = scene.FindFirst<Quazel.Game>() is not null && scene.FindFirst<UIHome>(includeInactive: true) is not null;
        }
    }
}
