/*
 * Gives the trigger tests a private scene, one journal shared by its logs, and builders for
 * objects with colliders. A test places objects, calls Frames so that contacts are found, then
 * calls Take to read and empty the journal. Contacts are only delivered while the scene steps, so
 * a change to a transform shows up after the next Frames call.
 */
using System.Numerics;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;

namespace Crease.Engine.Tests.Physics;

// A scene stepped at 60 frames a second, with helpers that place colliders and log what they receive.
internal sealed class TriggerFixture
{
    public const float Step = 1f / 60f;

    public Scene Scene { get; } = new();

    public List<string> Journal { get; } = [];

    public TriggerSystem System => Triggers.For(Scene);

    // The unit corner tetrahedron: its slanted face lies on x + y + z = 1.
    public static Vector3[] Tetrahedron { get; } = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Step(Step);
        }
    }

    // Takes the journal so far and clears it.
    public string[] Take()
    {
        // Copied before clearing, because the logs keep hold of this same list.
        string[] lines = [.. Journal];
        Journal.Clear();
        return lines;
    }

    /// <summary>
    /// The position is local to the parent when one is given. Pass log as false for an object that
    /// should receive contacts unseen.
    /// </summary>
    public SceneObject Object(string name, Vector3 position, Transform? parent = null, bool log = true)
    {
        SceneObject obj = Scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        if (log)
        {
            obj.AddComponent(new ContactLog { Journal = Journal });
        }

        return obj;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = true, Transform? parent = null) =>
        Object(name, position, parent).AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });

    public BoxCollider Box(string name, Vector3 position, Vector3 size, Transform? parent = null) =>
        Object(name, position, parent).AddComponent(new BoxCollider { Size = size });

    /// <summary>
    /// The collider gets no points of its own, so its hull comes from the mesh on the MeshFilter
    /// and follows later edits to it.
    /// </summary>
    public MeshCollider MeshHull(string name, Vector3 position, Vector3[] points, Transform? parent = null)
    {
        SceneObject obj = Object(name, position, parent);
        Mesh mesh = new(name);
        mesh.SetVertices(points);
        obj.AddComponent(new MeshFilter { SharedMesh = mesh });
        return obj.AddComponent(new MeshCollider { Convex = true });
    }
}
