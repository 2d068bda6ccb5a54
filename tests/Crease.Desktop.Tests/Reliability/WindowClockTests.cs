using System.Numerics;
using Crease.Engine.Diagnostics;
using Crease.Engine.Rendering;
using Crease.Engine.Timing;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Reliability;

// Frames that take far longer than they should (a stall, the first frame after the window was minimised): the
// game sees at most a third of a second, and its tweens, timed screens, obstacles and the cloth take that in
// their stride.
public sealed class WindowClockTests
{
    private const float Lifted = 0.25f;

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f / 3f)]
    [InlineData(600f, 1f / 3f)]
    public void ALongFrameAdvancesTheGameByAtMostAThirdOfASecond(float seconds, float seen)
    {
        using var game = new WindowGame();
        double before = game.Scene.Clock.TimeAsDouble;
        game.LongFrame(seconds);
        Assert.Equal(seen, game.Scene.Clock.DeltaTime, 6);
        Assert.Equal(seen, game.Scene.Clock.TimeAsDouble - before, 6);
        Assert.True(seen <= Clock.MaxDeltaTime + 1e-6f);
    }

    [Fact]
    public void TheIronLandsFollowsAndLiftsThroughTwoSecondFrames()
    {
        using var game = new WindowGame();
        Vector2 finger = game.Center;
        game.Pointer.Press(finger);
        game.LongFrame(2f);
        game.LongFrame(2f);
        Assert.True(game.Player.IsDown());
        Assert.Equal(0f, game.Iron.Y);

        // A long drag, each step seen in a 2 s frame: the iron goes the finger's way and stays on the table.
        Vector3 start = game.Iron;
        for (int i = 0; i < 20; i++)
        {
            finger += new Vector2(15f, -25f);
            game.Pointer.MoveTo(finger);
            game.LongFrame(2f);
            AssertIronInBounds(game);
            Assert.Equal(0f, game.Iron.Y);
        }

        Assert.True(game.Iron.X > start.X && game.Iron.Z > start.Z, $"the iron went from {start} to {game.Iron}");

        game.Pointer.Release();
        game.LongFrame(2f);
        game.LongFrame(2f);
        Assert.False(game.Player.IsDown());
        Assert.Equal(Lifted, game.Iron.Y);
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData(1, 3, 30)]
    [InlineData(11, 13, 20)]
    public void TheBuiltInPlayerWinsLevelsWithAStallEveryFewFrames(int level, int reach, int every)
    {
        // Level 11 in the sample "obstaclesv2" has an obstacle that moves and dashes.
        using var game = new WindowGame(before: store =>
        {
            store.SetInt(QZDataManager.LEVEL + QZDataManager.VERSION, level);
            store.SetString(ABTestingManager.PLAYER_SAMPLE, "obstaclesv2");
        });
        Autoplay.Attach(game.Headless.World);
        QZDataManager data = game.Headless.World.DataManager;
        bool obstacleSeen = false;
        for (int frame = 0; frame < 6000 && data.GetLevel() < reach; frame++)
        {
            if (frame % every == every - 1)
            {
                game.LongFrame(2f);
            }
            else
            {
                game.Step();
            }

            AssertIronInBounds(game);
            AssertClothWhole(game);
            if (game.Game.obstacle?.obstacle is { } obstacle)
            {
                obstacleSeen = true;
                Vector3 p = obstacle.Transform.Position;
                Assert.True(float.IsFinite(p.X + p.Y + p.Z) && MathF.Abs(p.X) < 3f && MathF.Abs(p.Z) < 3f, $"the obstacle is at {p}");
            }
        }

        Assert.Equal(reach, data.GetLevel());
        Assert.Equal(level >= 11, obstacleSeen);
        Assert.Empty(game.Faults);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning && !IsExpectedWarning(l.Message));
    }

    private static void AssertIronInBounds(WindowGame game)
    {
        Vector3 p = game.Iron;
        Assert.InRange(p.X, -Player.LIMIT_H, Player.LIMIT_H);
        Assert.InRange(p.Z, -Player.LIMIT_V, Player.LIMIT_V);
        Assert.InRange(p.Y, 0f, Lifted);
    }

    private static void AssertClothWhole(WindowGame game)
    {
        if (game.Game.map?.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh)
        {
            return;
        }

        Vector3[] vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            Assert.True(vertices[i].Y >= 0f && float.IsFinite(vertices[i].Y), $"cloth vertex {i} at height {vertices[i].Y}");
        }
    }

    // Without a video player the game says so once at start; that line is not a fault of the clock.
    private static bool IsExpectedWarning(string message) => message.Contains("the cross-promotion ad stays hidden", StringComparison.Ordinal);
}
