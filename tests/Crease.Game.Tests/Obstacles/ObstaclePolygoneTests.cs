using System.Numerics;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Quazel;
using static Crease.Game.Tests.Obstacles.ObstacleChargeTests;

namespace Crease.Game.Tests.Obstacles;

// Patrols built in code (exact points and marker sizes) and placed under the game controller as the catalogue
// places the shipped ones, in the real game at Home.
public sealed class ObstaclePolygoneTests
{
    [Fact]
    public void ATrianglePatrolJumpsToItsLastPointThenVisitsABCAForEverAtItsSpeed()
    {
        using var f = new ObstacleFixture(level: 1);
        Vector3 a = new(0f, 0f, 0f), b = new(0.3f, 0f, 0f), c = new(0.3f, 0f, 0.4f);
        var start = new Vector3(0.3f, 0f, 0.2f);
        ObstaclePolygone patrol = Place(f, Patrol([a, b, c], 0.1f, start, speed: 0.1f));
        Transform mover = patrol.obstacle!.Transform;

        // Started: on C, heading for A; the first leg is measured from where the template put it (0.3606).
        f.Run(1);
        Assert.Equal(c, mover.Position);
        Assert.Equal(0, patrol.LegsDone);
        int first = ObstacleFixture.Frames(Vector3.Distance(start, a) / 0.1f);
        f.Run(first - 1);
        Assert.Equal(0, patrol.LegsDone);
        f.Run(1);
        Assert.Equal(1, patrol.LegsDone);
        AssertNear(a, mover.Position, 1e-6f);

        // Then every leg at 0.1 a second: A→B 3 s, B→C 4 s, C→A 5 s, A→B again.
        (Vector3 To, float Seconds)[] legs = [(b, 3f), (c, 4f), (a, 5f), (b, 3f)];
        for (int leg = 0; leg < legs.Length; leg++)
        {
            int frames = ObstacleFixture.Frames(legs[leg].Seconds);
            f.Run(ObstacleFixture.Frames(ObstaclePolygone.ROTATION_TIME));
            Vector3 heading = Vector3.Normalize(legs[leg].To - mover.Position);
            AssertNear(heading, mover.Forward, 1e-3f);
            f.Run(frames - 1 - ObstacleFixture.Frames(ObstaclePolygone.ROTATION_TIME));
            Assert.Equal(leg + 1, patrol.LegsDone);
            f.Run(1);
            Assert.Equal(leg + 2, patrol.LegsDone);
            AssertNear(legs[leg].To, mover.Position, 1e-5f);
        }

        // The game's state plays no part: the patrol ran all along at Home.
        Assert.Equal(Quazel.Game.States.Home, f.Game.state);
    }

