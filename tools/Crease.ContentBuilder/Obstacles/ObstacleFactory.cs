using System.Numerics;
using System.Text.Json.Nodes;
using Crease.ContentBuilder.Meshing;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Obstacles;

/// <summary>
/// The obstacle templates ("Obstacles/Obstacle0".."6") in the order the levels introduce them (level 11 gets
/// the first, 21 the second, and so on: a charging, a following and a patrolling one, then one more of each,
/// then a five-point patrol), and the line piece a patrol lays along its path ("Templates/ObstacleLine").
/// </summary>
/// <remarks>
/// A template's root (no mesh, at the origin) names its kind and its moving object in the "component" extras;
/// the moving object is a direct child holding the model's mesh, tagged "Obstacle", with a convex trigger
/// collider over that mesh. A patrol's root has a second child "Points" whose children are the patrol points,
/// in order, each a small pin whose x scale is its marker's width (the line pieces keep clear of it); its
/// moving object starts on the last point, so its first leg, to point 0, is a whole leg.
/// </remarks>
internal static class ObstacleFactory
{
    /// <summary>Length of one line piece; the game lays them end to end.</summary>
    public const float LineSize = 0.3f;

    /// <summary>Width of a patrol point's pin, written as the point's scale.</summary>
    public const float PinScale = 0.06f;

    /// <summary>The larger of an obstacle's width and length.</summary>
    public const float ToySize = 0.118f;

    /// <summary>
    /// How far an obstacle's model stands above its object's origin (which the game keeps at y = 0): the wrinkles
    /// rise 0.01 to 0.06, so a model on the table plane would sink half out of sight.
    /// </summary>
    public const float ToyLift = 0.018f;

    /// <summary>Height of the pins' heads and of the path's beads: just above the highest wrinkle (0.06).</summary>
    public const float PathHeight = 0.064f;

    // White beads ringed in indigo show on every cloth colour, pale or strong.
    private static readonly MaterialDef Bead = new("Path.Bead", "#FFFFFF", Finish.Glossy);
    private static readonly MaterialDef Ring = new("Path.Ring", "#2E2566", Finish.Satin);
    private static readonly MaterialDef PinHead = new("Path.PinHead", "#FF3F7F", Finish.Glossy);

    // Facing the camera (towards −z) until the game turns them.
    private static readonly Quaternion FacingCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Every obstacle template, in series order.</summary>
    public static IReadOnlyList<(string Kind, SceneNode Node)> All()
    {
        MeshData pin = Pin();
        return
        [
            ("ObstacleCharge", Moving("Obstacle0", "ObstacleCharge", "Hedgehog", ObstacleModels.Hedgehog(), new Vector3(0, 0, 0.42f))),
            ("ObstacleFollow", Moving("Obstacle1", "ObstacleFollow", "Bee", ObstacleModels.Bee(), new Vector3(0.2f, 0, 0.5f))),
            ("ObstaclePolygone", Patrol("Obstacle2", "WindUpMouse", ObstacleModels.WindUpMouse(), 0.15f, pin, new(-0.24f, 0.42f), new(0.24f, 0.42f), new(0, -0.4f))),
            ("ObstacleCharge", Moving("Obstacle3", "ObstacleCharge", "Crab", ObstacleModels.Crab(), new Vector3(-0.18f, 0, 0.48f))),
            ("ObstacleFollow", Moving("Obstacle4", "ObstacleFollow", "ToyCar", ObstacleModels.ToyCar(), new Vector3(-0.2f, 0, 0.55f))),
            ("ObstaclePolygone", Patrol("Obstacle5", "RobotVacuum", ObstacleModels.RobotVacuum(), null, pin, new(-0.24f, 0.46f), new(0.24f, 0.46f), new(0.24f, -0.34f), new(-0.24f, -0.34f))),
            ("ObstaclePolygone", Patrol("Obstacle6", "RubberDuck", ObstacleModels.RubberDuck(), 0.12f, pin, new(0, 0.52f), new(0.26f, 0.2f), new(0.2f, -0.38f), new(-0.2f, -0.38f), new(-0.26f, 0.2f))),
        ];
    }

