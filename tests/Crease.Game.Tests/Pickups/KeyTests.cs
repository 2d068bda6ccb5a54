using System.Numerics;
using Crease.Engine;
using Crease.Engine.Physics;
using Crease.Game.Tests.Ironing;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Pickups;

// The key on the cloth, taken through the engine's trigger contacts by the parts of the iron.
public sealed class KeyTests
{
    [Fact]
    public void TwoPartsOfTheIronEnteringTheKeyInOneFrameAddOneKey()
    {
        using TestGame game = Level2(out RecordingHaptics haptics);
        Key key = game.Game.map!.GetComponentInChildren<Key>()!;
        Transform cloth = key.Transform.Parent!;
        SceneObject fx = key.fx!;
        Assert.False(fx.ActiveSelf);
        var contacts = key.SceneObject.AddComponent<ContactRecorder>();
        haptics.Pulses.Clear();

        game.World.Player.Transform.Position = key.Transform.Position;
        game.Step();

        // Two (or more) parts of the iron began touching the key in this frame, and each was reported to it.
        Collider[] parts = game.World.Player.iron!.GetComponentsInChildren<Collider>();
        Assert.True(contacts.FromIron.Count >= 2, $"only {contacts.FromIron.Count} part of the iron touched the key");
        Assert.All(contacts.FromIron, c => Assert.Contains(c, parts));
        Assert.Equal(contacts.FromIron.Count, contacts.FromIron.Distinct().Count());

        Assert.Equal(1, game.Data.GetKeys());
        Assert.True(key.SceneObject.IsDestroyed);
        Assert.Equal([HapticType.HeavyImpact], haptics.Pulses);
        Assert.Same(cloth, fx.Transform.Parent);
        Assert.True(fx.ActiveInHierarchy);
        Assert.False(game.Game.map.IsKeysAvaiable());

        game.Step(5);
        Assert.Equal(1, game.Data.GetKeys());
    }

    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(2, false, 3)]
    [InlineData(3, false, 3)]
    [InlineData(0, true, 3)]
    [InlineData(2, true, 3)]
    public void ATakenKeyAddsOneOrWithTheOverrideFillsTheRowNeverPastThree(int held, bool forceKey, int expected)
    {
        using TestGame game = Level2(out _);
        game.Debug.FORCE_KEY = forceKey;
        game.Data.AddKeys(held);
        Key key = game.Game.map!.GetComponentInChildren<Key>()!;

        game.World.Player.Transform.Position = key.Transform.Position;
        game.Step();

        Assert.Equal(expected, game.Data.GetKeys());
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("Obstacle", null)]
    [InlineData("Untagged", null)]
    [InlineData(null, "Player")]
    public void AColliderWhoseParentIsNotTaggedPlayerNeverTakesTheKey(string? parentTag, string? ownTag)
    {
        using TestGame game = Level2(out _);
        Key key = game.Game.map!.GetComponentInChildren<Key>()!;
        SceneObject part = Stranger(game, key, parentTag);
        part.Tag = ownTag ?? part.Tag;

        game.Step(3);

        Assert.False(key.SceneObject.IsDestroyPending || key.SceneObject.IsDestroyed);
        Assert.Equal(0, game.Data.GetKeys());
        Assert.True(game.Game.map.IsKeysAvaiable());

        // The same collider, moved away and back under an object tagged "Player", is a part of the iron.
        Vector3 over = part.Transform.Position;
        part.Transform.Position = new Vector3(5f, 0f, 5f);
        game.Step();
        SceneObject iron = game.Host.Scene.CreateObject("Iron");
        iron.Tag = "Player";
        part.Transform.SetParent(iron.Transform);
        part.Transform.Position = over;
        game.Step();
        Assert.Equal(1, game.Data.GetKeys());
    }

    // Level 2 at the home screen, its cloth set up with the key on it.
    private static TestGame Level2(out RecordingHaptics haptics)
    {
        TestGame game = MapTests.Start(2, out haptics);
        game.Step();
        return game;
    }

    // A trigger ball over the key, alone or under a parent with the given tag.
    private static SceneObject Stranger(TestGame game, Key key, string? parentTag)
    {
        Transform? parent = null;
        if (parentTag is not null)
        {
            SceneObject holder = game.Host.Scene.CreateObject("Holder");
            holder.Tag = parentTag;
            parent = holder.Transform;
        }

        SceneObject part = game.Host.Scene.CreateObject("Part", parent);
        part.AddComponent(new SphereCollider { Radius = 0.05f, IsTrigger = true });
        part.Transform.Position = key.Transform.Position + new Vector3(0f, 0.04f, 0f);
        return part;
    }

    // Records the contacts reported to the key's object by parts of the iron.
    private sealed class ContactRecorder : Component
    {
        public List<Collider> FromIron { get; } = [];

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Transform.Parent?.SceneObject.Tag == "Player")
            {
                FromIron.Add(other);
            }
        }
    }
}
