/*
 * Checks how the player's iron lands, follows a drag, turns, lifts and resets, by driving the game
 * through PlayerFixture. A test builds a fixture, usually lands the iron with TouchAndLand, hands
 * in a drag in pixels and compares position, rotation and MoveDelta after a counted number of
 * frames. Drag runs one frame itself, so a drag followed by Step(59) makes 60 frames of movement.
 * Reference repeats the movement rule on its own, and the tests for screen size and frame rate
 * hold the iron against it.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the allocation test below does not
/// overlap with others in this collection.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class PlayerTests
{
    /// <summary>
    /// Radians turned in one frame at 20 radians a second, about 0.333. It holds only for frames of
    /// 1/60 second, so a test using it must keep the fixture's default frame step.
    /// </summary>
    private const float ROTATION_PER_FRAME = 20f / 60f;

    [Fact]
    public void TheFirstTouchAtHomeStartsPlayAndLowersTheIronOnto0WithItsHeadingReset()
    {
        using var f = new PlayerFixture();
        Assert.Equal(new Vector3(0f, 0.25f, PlayerFixture.StartZ), f.Position);
        Assert.True(f.Player.pSmoke.IsPlaying);

        f.Touch();
        Assert.Equal(States.Playing, f.Game.Game.state);
        // Counting from 1 leaves one frame of the animation for after the loop. The lower bound
        // just above 0 makes a landing that ends a frame early fail here.
        for (int i = 1; i < PlayerFixture.AnimationFrames; i++)
        {
            f.Step();
            Assert.InRange(f.Height, 1e-6f, 0.25f);
            Assert.False(f.Player.IsDown());
        }

        f.Step();
        Assert.Equal(0f, f.Height);
        Assert.True(f.Player.IsDown());
        Assert.Equal(Quaternion.Identity, f.Player.Transform.LocalRotation);
        Assert.Equal(new Vector3(0f, 0f, PlayerFixture.StartZ), f.Position);

        // The steam is for the lifted iron only.
        f.Step();
        Assert.False(f.Player.pSmoke.IsPlaying);
    }

    [Fact]
    public void ADragDuringTheLandingIsDroppedAndOnlyTheLandedIronFollowsTheFinger()
    {
        using var f = new PlayerFixture();
        f.Touch();
        f.Step(2);
        // The finger moves while the iron is still coming down. The 30 frames after the landing
        // show that the drag was not merely put off until then.
        f.Drag(new Vector2(60f, 40f));
        Assert.Equal(Vector3.Zero, f.Player.MoveDelta);
        f.Step(PlayerFixture.AnimationFrames + 30);
        Assert.Equal(new Vector3(0f, 0f, PlayerFixture.StartZ), f.Position);

        f.Drag(new Vector2(10f, 20f));
        Vector3 expected = new(10f * f.Speed, 0f, 20f * f.Speed);
        // The share of the remainder covered in the first frame is half its length: a remainder of
        // 0.2 units moves by a tenth of itself, 0.02, and leaves 0.18.
        float firstStep = expected.Length() * 0.5f;
        Assert.Equal(expected * (1f - firstStep), f.Player.MoveDelta, new VectorComparer(1e-6f));
        Assert.Equal(new Vector3(0f, 0f, PlayerFixture.StartZ) + (expected * firstStep), f.Position, new VectorComparer(1e-6f));
    }

    [Fact]
    public void EachFrameTakesHalfTheSquaredRemainderAndDropsTheLastThousandth()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Drag(new Vector2(40f, 0f));
        float d = 40f * f.Speed;
        // A share of d / 2 applied to d gives d * d / 2. The same rule applied to what is left
        // gives the second frame's step below.
        Assert.Equal(0.5f * d * d, f.Position.X, 6);
        f.Step();
        float left = d - (0.5f * d * d);
        Assert.Equal((0.5f * d * d) + (0.5f * left * left), f.Position.X, 6);

        // The remainder shrinks like 2 / frames: it falls under 0.001 after about 2000 frames, not sooner.
        int frames = 2;
        while (f.Player.MoveDelta != Vector3.Zero && frames < 4000)
        {
            Assert.True(f.Player.MoveDelta.X >= 0.001f);
            f.Step();
            frames++;
        }

        Assert.InRange(frames, 1500, 2500);
        float rest = f.Position.X;
        // What is dropped at the end is never travelled, so the iron stops short of the full drag
        // by less than 0.001.
        Assert.InRange(d - rest, 0f, 0.001f);
        f.Step(30);
        Assert.Equal(rest, f.Position.X);
        Assert.Equal(PlayerFixture.StartZ, f.Position.Z);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 2688)]
    public void TheSameSwipeAsAFractionOfTheScreenHeightMovesTheIronEquallyFar(int width, int height)
    {
        using var f = new PlayerFixture(width, height);
        f.TouchAndLand();
        // The drag scales with the height, so each case asks for the same distance in units
        // although the pixel counts differ. The width plays no part in it.
        f.Drag(new Vector2(0.05f * height, 0.1f * height));
        f.Step(59);

        // On 2688 pixels a pixel is 0.00175 units: 134.4 and 268.8 pixels.
        Vector3 moved = f.Position - new Vector3(0f, 0f, PlayerFixture.StartZ);
        Assert.Equal(Reference(new Vector3(134.4f * 0.00175f, 0f, 268.8f * 0.00175f), 60), moved, new VectorComparer(1e-5f));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AtAnyFrameRateTheIronSettlesInTheSameNumberOfFrames(int fps)
    {
        // Only the length of a frame varies. The expected value depends on the count of 40 frames,
        // one in Drag and 39 after it, so a movement scaled by elapsed time would fail.
        using var f = new PlayerFixture(frameStep: 1f / fps);
        f.TouchAndLand();
        f.Drag(new Vector2(50f, 30f));
        f.Step(39);

        Vector3 moved = f.Position - new Vector3(0f, 0f, PlayerFixture.StartZ);
        Assert.Equal(Reference(new Vector3(50f, 0f, 30f) * f.Speed, 40), moved, new VectorComparer(1e-6f));
    }

    /// <summary>
    /// The null case stands for a player in no sample, who presses with the same 0.2 as one in
    /// obstaclesv2.
    /// </summary>
    [Theory]
    [InlineData("lowerironstrength", 0.1f)]
    [InlineData("obstaclesv2", 0.2f)]
    [InlineData(null, 0.2f)]
    public void ThePressingStrengthIsWeakerOnlyInItsSample(string? sample, float force)
    {
        using var f = new PlayerFixture();
        f.Game.World.QZManager.abTestingManager!.SetPlayerSample(sample);
        Assert.Equal(sample, f.Game.World.QZManager.GetABTestingPlayerSample());
        Assert.Equal(force, f.Player.Force());
    }

    [Fact]
    public void TheIronTurnsTowardsTheDragAtTwentyRadiansASecondAboutTheVertical()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        Assert.Equal(Vector3.UnitZ, f.Player.Transform.Forward);

        f.Drag(new Vector2(30f, 0f));
        Vector3 forward = f.Player.Transform.Forward;
        Assert.Equal(ROTATION_PER_FRAME, MathF.Atan2(forward.X, forward.Z), 4);
        Assert.Equal(0f, forward.Y, 6);
        // A quarter turn is 1.571 radians, or 4.7 frames at 0.333 each. Drag ran the first frame
        // and these four make five, so the last one must stop at the heading and not overshoot.
        f.Step(4);
        Assert.Equal(Vector3.UnitX, f.Player.Transform.Forward, new VectorComparer(1e-5f));

        // Straight back against the heading: it turns about the vertical, never up or down.
        f.Drag(new Vector2(-30f, 0f));
        // A half turn takes 3.142 / 0.333 = 9.4 frames. The nine checks cover the frames still
        // turning, the last with 0.142 radians to go, and the loop's final Step is the tenth
        // frame, which completes the turn.
        for (int i = 1; i < 10; i++)
        {
            forward = f.Player.Transform.Forward;
            Assert.Equal(0f, forward.Y, 5);
            // Minus X is the cosine of the angle to the target heading. Rounding can push it
            // slightly past 1, where Acos would give NaN, hence the clamp.
            Assert.Equal(MathF.PI - (i * ROTATION_PER_FRAME), MathF.Acos(Math.Clamp(-forward.X, -1f, 1f)), 3);
            f.Step();
        }

        Assert.Equal(-Vector3.UnitX, f.Player.Transform.Forward, new VectorComparer(1e-5f));
    }

    [Fact]
    public void LiftingDiscardsTheRemainingMovementAndTiltsBackKeepingTheHeading()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Drag(new Vector2(60f, 0f));
        f.Step(10);
        Vector3 there = f.Position;
        float heading = f.Player.Transform.LocalEulerAngles.Y;
        Assert.NotEqual(Vector3.Zero, f.Player.MoveDelta);

        f.Lift();
        Assert.Equal(Vector3.Zero, f.Player.MoveDelta);
        // A drag on the lifting iron must leave no movement behind, or the position check below
        // would see the iron drift away from where it was lifted.
        f.Drag(new Vector2(80f, 80f));
        Assert.Equal(Vector3.Zero, f.Player.MoveDelta);
        f.Step(PlayerFixture.AnimationFrames);
        Assert.False(f.Player.IsDown());
        Assert.Equal(new Vector3(there.X, 0.25f, there.Z), f.Position);
        Vector3 euler = f.Player.Transform.LocalEulerAngles;
        // DeltaAngle compares around the circle, so an Euler angle reported as 315 counts as equal
        // to -45.
        Assert.Equal(0f, Mathf.DeltaAngle(-45f, euler.X), 3);
        Assert.Equal(0f, Mathf.DeltaAngle(heading, euler.Y), 3);
        Assert.True(f.Player.pSmoke.IsPlaying);
    }

    [Fact]
    public void LandingAndLiftingAgainAndAgainAllocatesNothing()
    {
        using var f = new PlayerFixture();
        // One full landing and lift before the measurement keeps first-use costs, such as
        // compiling the methods and filling buffers, out of the count.
        f.TouchAndLand();
        f.Lift();
        f.Step(PlayerFixture.AnimationFrames);
        int landings = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Landed or lifted halfway: each interrupts the other's tweens.
            f.Touch();
            // Seven of the twenty passes get only two frames of landing and the other thirteen get
            // the full animation. The lift below alternates between full and short, so the two
            // patterns meet in different combinations.
            f.Step(i % 3 == 0 ? 2 : PlayerFixture.AnimationFrames);
            landings += f.Player.IsDown() ? 1 : 0;
            f.Drag(new Vector2(30f, 10f));
            f.Lift();
            f.Step(i % 2 == 0 ? PlayerFixture.AnimationFrames : 2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The thirteen full landings set the lower bound. The upper bound of 19 demands at least
        // one pass in which the iron was not down, so that interrupted landings are really among
        // those measured.
        Assert.InRange(landings, 13, 19);
        // The last pass gave its lift only two frames, so the lift has to be finished before the
        // resting height can be checked.
        f.Step(PlayerFixture.AnimationFrames);
        Assert.False(f.Player.IsDown());
        Assert.Equal(0.25f, f.Height);
    }

    [Fact]
    public void ALandingOrLiftInterruptedByTheOtherNeverRunsItsCompletion()
    {
        using var f = new PlayerFixture();
        f.Touch();
        f.Step(2);
        f.Lift();
        // Twice the animation's length reaches well past the moment at which the interrupted
        // landing would have completed and set the iron down.
        for (int i = 0; i < 2 * PlayerFixture.AnimationFrames; i++)
        {
            Assert.False(f.Player.IsDown());
            f.Step();
        }

        Assert.Equal(0.25f, f.Height);
        f.TouchAndLand();
        f.Lift();
        f.Step(2);
        f.Touch();
        // IsDown stays true during a lift until the lift completes. Touching again before that
        // must keep it true throughout, even past the time the lift would have ended.
        for (int i = 0; i < 2 * PlayerFixture.AnimationFrames; i++)
        {
            Assert.True(f.Player.IsDown());
            f.Step();
        }

        Assert.Equal(0f, f.Height);
    }

    /// <summary>
    /// NaN marks an axis that the case does not check. The iron's reach ends at 0.38 to either side
    /// and at 0.8 forwards and backwards.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.38f, float.NaN)]
    [InlineData(-1f, 0f, -0.38f, float.NaN)]
    [InlineData(0f, 1f, float.NaN, 0.8f)]
    [InlineData(0f, -1f, float.NaN, -0.8f)]
    [InlineData(1f, 1f, 0.38f, 0.8f)]
    public void DraggingAgainstTheEdgeKeepsTheIronOnTheBoundaryWhileTheRestDecays(float x, float y, float edgeX, float edgeZ)
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        // Normalizing gives the diagonal drag the same 40 pixels of length as the straight ones.
        Vector2 direction = Vector2.Normalize(new Vector2(x, y));
        for (int i = 0; i < 15; i++)
        {
            f.Drag(direction * 40f);
        }

        f.Step(20);
        float left = f.Player.MoveDelta.Length();
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            Vector3 p = f.Position;
            if (!float.IsNaN(edgeX))
            {
                Assert.Equal(edgeX, p.X);
            }

            if (!float.IsNaN(edgeZ))
            {
                Assert.Equal(edgeZ, p.Z);
            }

            Assert.Equal(0f, p.Y);
            float now = f.Player.MoveDelta.Length();
            // The remainder shrinks although the iron is held at the edge. After these 80 frames
            // it is still around 2 / 80 = 0.025, far above the 0.001 at which it would be dropped
            // to zero.
            Assert.True(now < left && now > 0f);
            left = now;
        }
    }

    /// <summary>
    /// With a remainder longer than 2 units, half its length is a share above 1: 3 units would move
    /// by 4.5 and leave -1.5, pulling the iron back. The share must stop at 1, which empties the
    /// remainder in a single frame.
    /// </summary>
    [Theory]
    [InlineData(450f)]
    [InlineData(900f)]
    public void AFlickFasterThanTwoUnitsInOneFrameIsCarriedOutInFullAndNeverTurnsBack(float pixels)
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Drag(new Vector2(pixels, 0f));
        Assert.Equal(Vector3.Zero, f.Player.MoveDelta);
        Assert.Equal(new Vector3(0.38f, 0f, PlayerFixture.StartZ), f.Position);
        f.Step(30);
        Assert.Equal(new Vector3(0.38f, 0f, PlayerFixture.StartZ), f.Position);
    }

    [Fact]
    public void ResetPutsTheIronBackLiftedWithThreeLivesAndNoBoostNorMovement()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        f.Drag(new Vector2(100f, 100f));
        f.Player.boost = true;
        f.Hit();
        Assert.Equal(2, f.Player.Life);

        // The checks follow without a frame in between, so Reset itself must put everything in
        // place and may not leave it to an animation.
        f.Player.Reset();
        Assert.Equal(new Vector3(0f, 0.25f, PlayerFixture.StartZ), f.Position);
        Assert.Equal(Rotations.Euler(-45f, 0f, 0f), f.Player.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, f.Player.MoveDelta);
        Assert.False(f.Player.boost);
        Assert.False(f.Player.IsDown());
        Assert.Equal(3, f.Player.Life);
        Assert.False(f.Player.IsProtected);
    }

    [Fact]
    public void TheReachIsStrictlyWithin015OfTheIronMeasuredIn3D()
    {
        using var f = new PlayerFixture();
        Vector3 iron = f.Position;
        // The iron starts lifted, so the ground point right below it is 0.25 away and out of
        // reach. A distance measured only across the ground would be 0.
        Assert.Equal(0.25f, f.Player.Distance(new Vector3(0f, 0f, PlayerFixture.StartZ)), 6);
        Assert.False(f.Player.IsPointInIron(new Vector3(0f, 0f, PlayerFixture.StartZ)));
        Assert.True(f.Player.IsPointInIron(iron + new Vector3(0.1499f, 0f, 0f)));
        Assert.False(f.Player.IsPointInIron(iron + new Vector3(0f, 0f, 0.15f)));
        // The straight distance is 0.08 times the root of 3, about 0.139, and lies within reach,
        // though the three offsets add up to 0.24.
        Assert.True(f.Player.IsPointInIron(iron + new Vector3(0.08f, 0.08f, 0.08f)));
    }

    [Fact]
    public void TheSteamIsAChildOfThePlayerPuffingUpwards()
    {
        using var f = new PlayerFixture();
        Transform smoke = f.Player.pSmoke.Transform;
        Assert.Same(f.Player.Transform, smoke.Parent);
        Assert.False(f.Player.pSmoke.PlayOnAwake);
        Assert.True(f.Player.pSmoke.Gravity.Y > 0f);
        Assert.True(f.Player.pSmoke.ParticleCount > 0);
    }

    // The movement rule, frame after frame, for a drag carried out in one go.
    private static Vector3 Reference(Vector3 delta, int frames)
    {
        Vector3 moved = Vector3.Zero;
        // Once the remainder is cut to zero the loop ends. The step is not limited to the
        // remainder, so this rule holds only for drags of at most 2 units.
        for (int i = 0; i < frames && delta.Length() >= 0.00001f; i++)
        {
            Vector3 step = delta * delta.Length() * 0.5f;
            delta -= step;
            // The cut comes after the step is taken, so the frame that drops the rest still moves
            // the iron by its own step.
            if (delta.Length() < 0.001f)
            {
                delta = Vector3.Zero;
            }

            moved += step;
        }

        return moved;
    }
}
