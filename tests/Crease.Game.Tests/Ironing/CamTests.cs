/*
 * Drives the camera through game states and through StartCheking and StopCheking, then compares
 * its transform after a counted number of frames. The rotation tests show it levelling on
 * WillWinning or Losing and turning back on Home or Winning. The shake tests note the position
 * after the first step as home and expect StopCheking to restore exactly that. Tests that author a
 * tilt set it before the first step, and the frame counts rest on a turn of 3 degrees a frame.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

public sealed class CamTests
{
    [Theory]
    [InlineData(States.WillWinning)]
    [InlineData(States.Losing)]
    public void AnAuthoredTiltOf50LevelsOutIn50Over180SecondsAndTurnsBackAsFast(States screen)
    {
        using var game = new TestGame();
        Transform camera = game.World.Cam.cam.Transform;
        // Set before the first step, so the camera starts with this tilt; the turn back at the end
        // must return to it.
        camera.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        game.Step();
        game.Set(States.Playing);
        game.Step(3);
        Assert.Equal(50f, camera.LocalEulerAngles.X, 3);

        // 3 degrees a frame: 16 frames leave 2 degrees, the 17th (50/180 s = 16.7 frames) lands on 0.
        game.Set(screen);
        game.Step(16);
        Assert.Equal(2f, camera.LocalEulerAngles.X, 3);
        game.Step();
        Assert.Equal(Quaternion.Identity, camera.LocalRotation);
        // More frames at level show that the turn stops there and does not swing past.
        game.Step(5);
        Assert.Equal(Quaternion.Identity, camera.LocalRotation);

        game.Set(States.Home);
        // 16 frames of 3 degrees give 48; the 17th has only 2 left to go and must stop at 50, not
        // 51.
        game.Step(16);
        Assert.Equal(48f, camera.LocalEulerAngles.X, 3);
        game.Step();
        Assert.Equal(50f, camera.LocalEulerAngles.X, 3);
    }

    [Fact]
    public void TheLevellingIsAStraightLineInEulerSpace()
    {
        using var game = new TestGame();
        Transform camera = game.World.Cam.cam.Transform;
        camera.LocalEulerAngles = new Vector3(40f, 30f, 0f);
        game.Step();
        game.Set(States.Playing);
        // No step runs between the two states, so all five frames below belong to the levelling.
        game.Set(States.WillWinning);
        game.Step(5);

        // 15 degrees along the diagonal of (40, 30): 12 off x and 9 off y.
        Vector3 euler = camera.LocalEulerAngles;
        Assert.Equal(28f, euler.X, 3);
        Assert.Equal(21f, euler.Y, 3);
        // Compared as an angle difference, because a Z of almost 0 may be read back as almost 360.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, euler.Z), 3);
    }

    [Fact]
    public void OnTheWinScreenTheCameraStaysLevelUntilWinningTurnsItBack()
    {
        using var game = new TestGame();
        Transform camera = game.World.Cam.cam.Transform;
        game.Step();
        Vector3 authored = camera.LocalEulerAngles;
        game.Set(States.Playing);
        game.Set(States.WillWinning);
        // One second is enough for 180 degrees of turning, yet ends before Winning arrives at 2 s.
        game.Step(TestGame.Frames(1f));
        Assert.Equal(Quaternion.Identity, camera.LocalRotation);

        // Winning comes 2 s after the win screen, and the camera turns back to its authored angle.
        Assert.True(game.Host.RunUntilState(States.Winning, TestGame.Frames(2f)));
        // Three frames turn at most 9 degrees, enough to show that the turn back has begun.
        game.Step(3);
        Assert.NotEqual(Quaternion.Identity, camera.LocalRotation);
        game.Step(TestGame.Frames(0.5f));
        Assert.Equal(0f, Mathf.DeltaAngle(authored.X, camera.LocalEulerAngles.X), 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(50)]
    public void StopChekingPutsTheCameraExactlyBackWhateverThePhaseOfTheShake(int frames)
    {
        using var game = new TestGame();
        game.Step();
        Cam cam = game.World.Cam;
        Transform camera = cam.cam.Transform;
        Vector3 home = camera.Position;

        cam.StartCheking();
        game.Step(frames);
        // Proves the shake is still running, so the stop below interrupts it instead of following
        // its end.
        Assert.True(Tweens.IsTweening(camera));
        cam.StopCheking();
        // Checked without a step in between: the position must be restored by the call itself. The
        // steps after it show that no leftover tween moves the camera again.
        Assert.Equal(home, camera.Position);
        Assert.False(Tweens.IsTweening(camera));
        game.Step(3);
        Assert.Equal(home, camera.Position);
    }

    [Fact]
    public void TheShakeIsAnEndlessPunchOfAQuarterCentimetreAndStopChekingAloneOnlyPutsTheCameraBack()
    {
        using var game = new TestGame();
        game.Step();
        Cam cam = game.World.Cam;
        Transform camera = cam.cam.Transform;
        Vector3 home = camera.Position;

        cam.StartCheking();
        float furthest = 0f;
        for (int i = 0; i < TestGame.Frames(10f); i++)
        {
            game.Step();
            Vector3 offset = camera.Position - home;
            furthest = MathF.Max(furthest, offset.Length());
            // Equal offsets on the three axes mean that the punch runs along the diagonal.
            Assert.True(MathF.Abs(offset.X - offset.Y) < 1e-5f && MathF.Abs(offset.Y - offset.Z) < 1e-5f);
        }

        // The upper bound is the length of (0.0025, 0.0025, 0.0025), about 0.00433; the lower one
        // proves that the camera moved at all.
        Assert.InRange(furthest, 0.001f, new Vector3(0.0025f).Length() + 1e-6f);
        Assert.True(Tweens.IsTweening(camera));
        cam.StopCheking();

        // No shake runs now and the camera is moved by hand, so only a remembered position can
        // bring it back.
        camera.Position = home + new Vector3(0.3f, 0f, 0f);
        cam.StopCheking();
        Assert.Equal(home, camera.Position);
    }
}
