using System.Numerics;
using Crease.Engine;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Obstacles;

// The charging obstacle of level 11 (the hedgehog, starting at (0, 0, 0.42)) against an iron that is pressed
// down where the test puts it.
public sealed class ObstacleChargeTests
{
    private static readonly Vector3 Start = new(0f, 0f, 0.42f);

    [Fact]
    public void WatchesTwoSecondsOfPlayShakesForPointEightThenDashesForTwiceItsLengthAndWatchesAgain()
    {
        using var f = new ObstacleFixture();
        ObstacleCharge charge = Assert.IsType<ObstacleCharge>(f.Obstacle);
        Assert.Equal(Start, f.Mover.Position);

        // At Home it waits: no counting before play.
        f.Run(100);
        Assert.Equal(0f, charge.Timer);
        Assert.Equal(Start, f.Mover.Position);

        // The touch's frame is the first of play; the timer passes 2.0 (strictly) in the 129th.
        f.Iron.Touch();
        f.Run(127);
        Assert.Equal(2f, charge.Timer);
        Assert.False(charge.IsCharging);
        f.PlaceIron(0f, 0f);
        f.Run(1);
        Assert.True(charge.IsCharging);
        Assert.True(charge.IsShaking);

        // Shaking, it keeps its place (within the shake's 0.04) and keeps facing the iron.
        for (int i = 1; i < ObstacleFixture.Frames(ObstacleCharge.CHECK_TIME); i++)
        {
            f.Run(1);
            Assert.True(charge.IsShaking);
            Assert.InRange(Vector3.Distance(f.Mover.Position, Start), 0f, 0.0401f);
        }

        f.Run(1);
        Assert.False(charge.IsShaking);
        Assert.True(charge.IsCharging);
        Assert.Equal(Start, f.Mover.Position);

        // Straight at the iron at (0, 0, 0) and 0.3 past it: 0.72 in 1.44 s.
        var target = new Vector3(0f, 0f, 0.42f - 0.72f);
        int dash = ObstacleFixture.Frames(2f * 0.72f);
        f.Run(dash - 1);
        Assert.True(charge.IsCharging);
        Assert.NotEqual(target, f.Mover.Position);
        f.Run(1);
        AssertNear(target, f.Mover.Position);
        Assert.False(charge.IsCharging);
        Assert.Equal(0f, charge.Timer);

        // The next charge comes after two more seconds of play.
        f.Run(128);
        Assert.False(charge.IsCharging);
        f.Run(1);
        Assert.True(charge.IsCharging);
    }

    [Theory]
    [InlineData(0.38f, -0.8f, 0.3f, -0.6f)]
    [InlineData(-0.38f, -0.8f, -0.3f, -0.6f)]
    [InlineData(0.38f, 0.42f, 0.3f, 0.42f)]
    public void ADashIsClampedToTheBoundsAndStillTakesTwiceTheUnclampedLength(float ironX, float ironZ, float endX, float endZ)
    {
        using var f = new ObstacleFixture();
        var charge = (ObstacleCharge)f.Obstacle;
        f.Iron.TouchAndLand();
        f.PlaceIron(ironX, ironZ);
        RunUntil(f, () => charge.IsCharging, 200);
        float length = Vector3.Distance(Start, new Vector3(ironX, 0f, ironZ)) + ObstacleCharge.OVERSHOOT_DISTANCE;
        RunUntil(f, () => !charge.IsShaking, 100);

        int dash = ObstacleFixture.Frames(length / ObstacleCharge.CHARGE_SPEED);
        var end = new Vector3(endX, 0f, endZ);
        f.Run(dash - 1);
        Assert.True(charge.IsCharging);
        Assert.True(Vector3.Distance(f.Mover.Position, end) > 1e-4f);
        f.Run(1);
        Assert.False(charge.IsCharging);
        AssertNear(end, f.Mover.Position);
    }

    [Fact]
    public void TheDashIsAimedWhereTheIronIsWhenTheShakeEndsButMeasuredWhereItWasWhenItBegan()
    {
        using var f = new ObstacleFixture();
        var charge = (ObstacleCharge)f.Obstacle;
        f.Iron.TouchAndLand();
        f.PlaceIron(0f, 0f);
        RunUntil(f, () => charge.IsCharging, 200);

        // Length 0.42 + 0.3 from the iron at the origin; then the iron moves aside and the aim follows it.
        f.PlaceIron(0.15f, 0f);
        RunUntil(f, () => !charge.IsShaking, 100);
        Vector3 aim = Vector3.Normalize(new Vector3(0.15f, 0f, -0.42f));
        RunUntil(f, () => !charge.IsCharging, 200);
        AssertNear(Start + (aim * 0.72f), f.Mover.Position);
    }

    [Fact]
    public void OutsidePlayingItNeitherTurnsNorCountsButADashUnderWayEndsAndResetsTheTimer()
    {
        using var f = new ObstacleFixture();
        var charge = (ObstacleCharge)f.Obstacle;
        f.Iron.TouchAndLand();
        f.Run(50);
        float timer = charge.Timer;
        Quaternion facing = f.Mover.Rotation;
        f.Game.state = States.Custom;
        f.PlaceIron(0.3f, 0.3f);
        f.Run(300);
        Assert.Equal(timer, charge.Timer);
        Assert.Equal(facing, f.Mover.Rotation);
        Assert.False(charge.IsCharging);

        // Back in play it counts on from where it stopped; leaving play during the shake, the dash still runs.
        f.Game.state = States.Playing;
        RunUntil(f, () => charge.IsCharging, 200);
        f.Game.state = States.Custom;
        Assert.True(RunUntil(f, () => !charge.IsCharging, 400));
        Assert.Equal(0f, charge.Timer);
        Assert.NotEqual(Start, f.Mover.Position);
    }

    [Fact]
    public void DestroyingTheObstacleEndsItsAnimations()
    {
        using var f = new ObstacleFixture();
        var charge = (ObstacleCharge)f.Obstacle;
        f.Iron.TouchAndLand();
        RunUntil(f, () => charge.IsCharging, 200);
        Transform mover = f.Mover;
        Assert.True(Crease.Engine.Tweening.Tweens.IsTweening(mover));
        charge.SceneObject.Destroy();
        f.Run(1);
        Assert.False(Crease.Engine.Tweening.Tweens.IsTweening(mover));
    }

    internal static bool RunUntil(ObstacleFixture f, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            f.Run(1);
        }

        return condition();
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