    /// <summary>
    /// One piece of a patrol's path: five beads 0.06 apart along the piece's own y axis, lifted along its x
    /// axis. The game turns a piece by (0, h + 90, 90) degrees, which lays y along the segment and x upwards, and
    /// lays pieces end to end, so the beads run evenly spaced from piece to piece.
    /// </summary>
    public static SceneNode Line()
    {
        var m = new MeshBuilder("ObstacleLine");
        const int beads = 5;
        const float spacing = LineSize / beads;
        for (int i = 0; i < beads; i++)
        {
            float y = (i - ((beads - 1) / 2f)) * spacing;
            Solids.Ellipsoid(m, new Vector3(PathHeight, y, 0), new Vector3(0.0075f), Quaternion.Identity, Bead, 12, 6);
            Solids.Ellipsoid(m, new Vector3(PathHeight - 0.003f, y, 0), new Vector3(0.0022f, 0.0115f, 0.0115f), Quaternion.Identity, Ring, 14, 4);
        }

        return new SceneNode("ObstacleLine") { Mesh = m.Build(40) };
    }

    private static SceneNode Moving(string name, string kind, string mover, MeshData mesh, Vector3 start)
    {
        var root = new SceneNode(name) { Extras = Component(kind, mover, null) };
        root.Add(Mover(mover, mesh, start));
        return root;
    }

    private static SceneNode Patrol(string name, string mover, MeshData mesh, float? speed, MeshData pin, params Vector2[] points)
    {
        var root = new SceneNode(name) { Extras = Component("ObstaclePolygone", mover, speed) };
        Vector2 last = points[^1];
        root.Add(Mover(mover, mesh, new Vector3(last.X, 0, last.Y)));
        SceneNode holder = root.Add(new SceneNode("Points"));
        for (int i = 0; i < points.Length; i++)
        {
            holder.Add(new SceneNode($"Point{i}")
            {
                Translation = new Vector3(points[i].X, 0, points[i].Y),
                Scale = new Vector3(PinScale),
                Mesh = pin,
            });
        }

        return root;
    }

    private static SceneNode Mover(string name, MeshData mesh, Vector3 start) => new(name)
    {
        Translation = start,
        Rotation = FacingCamera,
        Mesh = Toy(mesh),
        Extras = new JsonObject
        {
            ["tag"] = "Obstacle",
            ["collider"] = new JsonObject { ["kind"] = "mesh", ["convex"] = true, ["trigger"] = true },
        },
    };

    // Scaled about its foot to the toy size and lifted over the wrinkles; the normals keep (a uniform scale).
    private static MeshData Toy(MeshData mesh)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        float scale = ToySize / MathF.Max(max.X - min.X, max.Z - min.Z);
        var positions = new Vector3[mesh.Positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = (mesh.Positions[i] * scale) + new Vector3(0, ToyLift, 0);
        }

        return new MeshData(mesh.Name, positions, mesh.Normals, mesh.Primitives);
    }

    private static JsonObject Component(string kind, string mover, float? speed)
    {
        var settings = new JsonObject { ["type"] = kind, ["obstacle"] = mover };
        if (speed is float s)
        {
            settings["speed"] = s;
        }

        return new JsonObject { ["component"] = settings };
    }

    // A pin one unit wide (the point's scale sizes it): a white stem from the cloth to a head at the path's height.
    private static MeshData Pin()
    {
        var m = new MeshBuilder("PatrolPoint");
        const float height = PathHeight / PinScale;
        Solids.Cylinder(m, Vector3.Zero, Vector3.UnitY, 0.07f, height, 10, Bead);
        Solids.Ellipsoid(m, new Vector3(0, height, 0), new Vector3(0.28f), Quaternion.Identity, PinHead, 16, 8);
        Solids.Ellipsoid(m, new Vector3(0, height - 0.08f, 0), new Vector3(0.42f, 0.05f, 0.42f), Quaternion.Identity, Ring, 18, 4);
        Solids.Cylinder(m, Vector3.Zero, Vector3.UnitY, 0.5f, 0.06f, 24, PinHead);
        return m.Build(40);
    }
}
