/*
 * Checks the shipped obstacle templates and the line piece both at rest and in play. Some tests
 * instantiate a template in a bare scene and inspect its components, sizes and points; others run
 * it in the real game through TestGame or ObstacleFixture, which puts the player in the obstacle
 * sample and on a chosen level. The stepping helper RunUntil is borrowed from ObstacleChargeTests,
 * and the line pieces are collected by ObstaclePolygoneTests.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;
using Quazel;
using Quazel.GameUtils;
using static Crease.Game.Tests.Obstacles.ObstacleChargeTests;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Obstacles;

// The shipped obstacle series and line piece, as the catalogue loads and the game plays them.
[Collection(AllocationCounts.Name)]
public sealed class ObstacleContentTests
{
    private static Resources Content => TestGame.SharedContent;

    /// <summary>
    /// Template index, expected component and number of patrol points. Zero points means that the
    /// template has no "Points" object at all.
    /// </summary>
    public static TheoryData<int, Type, int> Series() => new()
    {
        { 0, typeof(ObstacleCharge), 0 },
        { 1, typeof(ObstacleFollow), 0 },
        { 2, typeof(ObstaclePolygone), 3 },
        { 3, typeof(ObstacleCharge), 0 },
        { 4, typeof(ObstacleFollow), 0 },
        { 5, typeof(ObstaclePolygone), 4 },
        { 6, typeof(ObstaclePolygone), 5 },
    };

    [Fact]
    public void TheSeriesHoldsSevenObstaclesAndTheLinePieceIsWired()
    {
        // The table above needs one row for each template, so a longer series has to change both.
        Assert.Equal(7, Content.LoadSeries<SceneTemplate>("Obstacles/Obstacle").Length);
        using var game = new TestGame();
        Assert.Same(Content.Load<SceneTemplate>("Templates/ObstacleLine"), game.World.ResourcesManager.obstacleIntermediateLine);
    }

    [Theory]
    [MemberData(nameof(Series))]
    public void EachTemplateCarriesItsKindAndAMovingObjectTaggedObstacleWithAConvexTriggerTheSizeOfAToy(int index, Type kind, int points)
    {
        // No frame is stepped in this scene, so the positions checked below are the template's own
        // and not the result of the obstacle moving.
        SceneObject root = new Scene().Instantiate(Content.Load<SceneTemplate>("Obstacles/Obstacle" + index)!);
        var obstacles = new List<Obstacle>();
        root.GetComponents(obstacles);
        Obstacle obstacle = Assert.Single(obstacles);
        Assert.IsType(kind, obstacle);
        SceneObject mover = Assert.IsType<SceneObject>(obstacle.obstacle);
        Assert.Same(root.Transform, mover.Transform.Parent);
        Assert.Equal("Obstacle", mover.Tag);
        var colliders = new List<Collider>();
        mover.GetComponents(colliders);
        MeshCollider collider = Assert.IsType<MeshCollider>(Assert.Single(colliders));
        Assert.True(collider.IsTrigger);
        Assert.True(collider.Convex);

        // About 0.08 to 0.12 across, standing on the cloth or hovering low over it, inside the iron's area.
        (Vector3 min, Vector3 max) = Bounds(mover.GetComponent<MeshFilter>()!.SharedMesh!.Vertices);
        // The vertices are in the mesh's own space, so these ranges bound the mesh before the
        // mover's position, rotation or scale apply.
        Assert.InRange(MathF.Max(max.X - min.X, max.Z - min.Z), 0.08f, 0.125f);
        Assert.InRange(min.Y, -0.001f, 0.06f);
        Assert.InRange(max.Y, 0.04f, 0.13f);
        Assert.InRange(MathF.Abs(mover.Transform.Position.X), 0f, 0.3f);
        Assert.InRange(MathF.Abs(mover.Transform.Position.Z), 0f, 0.6f);

        SceneObject? holder = Utils.GetChildObjectByName(root, "Points");
        if (points == 0)
        {
            Assert.Null(holder);
            return;
        }

        Assert.NotNull(holder);
        Assert.Equal(points, holder.Transform.ChildCount);
        for (int i = 0; i < points; i++)
        {
            Vector3 p = holder.Transform.GetChild(i).Position;
            Assert.Equal(0f, p.Y);
            Assert.InRange(MathF.Abs(p.X), 0f, 0.3f);
            Assert.InRange(MathF.Abs(p.Z), 0f, 0.6f);
        }

        // It starts on the last point, so its first leg is a whole one.
        Assert.Equal(holder.Transform.GetChild(points - 1).Position, mover.Transform.Position);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    public void EveryLegOfAShippedPatrolShowsItsRouteWithBeadsAboveTheWrinkles(int index)
    {
        // The forced index picks the template here, whatever the level itself would give.
        using var f = new ObstacleFixture(level: 12, forceObstacle: index);
        var patrol = (ObstaclePolygone)f.Obstacle;
        // The patrol lays its line pieces in its first frame; before that there are none to
        // collect.
        f.Run(1);
        List<Transform> pieces = ObstaclePolygoneTests.Pieces(patrol);
        int n = patrol.Points.Count;
        for (int s = 0; s < n; s++)
        {
            // The modulo closes the route: with three points the legs are 0–1, 1–2 and 2–0.
            Vector3 a = patrol.Points[s].Transform.Position, b = patrol.Points[(s + 1) % n].Transform.Position;
            // A leg too short for its marker and one whole piece would get no bead and fail here.
            Assert.Contains(pieces, p => DistanceToSegment(p.Position, a, b) < 1e-4f);
        }

        // The beads of every piece float over the highest wrinkle (0.06) and inside the iron's area.
        foreach (Transform piece in pieces)
        {
            Mesh mesh = piece.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            foreach (Vector3 v in mesh.Vertices)
            {
                // Pieces are turned so that their own y axis runs along the leg and their x axis
                // points up, so height can only be judged in world space.
                Vector3 w = piece.TransformPoint(v);
                Assert.InRange(w.Y, 0.05f, 0.08f);
                Assert.InRange(MathF.Abs(w.X), 0f, Player.LIMIT_H);
                Assert.InRange(MathF.Abs(w.Z), 0f, Player.LIMIT_V);
            }
        }
    }

    [Fact]
    public void LevelsElevenTwentyOneAndThirtyOneIntroduceAChargingAFollowingAndAPatrollingObstacleAndTheSeriesGoesRound()
    {
        using var game = new TestGame(before: s => s.SetString(ABTestingManager.PLAYER_SAMPLE, "obstaclesv2"));
        game.Step();
        (int Level, Type Kind, int Points)[] expected =
        [
            (11, typeof(ObstacleCharge), 0), (21, typeof(ObstacleFollow), 0), (31, typeof(ObstaclePolygone), 3),
            (41, typeof(ObstacleCharge), 0), (51, typeof(ObstacleFollow), 0), (61, typeof(ObstaclePolygone), 4),
            (71, typeof(ObstaclePolygone), 5), (81, typeof(ObstacleCharge), 0),
        ];
        // The rows follow the index (level − 11) / 10, modulo the seven templates: 31 gives 2, 71
        // gives 6, and 81 gives 7, which wraps to 0.
        foreach ((int level, Type kind, int points) in expected)
        {
            // GetObstacle takes the level from the store at each call, so one game can go through
            // all the rows.
            game.Store.SetInt(QZDataManager.LEVEL + QZDataManager.VERSION, level);
            SceneObject root = game.World.ResourcesManager.GetObstacle()!;
            Assert.Same(game.Game.Transform, root.Transform.Parent);
            Assert.IsType(kind, root.GetComponent<Obstacle>());
            // A template without a "Points" object counts as 0 points.
            Assert.Equal(points, Utils.GetChildObjectByName(root, "Points")?.Transform.ChildCount ?? 0);
            // Clears the game controller's child before the next row adds its own.
            root.Destroy();
        }
    }

    [Fact]
    public void TheChargingHedgehogHitsTheStillIronThroughTheTriggersAndThreeHitsLoseTheLevel()
    {
        using var f = new ObstacleFixture(level: 11);
        var charge = (ObstacleCharge)f.Obstacle;
        f.Iron.TouchAndLand();
        Assert.Equal(3, f.Iron.Player.Life);

        // Its dash ends at z −0.6, in the iron standing at −0.64.
        Assert.True(RunUntil(f, () => f.Iron.Player.Life < 3, 600));
        // The hit lands while the dash is still under way, and the rest of the dash must not take
        // a second life.
        Assert.True(charge.IsCharging);
        Assert.Equal(2, f.Iron.Player.Life);
        Assert.Equal(States.Playing, f.Game.state);
        Assert.True(RunUntil(f, () => !charge.IsCharging, 400));
        Assert.Equal(2, f.Iron.Player.Life);

        // Away from it and back onto it, once the blinking is over: 1, then 0 and the level is lost.
        int[] lives = [1, 0];
        // Each round takes 40 + 2 + 1 = 43 frames. Both together stay below the 128 frames the
        // hedgehog watches after a dash, so it does not charge again and the lives lost come from
        // placing the iron.
        foreach (int left in lives)
        {
            f.Run(40);
            f.PlaceIron(0.38f, 0.8f);
            // Two frames apart end the old contact, so that putting the iron back makes a new one.
            f.Run(2);
            Vector3 at = f.Mover.Position;
            f.PlaceIron(at.X, at.Z);
            f.Run(1);
            Assert.Equal(left, f.Iron.Player.Life);
        }

        Assert.Equal(States.Losing, f.Game.state);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WatchingAndFollowingFramesAllocateNothing(int index)
    {
        using var f = new ObstacleFixture(level: 12, forceObstacle: index);
        f.Iron.TouchAndLand();
        f.Run(10);
        // The ten frames above let the start of play settle; from here the bytes allocated on this
        // thread are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Run(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still watching (the charge, which makes its tweens, would come 10 frames later) or still on its way to
        // the iron: every frame turned or moved it.
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 100 frames");
        // A full life and no charge prove that the window held only watching or following frames.
        // For the following obstacle the pattern does not match, so the last check holds by
        // itself.
        Assert.Equal(3, f.Iron.Player.Life);
        Assert.False(f.Obstacle is ObstacleCharge charge && charge.IsCharging);
    }

    private static (Vector3 Min, Vector3 Max) Bounds(IReadOnlyList<Vector3> vertices)
    {
        // Starting from the opposite extremes lets the first vertex set both corners. An empty
        // list would return them as they are, with min above max.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        // The share of the way from a to b at which p is nearest. The clamp keeps it on the
        // segment: for a = (0, 0, 0), b = (1, 0, 0) and p = (2, 0, 1) it turns 2 into 1, and the
        // distance is taken from b. The ends must differ, as equal ones give 0 / 0, a NaN that
        // fails the caller's comparison.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }
}
