/*
 * Checks how the iron's model is hung under the player, which parts get colliders, and how the
 * boost changes scale and layer and shakes the camera. Most tests land the iron through
 * PlayerFixture and then switch the boost, comparing the look right away or after some frames. The
 * camera's position is noted before the boost starts, because the shake must stay near it and end
 * exactly there. One test builds a bare model by hand to see the collider setup without a skin.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;
using Crease.Engine.Tweening;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

// The iron's model, its colliders and layers, and the boost that enlarges and highlights it.
public sealed class PlayerSkinTests
{
    /// <summary>
    /// The numbers are pinned because scene objects hold their layer as a plain integer, which
    /// other tests here compare with 0 and 9.
    /// </summary>
    [Fact]
    public void TheLayersKeepTheirNumbers()
    {
        Assert.Equal(0, (int)Layer.Default);
        Assert.Equal(9, (int)Layer.HighLight);
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(Layer)));
    }

    [Fact]
    public void TheModelIsACopyOfTheSkinTurnedAndScaledUnderThePlayerWithOneConvexTriggerPerPart()
    {
        // The skin must be chosen before the first frame, since the model is already there once
        // the fixture is built.
        using var f = new PlayerFixture(beforeStart: g => g.Debug.FORCE_IRON = 5);
        Iron iron = f.Player.iron!;
        Assert.Same(f.Player.Transform, iron.Transform.Parent);
        Assert.Equal(f.Game.World.ResourcesManager.irons[5].Name, iron.SceneObject.Name);
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0f, 90f, 0f), iron.Transform.LocalRotation), 3);
        Assert.Equal(new Vector3(1.5f), iron.Transform.LocalScale);
        Assert.Equal("Player", iron.SceneObject.Tag);

        MeshRenderer[] parts = iron.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(parts);
        foreach (MeshRenderer part in parts)
        {
            var colliders = new List<MeshCollider>();
            part.SceneObject.GetComponents(colliders);
            // Single fails on a second collider as well as on none, so a part that is set up twice
            // is caught.
            MeshCollider collider = Assert.Single(colliders);
            Assert.True(collider.Convex && collider.IsTrigger);

            // The key knows the iron by the tag on the parent of the collider it touches.
            Assert.Equal("Player", part.Transform.Parent!.SceneObject.Tag);
        }
    }

    [Fact]
    public void AModelWithoutCollidersGetsThemOnItsActiveMeshPartsAndChangesTheirLayersOnly()
    {
        using var f = new PlayerFixture();
        Scene scene = f.Game.Host.Scene;
        SceneObject root = scene.CreateObject("Model");
        SceneObject body = scene.CreateObject("Body", root.Transform);
        body.AddComponent<MeshRenderer>();
        SceneObject dial = scene.CreateObject("Dial", body.Transform);
        dial.AddComponent<MeshRenderer>();
        SceneObject bare = scene.CreateObject("Anchor", root.Transform);
        SceneObject hidden = scene.CreateObject("Hidden", root.Transform, active: false);
        hidden.AddComponent<MeshRenderer>();

        // Added last, once the children exist: the colliders are expected straight after this
        // call, with no frame in between.
        Iron iron = root.AddComponent<Iron>();
        Assert.Equal("Player", root.Tag);
        Assert.True(body.GetComponent<MeshCollider>() is { Convex: true, IsTrigger: true });
        Assert.True(dial.GetComponent<MeshCollider>() is { Convex: true, IsTrigger: true });
        Assert.Null(bare.GetComponent<Collider>());
        Assert.Null(hidden.GetComponent<Collider>());

        iron.ChangeLayer(Layer.HighLight);
        // Only the two active parts with a mesh change layer; the root, the part without a
        // renderer and the inactive one stay at 0.
        Assert.Equal([0, 9, 9, 0, 0], [root.Layer, body.Layer, dial.Layer, bare.Layer, hidden.Layer]);
        iron.ChangeLayer(Layer.Default);
        Assert.Equal(0, dial.Layer);
    }

    [Fact]
    public void TheBoostHighlightsEnlargesAndShakesOnceEvenWhenTurnedOnTwice()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        Transform camera = f.Game.World.Cam.cam.Transform;
        Vector3 home = camera.Position;

        f.Player.TriggerBoost();
        Assert.True(f.Player.boost);
        AssertLook(f.Player.iron!, 9, 2f);
        Assert.Equal(1, Tweens.Count(camera));
        // Turning on a boost that is already on must not start a second tween, nor enlarge the
        // iron from 2 to something more.
        f.Player.boost = true;
        Assert.Equal(1, Tweens.Count(camera));
        AssertLook(f.Player.iron!, 9, 2f);

        bool moved = false;
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            moved |= camera.Position != home;
            // The shake may move each axis by up to 0.0025, so the furthest corner is 0.0025 * √3,
            // about 0.0043, away; the last term allows for rounding.
            Assert.True(Vector3.Distance(camera.Position, home) <= new Vector3(0.0025f).Length() + 1e-6f);
        }

        // Without this check a camera that stood still would pass the distance limit above.
        Assert.True(moved);
        Assert.True(f.Player.boost);
    }

    [Theory]
    [InlineData(States.WillWinning)]
    [InlineData(States.Losing)]
    public void LeavingPlayTurnsTheBoostOffAndStopsTheShakeWithTheCameraBackHome(States next)
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        Transform camera = f.Game.World.Cam.cam.Transform;
        Vector3 home = camera.Position;
        f.Player.boost = true;
        // Seven frames in, the shake is still running and the camera may be off its place when
        // play ends.
        f.Step(7);

        f.Game.Set(next);
        f.Step();
        Assert.False(f.Player.boost);
        AssertLook(f.Player.iron!, 0, 1.5f);
        Assert.Equal(0, Tweens.Count(camera));
        Assert.Equal(home, camera.Position);
        // Further frames show that no leftover tween moves the camera again.
        f.Step(10);
        Assert.Equal(home, camera.Position);
    }

    /// <summary>
    /// The boost flag belongs to the player and the look to the model, so a model loaded during a
    /// boost starts at normal size and layer. It takes on the boosted look only when the boost is
    /// next turned on.
    /// </summary>
    [Fact]
    public void ReloadingTheSkinDuringABoostGivesTheNewModelItsOwnLookWhileTheBoostStaysOn()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Player.boost = true;
        Iron old = f.Player.iron!;

        f.Player.ReloadSkin();
        Iron fresh = f.Player.iron!;
        Assert.NotSame(old, fresh);
        // Destruction is only pending at first, so both models exist until a frame has run.
        Assert.True(old.SceneObject.IsDestroyPending);
        Assert.True(f.Player.boost);
        AssertLook(fresh, 0, 1.5f);
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0f, 90f, 0f), fresh.Transform.LocalRotation), 3);

        f.Step(5);
        Assert.True(old.SceneObject.IsDestroyed);
        Assert.True(f.Player.boost);
        AssertLook(fresh, 0, 1.5f);

        // Turning the boost off must leave a model that was never enlarged at 1.5, not shrink it
        // below that.
        f.Player.boost = false;
        AssertLook(fresh, 0, 1.5f);
        f.Player.boost = true;
        AssertLook(fresh, 9, 2f);
    }

    private static void AssertLook(Iron iron, int layer, float scale)
    {
        Assert.Equal(new Vector3(scale), iron.Transform.LocalScale);
        Assert.All(iron.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(layer, r.SceneObject.Layer));
    }
}
