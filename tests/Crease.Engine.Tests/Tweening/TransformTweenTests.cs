/*
 * Checks the tweens that move, turn, scale, shake and punch a transform, by stepping a scene and
 * reading the pose back. The fixture runs at 60 frames a second, so tests pick frame counts that
 * land on a quarter, half or end of a tween. Shakes and punches are temporary offsets, so their
 * tests watch the swing and then require the exact starting pose. The last test holds the frame
 * loop to no allocation at all.
 */
using System.Numerics;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;

namespace Crease.Engine.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void RotationsTurnTheShortestWayInWorldAndLocalSpace()
    {
        TweenFixture f = new();
        SceneObject parent = f.Scene.CreateObject("parent");
        parent.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        Transform world = f.Scene.CreateObject("world", parent.Transform).Transform;
        Transform local = f.Scene.CreateObject("local", parent.Transform).Transform;
        // From 350° to 10° the short way is 20° forward through 0°, not 340° back. A quarter of
        // the way is therefore 355° and the middle is the identity.
        world.Rotation = Rotations.Euler(0f, 350f, 0f);
        local.LocalRotation = Rotations.Euler(0f, 350f, 0f);
        world.RotateTo(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        local.LocalRotateTo(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        f.Frames(15);
        Assert.True(Rotations.Angle(world.Rotation, Rotations.Euler(0f, 355f, 0f)) < 0.01f);
        Assert.True(Rotations.Angle(local.LocalRotation, Rotations.Euler(0f, 355f, 0f)) < 0.01f);
        f.Frames(15);
        Assert.True(Rotations.Angle(world.Rotation, Quaternion.Identity) < 0.01f);
        f.Frames(30);
        Assert.True(Rotations.Angle(world.Rotation, Rotations.Euler(0f, 10f, 0f)) < 0.01f);
        // The local tween ends at 10° inside a parent turned by 90°, which makes 100° in the
        // world.
        Assert.True(Rotations.Angle(local.Rotation, Rotations.Euler(0f, 100f, 0f)) < 0.01f);
    }

    [Fact]
    public void ARotationTurnsAtAnEvenAngularSpeed()
    {
        TweenFixture f = new();
        Transform t = f.Owner.Transform;
        t.RotateTo(new Vector3(0f, 160f, 0f), 1f).SetEase(Ease.Linear);
        f.Frames(15);
        // A quarter of 160° is 40°. Blending the two quaternions in a straight line and
        // normalising would give only about 34.5° here, so this tells a true spherical turn from
        // that shortcut.
        Assert.Equal(40f, Rotations.Angle(t.Rotation, Quaternion.Identity), 1);
    }

    [Fact]
    public void RotateToFaceTurnsTheForwardAxisTowardsThePoint()
    {
        TweenFixture f = new();
        Transform t = f.Owner.Transform;
        t.Position = new Vector3(1f, 0f, 1f);
        // The target differs from the position only in X, by +2, so the forward axis must end
        // along +X.
        t.RotateToFace(new Vector3(3f, 0f, 1f), 0.25f);
        f.Frames(15);
        Assert.Equal(1f, Vector3.Dot(t.Forward, Vector3.UnitX), 4);
    }

    [Fact]
    public void MovesAndScalesWorkOnTheWorldOrLocalPose()
    {
        TweenFixture f = new();
        SceneObject parent = f.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        Transform t = f.Scene.CreateObject("t", parent.Transform).Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        // The world and local move run together on different axes, and neither may overwrite the
        // other's. World height 0 under a parent at height 10 means a local Y of -10, and Z keeps
        // its 3.
        t.MoveY(0f, 0.5f);
        t.LocalMoveX(-1f, 0.5f);
        t.ScaleTo(2f, 0.5f);
        f.Frames(30);
        Assert.Equal(new Vector3(-1f, -10f, 3f), t.LocalPosition);
        Assert.Equal(0f, t.Position.Y);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        // Finished tweens have already removed themselves, so there is nothing left to kill.
        Assert.Equal(0, t.KillTweens());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShakeMovesWithinItsStrengthAndEndsExactlyWhereItStarted(bool fadeOut)
    {
        TweenFixture f = new();
        Transform t = f.Owner.Transform;
        Vector3 start = new(0.3f, 0.1f, -0.45f);
        t.LocalPosition = start;
        bool done = false;
        Tween shake = t.ShakePosition(0.8f, 0.04f, 10, 90f, false, fadeOut).OnComplete(() => done = true);
        float largest = 0f;
        float lateLargest = 0f;
        // 0.8 s is 48 frames. The loop stops after 47, leaving the last frame to show the landing
        // on its own.
        for (int i = 1; i < 48; i++)
        {
            f.Frames(1);
            float away = Vector3.Distance(t.LocalPosition, start);
            largest = MathF.Max(largest, away);
            // Frame 24 is the midpoint, so only the second half is collected here.
            if (i > 24)
            {
                lateLargest = MathF.Max(lateLargest, away);
            }
        }

        // Over the second half a fading shake has shrunk to at most half its strength; a steady one has not.
        Assert.InRange(largest, 0.03f, 0.04f + 1e-5f);
        if (fadeOut)
        {
            Assert.True(lateLargest <= 0.02f + 1e-5f, $"{lateLargest}");
        }
        else
        {
            Assert.True(lateLargest > 0.035f, $"{lateLargest}");
        }

        f.Frames(1);
        Assert.True(done);
        Assert.False(shake.IsActive);
        Assert.Equal(start, t.LocalPosition);
    }

    [Fact]
    public void ShakesDrawFromTheScenesRandomSourceSoASeedRepeatsThem()
    {
        Vector3[] a = ShakePath(seed: 7);
        Vector3[] b = ShakePath(seed: 7);
        Vector3[] c = ShakePath(seed: 8);
        // The arrays are compared element by element, so every frame of the two paths has to
        // match.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void SnappedShakesOfTheScaleMoveByWholeUnitsAndReturn()
    {
        TweenFixture f = new();
        Transform t = f.Owner.Transform;
        t.LocalScale = new Vector3(1.5f);
        t.ShakeScale(1f, 3f, 10, 90f, snapping: true).SetLoops(2, LoopType.Yoyo);
        // Two loops of one second are 120 frames. For 119 of them each axis must be a whole number
        // away from 1.5, and the last brings the scale back exactly.
        for (int i = 0; i < 119; i++)
        {
            f.Frames(1);
            Vector3 d = t.LocalScale - new Vector3(1.5f);
            Assert.Equal(MathF.Round(d.X), d.X, 5);
            Assert.Equal(MathF.Round(d.Y), d.Y, 5);
            Assert.Equal(MathF.Round(d.Z), d.Z, 5);
        }

        f.Frames(1);
        Assert.Equal(new Vector3(1.5f), t.LocalScale);
    }

    [Fact]
    public void APunchSwingsTowardsThePunchFirstAndSpringsBackToTheStart()
    {
        TweenFixture f = new();
        Transform t = f.Owner.Transform;
        Vector3 start = new(0f, 1f, -2f);
        Vector3 punch = new(0f, 0f, 0.5f);
        t.LocalPosition = start;
        t.PunchPosition(punch, 1f, 4, 0.5f).SetEase(Ease.Linear);
        float forward = 0f;
        float backward = 0f;
        for (int i = 0; i < 59; i++)
        {
            f.Frames(1);
            float z = t.LocalPosition.Z - start.Z;
            // The sixth frame is still in the first swing, so a positive value shows that the
            // motion sets off towards the punch and not away from it.
            if (i == 5)
            {
                Assert.True(z > 0f);
            }

            forward = MathF.Max(forward, z);
            backward = MathF.Min(backward, z);
        }

        // The first swing reaches the punch; the backward one is smaller by the elasticity and the decay.
        Assert.Equal(0.5f, forward, 2);
        // An elasticity of 0.5 limits the backward swing to half the punch, 0.25, and the decay
        // makes it smaller still.
        Assert.InRange(backward, -0.25f, -0.1f);
        f.Frames(1);
        Assert.Equal(start, t.LocalPosition);
    }

    [Fact]
    public void AnEndlessPunchCompletedMidSwingLeavesTheObjectExactlyAtItsStart()
    {
        TweenFixture f = new();
        Transform t = f.Owner.Transform;
        Vector3 start = new(0.1f, 3f, -1.2f);
        t.Position = start;
        t.PunchPosition(new Vector3(0.0025f), 0.1f, 10, 1f).SetLoops(-1);
        // A loop of 0.1 s takes six frames, so after 17 the punch is five frames into its third
        // loop and away from the start.
        f.Frames(17);
        Assert.NotEqual(start, t.Position);
        // An endless tween has no last frame to complete to, so completing it must put back the
        // starting pose. The start has values that floats cannot hold exactly, so adding an offset
        // and subtracting it again could miss it.
        Assert.Equal(1, Tweens.Kill(t, complete: true));
        Assert.Equal(start, t.Position);
        f.Frames(5);
        Assert.Equal(start, t.Position);
    }

    [Fact]
    public void TheFramePathAllocatesNothing()
    {
        TweenFixture f = new();
        Transform t = f.Owner.Transform;
        Transform other = f.Scene.CreateObject("other").Transform;
        Box box = new();
        Color colour = Color.White;
        t.MoveTo(Vector3.One, 0.5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => box.Value++);
        t.RotateTo(new Vector3(0f, 90f, 0f), 0.3f).SetLoops(-1);
        t.ShakeScale(0.4f, 0.2f).SetLoops(-1);
        other.PunchPosition(Vector3.One, 0.2f).SetLoops(-1);
        Tweens.Fade(other, other.SceneObject, () => colour, c => colour = c, 0f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        Tween.Sequence(f.Owner)
            .Append(other.LocalMoveZ(2f, 0.2f))
            .AppendInterval(0.1f)
            .AppendCallback(() => box.Value--)
            .Join(other.ScaleTo(3f, 0.1f))
            .SetLoops(-1, LoopType.Yoyo);
        // Two seconds take every tween here through at least one full loop, there and back for the
        // yoyo ones, so allocations made only the first time are over before measuring.
        f.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Five tweens plus the sequence; the two tweens inside the sequence are not counted
        // separately.
        Assert.Equal(6, f.System.ActiveCount);
    }

    /// <summary>
    /// Records where a shake takes the object on each of its 30 frames, 0.5 s in all. The seeded
    /// source must be in the scene before the shake is made, as that is where its random numbers
    /// come from.
    /// </summary>
    private static Vector3[] ShakePath(int seed)
    {
        TweenFixture f = new();
        f.Scene.SetService(new RandomSource(seed));
        Transform t = f.Owner.Transform;
        t.ShakePosition(0.5f, new Vector3(1f, 2f, 0.5f), fadeOut: false);
        Vector3[] path = new Vector3[30];
        for (int i = 0; i < path.Length; i++)
        {
            f.Frames(1);
            path[i] = t.LocalPosition;
        }

        // The last frame is back at the origin, which shows that the recording covers the whole
        // shake.
        Assert.Equal(Vector3.Zero, path[^1]);
        return path;
    }
}
