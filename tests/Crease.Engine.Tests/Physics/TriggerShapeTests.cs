/*
 * Checks that the trigger tests use the true shape of boxes, mesh hulls and capsules under
 * rotation, scale and mirroring. A small ball is placed just inside or just outside a surface, and
 * after the frames run the journal holds two lines for a contact, one per side, or none. Distances
 * are chosen around the ball's radius, so an error of about a hundredth flips several of the
 * results.
 */
using System.Numerics;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;

namespace Crease.Engine.Tests.Physics;

public class TriggerShapeTests
{
    /// <summary>
    /// Used for all three coordinates, it gives the centre of the tetrahedron's slanted face, as
    /// 1/3 + 1/3 + 1/3 = 1.
    /// </summary>
    private const float Third = 1f / 3f;

    /// <summary>
    /// The ball's centre lies 0.8 × sin 45° ≈ 0.57 from the turned bar's axis, far beyond the 0.15
    /// of half width plus radius. A test on bounding boxes alone would report it.
    /// </summary>
    [Fact]
    public void A_rotated_box_is_tested_on_its_turned_shape_not_its_axis_box()
    {
        TriggerFixture f = new();
        BoxCollider bar = f.Box("bar", Vector3.Zero, new Vector3(2f, 0.2f, 0.2f));
        bar.Transform.LocalRotation = Rotations.AngleAxis(45f, Vector3.UnitY);
        Vector3 along = Vector3.Transform(Vector3.UnitX, bar.Transform.Rotation);

        // Inside the unturned bar, and inside the turned bar's world box, but off the bar itself.
        SphereCollider off = f.Sphere("off", new Vector3(0.8f, 0f, 0f), 0.05f);
        f.Frames(2);
        Assert.Empty(f.Take());

        off.Transform.LocalPosition = along * 0.9f;
        f.Frames();
        Assert.Equal(["bar<-off", "off<-bar"], f.Take());
    }

    [Theory]
    [InlineData(1f, 0f, 0.09f, true)]
    [InlineData(1f, 0f, 0.11f, false)]
    [InlineData(2f, 0f, 0.09f, true)]
    [InlineData(2f, 0f, 0.11f, false)]
    [InlineData(1.5f, 70f, 0.09f, true)]
    [InlineData(1.5f, 70f, 0.11f, false)]
    public void A_mesh_hull_meets_a_ball_exactly_at_its_slanted_face(float scale, float yaw, float gap, bool touching)
    {
        TriggerFixture f = new();
        SceneObject holder = f.Object("holder", Vector3.Zero, log: false);
        holder.Transform.LocalScale = new Vector3(scale);
        holder.Transform.LocalRotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        MeshCollider tetra = f.MeshHull("tetra", new Vector3(0.1f, 0f, 0f), TriggerFixture.Tetrahedron, holder.Transform);

        // The ball's surface is gap − 0.1 away from the slanted face, along its outward normal.
        Vector3 normal = Vector3.Transform(Vector3.Normalize(Vector3.One), tetra.Transform.Rotation);
        Vector3 onFace = tetra.Transform.TransformPoint(new Vector3(Third));
        f.Sphere("ball", onFace + (normal * gap), 0.1f);
        f.Frames();

        Assert.Equal(touching ? 2 : 0, f.Take().Length);
    }

    /// <summary>
    /// The face lies in z = 0 and the ball sits below its interior, since 0.2 + 0.2 &lt; 1. With a
    /// radius of 0.1, −0.09 overlaps by 0.01 and −0.11 misses by 0.01.
    /// </summary>
    [Theory]
    [InlineData(-0.09f, true)]
    [InlineData(-0.11f, false)]
    public void A_mesh_hull_meets_a_ball_exactly_at_its_flat_face(float z, bool touching)
    {
        TriggerFixture f = new();
        f.MeshHull("tetra", Vector3.Zero, TriggerFixture.Tetrahedron);
        f.Sphere("ball", new Vector3(0.2f, 0.2f, z), 0.1f);
        f.Frames();

        Assert.Equal(touching ? 2 : 0, f.Take().Length);
    }

    [Fact]
    public void A_mesh_hull_follows_its_points_and_its_mesh()
    {
        TriggerFixture f = new();
        MeshCollider tetra = f.MeshHull("tetra", Vector3.Zero, TriggerFixture.Tetrahedron);
        f.Sphere("ball", new Vector3(3f, 0.1f, 0.1f), 0.2f);
        f.Frames();
        Assert.Empty(f.Take());

        // Explicit points take over from the mesh.
        tetra.SetPoints([.. TriggerFixture.Tetrahedron.Select(p => p + new Vector3(2.5f, 0f, 0f))]);
        f.Frames();
        Assert.Equal(2, f.Take().Length);

        // The hull falls back to the mesh, far from the ball. The contact has to end here, or the
        // later overlap would not count as new.
        tetra.ClearPoints();
        f.Frames();
        Assert.Equal(0, f.System.ContactCount);

        // Editing the mesh in place moves the hull too.
        Mesh mesh = tetra.GetComponent<MeshFilter>()!.SharedMesh!;
        // Only the vertices change, not the mesh reference, so the collider must notice the edit
        // itself. Scaled by 3 and shifted by 0.5, the hull spans x from 0.5 to 3.5 and holds the
        // ball's centre.
        mesh.SetVertices([.. TriggerFixture.Tetrahedron.Select(p => (p * 3f) + new Vector3(0.5f, 0f, 0f))]);
        f.Frames();
        Assert.Equal(2, f.Take().Length);
    }

