/*
 * Follows the obstacle frame by frame in its two modes: chasing the iron while it is down, and
 * wandering to a random spot while it is lifted. Fixture supplies the game with this obstacle in
 * place, the iron's Touch, Lift and PlaceIron calls choose the mode and the target, and the
 * assertions compare positions between frames with FrameDistance. Outside the Playing state
 * neither mode may move it.
 */
using System.Numerics;
using Quazel;
using static Crease.Game.Tests.Obstacles.ObstacleChargeTests;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Obstacles;

// The following obstacle of the series (the bee, obstacle 1, starting at (0.2, 0, 0.5)) forced onto level 12.
public sealed class ObstacleFollowTests
{
    /// <summary>
    /// The length of one full step, SPEED / 64, since the fixture runs at 1/64 s a frame.
    /// </summary>
    private const float FrameDistance = ObstacleFollow.SPEED * ObstacleFixture.Step;

    [Fact]
    public void WithTheIronDownItCreepsStraightAtItAtAQuarterUnitASecondAndStopsExactlyOnIt()
    {
        using var f = Fixture();
        f.Iron.TouchAndLand();
        f.PlaceIron(-0.1f, -0.3f);
        Vector3 iron = f.Iron.Position;
        Vector3 before = f.Mover.Position;
        float distance = Vector3.Distance(before, iron);
        int frames = 0;
        // Exact comparison on purpose: the loop ends when the obstacle lands on the iron to the
        // last bit. One that overshot or hovered near it would fail an assertion inside.
        while (f.Mover.Position != iron)
        {
            f.Run(1);
            frames++;
            Vector3 now = f.Mover.Position;
            float left = Vector3.Distance(now, iron);
            Assert.True(left < Vector3.Distance(before, iron));
            // The arriving frame is left out, because its step may be shorter than a full one and
            // a zero direction cannot be normalized.
            if (left > 0f)
            {
                Assert.Equal(FrameDistance, Vector3.Distance(before, now), 5);
                AssertNear(Vector3.Normalize(iron - now), f.Mover.Forward, 1e-3f);
            }

            before = now;
            Assert.True(frames < 1000);
        }

        // Whole steps plus one for the remainder: a distance of 10.4 steps takes 11 frames.
        Assert.InRange(frames, (int)(distance / FrameDistance), (int)(distance / FrameDistance) + 1);
        f.Run(30);
        Assert.Equal(iron, f.Mover.Position);
    }

    [Fact]
    public void WithTheIronLiftedItWandersToOneSpotOnItsOwnSideAndKeepsToItWhileTheIronMoves()
    {
        using var f = Fixture();
        var follow = (ObstacleFollow)f.Obstacle;
        f.Iron.TouchAndLand();
        f.Iron.Lift();
        Assert.True(RunUntil(f, () => follow.IsMovingRandom, 20));
        Vector3 from = f.Mover.Position;
        float ironZ = f.Iron.Position.Z;
        // The obstacle must start on the positive Z side, because the range checked for the
        // landing spot assumes that sign.
        Assert.True(from.Z > ironZ);

        // A straight line at constant speed, whatever the iron does meanwhile.
        var path = new List<Vector3>();
        f.PlaceIron(0.3f, 0.7f);
        while (follow.IsMovingRandom)
        {
            f.Run(1);
            path.Add(f.Mover.Position);
            Assert.True(path.Count < 2000);
        }

        Vector3 to = path[^1];
        Assert.Equal(0f, to.Y, 5);
        Assert.InRange(to.X, -0.5f, 0.5f);
        // ironZ was read before the iron was moved to z 0.7, so this range holds only if the
        // target was fixed when the wander began.
        Assert.InRange(to.Z - ironZ, 0.75f - 1e-5f, 1.5f + 1e-5f);
        Vector3 line = Vector3.Normalize(to - from);
        // path[i] is the position after i + 1 frames. The last entry is skipped, since the final
        // step may be cut short at the target.
        for (int i = 0; i < path.Count - 1; i++)
        {
            AssertNear(from + (line * (FrameDistance * (i + 1))), path[i], 1e-4f);
        }

        Assert.Equal(ObstacleFixture.Frames(Vector3.Distance(from, to) / ObstacleFollow.SPEED), path.Count);

        // The next wander is measured from the iron where it is now, on the obstacle's side of it.
        Assert.True(RunUntil(f, () => follow.IsMovingRandom, 2));
        // Multiplying by the sign lets one range serve both sides: from z 0.2 the side is -1, and
        // a landing at z -0.3 then measures 1.0.
        float side = MathF.Sign(f.Mover.Position.Z - 0.7f);
        Assert.True(RunUntil(f, () => !follow.IsMovingRandom, 2000));
        Assert.InRange(side * (f.Mover.Position.Z - 0.7f), 0.75f - 1e-5f, 1.5f + 1e-5f);
    }

    [Fact]
    public void PressingTheIronDownCancelsAWanderAndTheObstacleTurnsOnTheIron()
    {
        using var f = Fixture();
        var follow = (ObstacleFollow)f.Obstacle;
        f.Iron.TouchAndLand();
        f.Iron.Lift();
        Assert.True(RunUntil(f, () => follow.IsMovingRandom, 20));
        f.Run(30);
        f.Iron.TouchAndLand();
        // Read after the iron has landed, so movement during the landing does not count towards
        // the single step measured next.
        Vector3 before = f.Mover.Position;
        f.Run(1);
        Assert.False(follow.IsMovingRandom);
        Assert.False(Crease.Engine.Tweening.Tweens.IsTweening(f.Mover));
        Vector3 iron = f.Iron.Position;
        // One exact step towards the iron; a wander still running would bend or lengthen it.
        AssertNear(before + (Vector3.Normalize(iron - before) * FrameDistance), f.Mover.Position, 1e-5f);
    }

    [Fact]
    public void OutsidePlayingItStaysWhereItIs()
    {
        using var f = Fixture();
        Vector3 start = f.Mover.Position;
        f.Run(200);
        Assert.Equal(start, f.Mover.Position);
        f.Iron.TouchAndLand();
        f.Run(20);
        f.Game.state = States.Custom;
        Vector3 stopped = f.Mover.Position;
        f.Run(200);
        Assert.Equal(stopped, f.Mover.Position);
    }

    private static ObstacleFixture Fixture()
    {
        var f = new ObstacleFixture(level: 12, forceObstacle: 1);
        Assert.IsType<ObstacleFollow>(f.Obstacle);
        // The tests rely on this start, for instance on its being at a higher Z than the iron, so
        // a changed series entry fails here first.
        Assert.Equal(new Vector3(0.2f, 0f, 0.5f), f.Mover.Position);
        return f;
    }
}
