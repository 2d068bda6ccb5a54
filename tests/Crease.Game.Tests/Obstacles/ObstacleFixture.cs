using System.Numerics;
using Crease.Engine;
using Crease.Game.Tests.Ironing;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Obstacles;

// The real game at Home on a level of the player in the sample "obstaclesv2", stepped at 1/64 s so that times add
// up exactly, with the iron's finger of PlayerFixture. The level's obstacle comes from the shipped series.
internal sealed class ObstacleFixture : IDisposable
{
    public const float Step = 1f / 64f;

    public ObstacleFixture(int level = 11, int forceObstacle = -1)
    {
        Iron = new PlayerFixture(frameStep: Step, beforeStart: g =>
        {
            g.Store.SetString(ABTestingManager.PLAYER_SAMPLE, "obstaclesv2");
            g.Store.SetInt(QZDataManager.LEVEL + QZDataManager.VERSION, level);
            g.Debug.FORCE_OBSTACLE = forceObstacle;
        });
    }

    public PlayerFixture Iron { get; }

    public Quazel.Game Game => Iron.Game.Game;

    public Scene Scene => Iron.Game.Host.Scene;

    public Obstacle Obstacle => Game.obstacle ?? throw new InvalidOperationException("The level has no obstacle.");

    public Transform Mover => Obstacle.obstacle!.Transform;

    // Frames from the one that starts a tween of `seconds` to the one in which it ends (the engine ends a tween
    // once its time is within 1e-6 s of the duration).
    public static int Frames(float seconds) => (int)Math.Ceiling((seconds - 1e-6) / Step);

    // Puts the iron somewhere directly, keeping its height (0 when pressed down, 0.25 when lifted).
    public void PlaceIron(float x, float z)
    {
        Vector3 p = Iron.Player.Transform.Position;
        Iron.Player.Transform.Position = new Vector3(x, p.Y, z);
    }

    public void Run(int frames) => Iron.Step(frames);

    public void Dispose() => Iron.Dispose();
}