    /// <summary>
    /// Four points in one plane span no volume, so the hull must work as a thin sheet. The ball's
    /// lowest point is 0.1 above it at first and 0.05 below it after the move.
    /// </summary>
    [Fact]
    public void A_flat_mesh_still_has_a_surface_to_touch_and_an_empty_one_touches_nothing()
    {
        TriggerFixture f = new();
        f.MeshHull("quad", Vector3.Zero, [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f)]);
        SphereCollider ball = f.Sphere("ball", new Vector3(0f, 0.3f, 0f), 0.2f);
        f.MeshHull("empty", Vector3.Zero, []);
        f.Frames();
        Assert.Empty(f.Take());

        ball.Transform.LocalPosition = new Vector3(0.5f, 0.15f, 0.5f);
        f.Frames();
        Assert.Equal(["quad<-ball", "ball<-quad"], f.Take());
    }

    /// <summary>
    /// Height includes the round ends, so the capsule reaches 1 along its axis and 0.25 sideways.
    /// With the ball's 0.1 the limits are 1.1 and 0.35, which is why 1.12 and 0.4 miss. If the ends
    /// came on top of the height, 1.12 would touch.
    /// </summary>
    [Theory]
    [InlineData(CapsuleDirection.X, 0.9f, 0f, 0f, true)]
    [InlineData(CapsuleDirection.X, 1.12f, 0f, 0f, false)]
    [InlineData(CapsuleDirection.X, 0f, 0.4f, 0f, false)]
    [InlineData(CapsuleDirection.Y, 0f, 0.9f, 0f, true)]
    [InlineData(CapsuleDirection.Y, 0.9f, 0f, 0f, false)]
    [InlineData(CapsuleDirection.Z, 0f, 0f, -0.9f, true)]
    [InlineData(CapsuleDirection.Z, 0f, 0.9f, 0f, false)]
    public void A_capsule_lies_along_its_direction(CapsuleDirection direction, float x, float y, float z, bool touching)
    {
        TriggerFixture f = new();
        f.Object("capsule", Vector3.Zero).AddComponent(new CapsuleCollider { Radius = 0.25f, Height = 2f, Direction = direction });
        f.Sphere("ball", new Vector3(x, y, z), 0.1f);
        f.Frames();

        Assert.Equal(touching ? 2 : 0, f.Take().Length);
    }

    /// <summary>
    /// Each shape reaches x = 0.5 at unit scale, short of the key's near side at 0.7. Doubling the
    /// scale takes it to 1, so the contact must follow from the scale alone.
    /// </summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    public void Growing_the_object_brings_a_contact(string kind)
    {
        TriggerFixture f = new();
        SceneObject iron = f.Object("iron", Vector3.Zero);
        // The type argument gives the switch arms, which build different collider types, a common
        // type.
        iron.AddComponent<Collider>(kind switch
        {
            "sphere" => new SphereCollider { Radius = 0.5f },
            "box" => new BoxCollider { Size = Vector3.One },
            "capsule" => new CapsuleCollider { Radius = 0.5f, Height = 1f },
            _ => TriggerContactTests.MeshOf([new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0f, 0.5f, -0.5f), new(0f, 0f, 0.5f), new(0.5f, 0f, 0f)]),
        });
        f.Sphere("key", new Vector3(0.8f, 0f, 0f), 0.1f);
        f.Frames(2);
        Assert.Empty(f.Take());

        iron.Transform.LocalScale = new Vector3(2f);
        f.Frames();
        Assert.Equal(["iron<-key", "key<-iron"], f.Take());
    }

    /// <summary>
    /// A negative scale on one axis reverses the winding of triangles, so face normals must still
    /// point outwards afterwards. The touching balls have coordinates summing to 0.9 in the hull's
    /// own space, just inside the slanted face.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f, true)]
    [InlineData(1f, -0.8f, false)]
    [InlineData(-1f, -0.8f, true)]
    [InlineData(-1f, 0.8f, false)]
    public void A_mirrored_mesh_hull_is_the_mirror_image(float scaleX, float x, bool touching)
    {
        TriggerFixture f = new();
        MeshCollider tetra = f.MeshHull("tetra", Vector3.Zero, TriggerFixture.Tetrahedron);
        tetra.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        f.Sphere("ball", new Vector3(x, 0.05f, 0.05f), 0.1f);
        f.Frames();

        Assert.Equal(touching ? 2 : 0, f.Take().Length);
    }

    /// <summary>
    /// The ball's nearest point lies at 1 + gap from the centre. Facets between points on a sphere
    /// sag slightly inwards, so the touching case goes 0.03 deep, while 0.005 outside must already
    /// be clear.
    /// </summary>
    [Theory]
    [InlineData(-0.03f, true)]
    [InlineData(0.005f, false)]
    public void A_dense_mesh_hull_keeps_its_surface_within_a_hair(float gap, bool touching)
    {
        // 2000 points on a unit sphere and 500 inside it, as a finely tessellated part has.
        List<Vector3> points = [];
        // Turning by the golden angle from point to point spreads them evenly over the sphere,
        // with y running from 0.9995 down to −0.9995.
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < 2000; i++)
        {
            float y = 1f - ((i + 0.5f) / 1000f);
            float r = MathF.Sqrt(1f - (y * y));
            points.Add(new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r));
        }

        // A fixed seed keeps the cloud repeatable. The farthest corner of this cube is √0.75 ≈
        // 0.87 from the centre, so these points lie inside the sphere and must not shape the hull.
        Random random = new(7);
        for (int i = 0; i < 500; i++)
        {
            points.Add(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
        }

        TriggerFixture f = new();
        f.MeshHull("part", Vector3.Zero, [.. points]);
        Vector3 direction = Vector3.Normalize(new Vector3(0.3f, 0.5f, -0.8f));
        f.Sphere("ball", direction * (1.1f + gap), 0.1f);
        f.Frames();

        Assert.Equal(touching ? 2 : 0, f.Take().Length);
    }
}
