using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.EndToEnd;

// The built-in player against each obstacle of the shipped series, forced onto levels 2 to 4 in the obstacles
// sample. A player that irons on blindly is caught by the followers and some patrols at the same places on every
// try, and never gets past such a level; lifting the iron while one comes close gets it through.
public sealed class ObstacleAutoplayTests
{
    // A level without obstacle takes some 700 frames; waiting for obstacles to move off may take a few times that.
    private const int Budget = 12_000;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ItWinsLevelsWithEachObstacle(int obstacle)
    {
        using var game = new TestGame(seed: 3, before: store =>
        {
            store.SetInt("LEVEL1", 2);
            store.SetString("QZ_PLAYER_SAMPLE", "obstaclesv2");
        });
        game.Debug.FORCE_OBSTACLE = obstacle;
        Autoplay.Attach(game.World);
        Assert.True(game.Host.RunUntilState(States.Playing, 60));
        Assert.NotNull(game.Game.obstacle);

        Assert.True(game.Host.RunUntil(() => game.Data.GetLevel() == 5, Budget), $"with obstacle {obstacle} only level {game.Data.GetLevel()} reached in {Budget} frames");
    }
}