    public static TheoryData<Vector3[], float, int[]> Lines() => new()
    {
        // Two points: one segment, no way back. 1.2 long with a 0.2 marker: 3 pieces 0.3, 0.6 and 0.9 from A.
        { [new(-0.6f, 0f, 0.1f), new(0.6f, 0f, 0.1f)], 0.2f, [3] },

        // Shorter than the marker plus one piece: none.
        { [new(0f, 0f, 0f), new(0f, 0f, 0.49f)], 0.2f, [0] },

        // Three points: the closing segment too (0.5, 0.6 and 0.781, each less a 0.05 marker).
        { [new(0f, 0f, 0f), new(0.5f, 0f, 0f), new(0.5f, 0f, 0.6f)], 0.05f, [1, 1, 2] },

        // Four points on a square of 0.7, corners of 0.06: two pieces a side.
        { [new(-0.35f, 0f, -0.35f), new(0.35f, 0f, -0.35f), new(0.35f, 0f, 0.35f), new(-0.35f, 0f, 0.35f)], 0.06f, [2, 2, 2, 2] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void PutLineLaysWholePiecesCentredOnEachSegmentLyingAlongIt(Vector3[] points, float marker, int[] perSegment)
    {
        using var f = new ObstacleFixture(level: 1);
        ObstaclePolygone patrol = Place(f, Patrol(points, marker, points[^1]));
        f.Run(1);
        List<Transform> pieces = Pieces(patrol);
        Assert.Equal(perSegment.Sum(), pieces.Count);

        int at = 0;
        for (int s = 0; s < perSegment.Length; s++)
        {
            Vector3 a = points[s], b = points[(s + 1) % points.Length];
            Vector3 along = Vector3.Normalize(b - a);
            float d = Vector3.Distance(a, b) - marker;
            float margin = (d - (perSegment[s] * Obstacle.LINE_SIZE)) / 2f;
            for (int i = 0; i < perSegment[s]; i++, at++)
            {
                Transform piece = pieces[at];
                float from = (i * Obstacle.LINE_SIZE) + margin + (marker / 2f) + (Obstacle.LINE_SIZE / 2f);
                AssertNear(a + (along * from), piece.Position, 1e-5f);

                // (0, h + 90, 90): the piece's y axis runs along the segment (back towards A), its x axis up.
                AssertNear(-along, piece.Up, 1e-4f);
                AssertNear(Vector3.UnitY, piece.Right, 1e-4f);
                Assert.Same(patrol.Transform, piece.Parent);
            }
        }
    }

    [Fact]
    public void TheSpecimenSegmentGetsPiecesCentredPointThreeApart()
    {
        using var f = new ObstacleFixture(level: 1);
        ObstaclePolygone patrol = Place(f, Patrol([new(0f, 0f, -0.6f), new(0f, 0f, 0.6f)], 0.2f, new(0f, 0f, 0.6f)));
        f.Run(1);
        float[] centres = [.. Pieces(patrol).Select(p => p.Position.Z + 0.6f)];
        Assert.Equal([0.3f, 0.6f, 0.9f], centres, (x, y) => MathF.Abs(x - y) < 1e-5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void APatrolWithoutTwoPointsStaysStillLaysNothingAndSaysSo(int count)
    {
        using var f = new ObstacleFixture(level: 1);
        Vector3[] points = count == 0 ? [] : [new(0.1f, 0f, 0.1f)];
        var start = new Vector3(-0.2f, 0f, 0.3f);
        ObstaclePolygone patrol = Place(f, Patrol(points, 0.06f, start));
        f.Run(60);
        Assert.Equal(start, patrol.obstacle!.Transform.Position);
        Assert.Empty(Pieces(patrol));
        Assert.Contains(f.Iron.Game.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot patrol", StringComparison.Ordinal));
    }

    // A patrol template: a root "Patrol" with the moving object "Mover" at `start` and the points, each scaled to
    // its marker's width, under "Points".
    internal static SceneTemplate Patrol(Vector3[] points, float marker, Vector3 start, float speed = ObstaclePolygone.SPEED) =>
        SceneTemplate.FromFactory("Patrol", (scene, parent) =>
        {
            SceneObject root = scene.CreateObject("Patrol", parent);
            SceneObject mover = scene.CreateObject("Mover", root.Transform);
            mover.Transform.Position = start;
            SceneObject holder = scene.CreateObject("Points", root.Transform);
            for (int i = 0; i < points.Length; i++)
            {
                SceneObject point = scene.CreateObject("Point" + i, holder.Transform);
                point.Transform.LocalPosition = points[i];
                point.Transform.LocalScale = new Vector3(marker);
            }

            ObstaclePolygone patrol = root.AddComponent<ObstaclePolygone>();
            patrol.obstacle = mover;
            patrol.speed = speed;
            return root;
        });

    // Created under the game controller and given the game, as the level catalogue and Game.InitMap do.
    internal static ObstaclePolygone Place(ObstacleFixture f, SceneTemplate template)
    {
        ObstaclePolygone patrol = f.Scene.Instantiate(template, f.Game.Transform).GetComponent<ObstaclePolygone>()!;
        patrol.game = f.Game;
        return patrol;
    }

    // The line pieces: the root's children other than the moving object and the points.
    internal static List<Transform> Pieces(ObstaclePolygone patrol)
    {
        var pieces = new List<Transform>();
        for (int i = 0; i < patrol.Transform.ChildCount; i++)
        {
            Transform child = patrol.Transform.GetChild(i);
            if (child.SceneObject != patrol.obstacle && child.SceneObject.Name != "Points")
            {
                pieces.Add(child);
            }
        }

        return pieces;
    }
}
