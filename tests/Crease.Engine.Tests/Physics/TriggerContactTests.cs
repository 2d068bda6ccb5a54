/*
 * Checks when trigger contacts are reported, to whom and in which order. Tests place colliders
 * through TriggerFixture, run frames, and compare the journal that ContactLog components fill;
 * Take empties it, so the next comparison sees only newer enters. Ends of contacts are not logged,
 * so they are read from ContactCount or AreTouching on the trigger system. The allocation test
 * avoids the journal and counts with ContactCounter instead, because building log lines would
 * itself allocate.
 */
using System.Numerics;
using Crease.Engine.Physics;

namespace Crease.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// A name added here also needs an arm in the switch below, or it silently becomes a mesh.
    /// </summary>
    public static TheoryData<string> MoverKinds() => ["sphere", "box", "capsule", "mesh"];

    /// <summary>
    /// At x = 3 every kind is well clear of the zone. At x = 0.6 it reaches inside the radius of
    /// 0.5: the sphere to 0.3, the box and the mesh to 0.4.
    /// </summary>
    [Theory]
    [MemberData(nameof(MoverKinds))]
    public void A_contact_is_reported_once_while_it_lasts_and_again_after_a_separation(string kind)
    {
        TriggerFixture f = new();
        f.Sphere("zone", Vector3.Zero, 0.5f);
        SceneObject mover = f.Object("mover", new Vector3(3f, 0f, 0f));
        Collider collider = kind switch
        {
            "sphere" => new SphereCollider { Radius = 0.3f },
            "box" => new BoxCollider { Size = new Vector3(0.4f) },
            "capsule" => new CapsuleCollider { Radius = 0.2f, Height = 1f },
            _ => MeshOf([.. TriggerFixture.Tetrahedron.Select(p => p - new Vector3(0.2f, 0f, 0f))]),
        };

        // One trigger in the pair is enough.
        collider.IsTrigger = false;
        mover.AddComponent(collider);
        f.Frames(2);
        Assert.Empty(f.Take());

        mover.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        f.Frames();
        Assert.Equal(["zone<-mover", "mover<-zone"], f.Take());
        // The zone was created first, so it is the first root of the scene.
        Assert.True(f.System.AreTouching(collider, f.Scene.Roots[0].GetComponent<Collider>()!));

        f.Frames(10);
        Assert.Empty(f.Take());

        mover.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        f.Frames(2);
        Assert.Empty(f.Take());
        // The journal is silent about a separation, so the count is what proves the contact ended.
        Assert.Equal(0, f.System.ContactCount);

        mover.Transform.LocalPosition = new Vector3(0.6f, 0f, 0f);
        f.Frames(3);
        Assert.Equal(["zone<-mover", "mover<-zone"], f.Take());
    }

    /// <summary>
    /// The pair overlaps from the start, so turning the flag on must make the standing overlap
    /// count as a new contact, without movement.
    /// </summary>
    [Fact]
    public void Two_plain_colliders_report_nothing_until_one_becomes_a_trigger()
    {
        TriggerFixture f = new();
        SphereCollider a = f.Sphere("a", Vector3.Zero, trigger: false);
        f.Sphere("b", new Vector3(0.5f, 0f, 0f), trigger: false);
        f.Frames(3);
        Assert.Empty(f.Take());

        a.IsTrigger = true;
        f.Frames(2);
        Assert.Equal(["a<-b", "b<-a"], f.Take());
    }

    /// <summary>
    /// Part and Key overlap at a distance of 0.3 against radii summing to 0.4. Ancestors receive
    /// the touching collider itself as the other side, so Iron logs Key and not Cloth. Model
    /// appears twice because it carries two logs.
    /// </summary>
    [Fact]
    public void The_contact_reaches_every_component_of_the_object_and_its_ancestors_nearest_first()
    {
        TriggerFixture f = new();
        SceneObject iron = f.Object("Iron", Vector3.Zero);
        SceneObject model = f.Object("Model", Vector3.Zero, iron.Transform);
        f.Sphere("Part", Vector3.Zero, 0.3f, parent: model.Transform);
        ContactLog second = model.AddComponent(new ContactLog { Journal = f.Journal, Enabled = false });
        SceneObject cloth = f.Object("Cloth", new Vector3(5f, 0f, 0f));
        // The position is local to Cloth: 5 − 4.7 puts Key at x = 0.3 in the world.
        f.Sphere("Key", new Vector3(-4.7f, 0f, 0f), 0.1f, parent: cloth.Transform);

        f.Frames();

        // A disabled component is still told, as long as its object is active.
        Assert.False(second.Enabled);
        Assert.Equal(["Part<-Key", "Model<-Key", "Model<-Key", "Iron<-Key", "Key<-Part", "Cloth<-Part"], f.Take());
    }

    /// <summary>
    /// TriggerBody makes the colliders beneath it one body, whose parts ignore each other. Holder
    /// sits between Iron and PartB to show that the body is found through deeper levels too, and
    /// has no log so that it adds no lines.
    /// </summary>
    [Fact]
    public void Two_parts_of_one_body_touching_a_key_give_the_key_two_enters_and_never_report_each_other()
    {
        TriggerFixture f = new();
        SceneObject iron = f.Object("Iron", Vector3.Zero);
        iron.AddComponent<TriggerBody>();
        f.Sphere("PartA", new Vector3(-0.2f, 0f, 0f), 0.3f, parent: iron.Transform);
        SceneObject holder = f.Object("Holder", Vector3.Zero, iron.Transform, log: false);
        f.Sphere("PartB", new Vector3(0.2f, 0f, 0f), 0.3f, parent: holder.Transform);
        f.Frames(2);

        // The parts overlap each other from the start, and say nothing.
        Assert.Empty(f.Take());

        // Key is √(0.2² + 0.3²) ≈ 0.36 from both part centres, within the 0.4 of the summed radii.
        f.Sphere("Key", new Vector3(0f, 0.3f, 0f), 0.1f);
        f.Frames();
        string[] lines = f.Take();
        Assert.Equal(2, lines.Count(l => l.StartsWith("Key<-", StringComparison.Ordinal)));
        Assert.Contains("Key<-PartA", lines);
        Assert.Contains("Key<-PartB", lines);
        Assert.Contains("PartA<-Key", lines);
        Assert.Contains("PartB<-Key", lines);
        Assert.Equal(2, lines.Count(l => l == "Iron<-Key"));
        // Two lines for Key, one for each part and two for Iron make six. Their order between the
        // two contacts is left open.
        Assert.Equal(6, lines.Length);
    }

    /// <summary>
    /// No TriggerBody is involved: sharing an object or an ancestor line is enough to exclude a
    /// pair. The zero count shows that such a pair is not tracked at all, rather than tracked and
    /// muted.
    /// </summary>
    [Fact]
    public void A_collider_never_reports_one_on_its_own_object_or_its_ancestors()
    {
        TriggerFixture f = new();
        SphereCollider root = f.Sphere("Root", Vector3.Zero);
        root.SceneObject.AddComponent(new BoxCollider { Size = Vector3.One });
        f.Sphere("Child", new Vector3(0.2f, 0f, 0f), parent: root.Transform);
        f.Frames(3);

        Assert.Empty(f.Take());
        Assert.Equal(0, f.System.ContactCount);
    }

    [Fact]
    public void Colliders_on_inactive_objects_take_no_part_until_activated_while_overlapping()
    {
        TriggerFixture f = new();
        f.Sphere("zone", Vector3.Zero);
        SceneObject hidden = f.Scene.CreateObject("hidden", null, active: false);
        hidden.AddComponent(new ContactLog { Journal = f.Journal });
        hidden.AddComponent(new SphereCollider());
        f.Frames(3);
        Assert.Empty(f.Take());
        // Only the zone is registered; a collider joins when its object becomes active.
        Assert.Equal(1, f.System.ColliderCount);

        hidden.SetActive(true);
        f.Frames();
        Assert.Equal(["zone<-hidden", "hidden<-zone"], f.Take());

        // Deactivated and reactivated between two frames: the overlap is new again.
        hidden.SetActive(false);
        hidden.SetActive(true);
        f.Frames(2);
        Assert.Equal(["zone<-hidden", "hidden<-zone"], f.Take());
    }

    /// <summary>
    /// The object stays active here and only the collider is switched off, which is enough to end
    /// its contacts.
    /// </summary>
    [Fact]
    public void A_disabled_collider_drops_its_overlaps_and_reports_again_when_enabled_while_still_overlapping()
    {
        TriggerFixture f = new();
        f.Sphere("zone", Vector3.Zero);
        SphereCollider mover = f.Sphere("mover", new Vector3(0.4f, 0f, 0f));
        f.Frames();
        Assert.Equal(2, f.Take().Length);

        mover.Enabled = false;
        f.Frames(3);
        Assert.Empty(f.Take());
        Assert.Equal(0, f.System.ContactCount);
        Assert.False(f.System.AreTouching(mover, f.Scene.Roots[0].GetComponent<Collider>()!));

        mover.Enabled = true;
        f.Frames();
        Assert.Equal(["zone<-mover", "mover<-zone"], f.Take());
    }

    /// <summary>
    /// The newcomer takes the very place of the destroyed sphere, so a contact left over from the
    /// first would hide its enters.
    /// </summary>
    [Fact]
    public void A_destroyed_collider_leaves_the_tests_and_a_newcomer_still_reports()
    {
        TriggerFixture f = new();
        f.Sphere("zone", Vector3.Zero);
        SphereCollider first = f.Sphere("first", new Vector3(0.4f, 0f, 0f));
        f.Frames();
        f.Take();

        first.SceneObject.Destroy();
        f.Frames(2);
        Assert.Equal(1, f.System.ColliderCount);
        Assert.Equal(0, f.System.ContactCount);

        f.Sphere("second", new Vector3(0.4f, 0f, 0f));
        f.Frames();
        Assert.Equal(["zone<-second", "second<-zone"], f.Take());
    }

    /// <summary>
    /// The zone is told first, and its handler deactivates the mover before the mover's turn comes.
    /// Delivery must therefore check activity again before the second call.
    /// </summary>
    [Fact]
    public void A_handler_that_deactivates_the_other_object_keeps_the_call_from_it()
    {
        TriggerFixture f = new();
        SphereCollider zone = f.Sphere("zone", Vector3.Zero);
        zone.GetComponent<ContactLog>()!.OnEnter = other => other.SceneObject.SetActive(false);
        f.Sphere("mover", new Vector3(0.4f, 0f, 0f));
        f.Frames();

        Assert.Equal(["zone<-mover"], f.Take());
    }

    /// <summary>
    /// ContactLog writes its line before it calls the handler, so the zone's line is present
    /// although the handler throws. The exception goes to the scene's handler exactly once and
    /// delivery continues.
    /// </summary>
    [Fact]
    public void A_failing_handler_does_not_keep_the_other_side_from_its_call()
    {
        TriggerFixture f = new();
        List<Exception> errors = [];
        f.Scene.ExceptionHandler = errors.Add;
        SphereCollider zone = f.Sphere("zone", Vector3.Zero);
        zone.GetComponent<ContactLog>()!.OnEnter = _ => throw new InvalidOperationException("boom");
        f.Sphere("mover", new Vector3(0.4f, 0f, 0f));
        f.Frames();

        Assert.Equal(["zone<-mover", "mover<-zone"], f.Take());
        Assert.Single(errors);
    }

    /// <summary>
    /// Ten groups stand 3 apart, too far to touch each other. In each group the sphere touches the
    /// box, the mesh and the capsule, while those three stay clear of one another: 3 × 10 = 30
    /// contacts.
    /// </summary>
    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        TriggerFixture f = new();
        List<Transform> movers = [];
        for (int i = 0; i < 10; i++)
        {
            float x = i * 3f;
            Add(f, "s", new Vector3(x, 0f, 0f), new SphereCollider { Radius = 0.5f }, movers);
            Add(f, "b", new Vector3(x + 0.5f, 0f, 0f), new BoxCollider { Size = new Vector3(0.5f), IsTrigger = false }, movers);
            Add(f, "m", new Vector3(x, 0.3f, 0f), MeshOf(TriggerFixture.Tetrahedron), movers);
            Add(f, "c", new Vector3(x, -0.6f, 0f), new CapsuleCollider { Radius = 0.2f, Height = 1f, Direction = CapsuleDirection.X, IsTrigger = false }, movers);
        }

        // Warm-up frames let the buffers grow before the measurement starts.
        Wobble(f, movers, 10);
        int contacts = f.System.ContactCount;
        Assert.Equal(30, contacts);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Wobble(f, movers, 60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(contacts, f.System.ContactCount);
    }

    /// <summary>
    /// Gives the collider explicit points, so it needs neither a MeshFilter nor a Mesh.
    /// </summary>
    internal static MeshCollider MeshOf(Vector3[] points)
    {
        MeshCollider mesh = new() { Convex = true };
        mesh.SetPoints(points);
        return mesh;
    }

    /// <summary>
    /// Builds the object without the fixture's helpers, which would attach a ContactLog.
    /// </summary>
    private static void Add(TriggerFixture f, string name, Vector3 position, Collider collider, List<Transform> movers)
    {
        SceneObject obj = f.Scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<ContactCounter>();
        obj.AddComponent(collider);
        movers.Add(obj.Transform);
    }

    // Moves and scales everything a little every frame, without changing which pairs touch.
    private static void Wobble(TriggerFixture f, List<Transform> movers, int frames)
    {
        for (int n = 0; n < frames; n++)
        {
            // Alternating signs cancel out over an even number of frames, so positions do not
            // drift. The scale is set afresh instead of accumulated.
            float d = (n & 1) == 0 ? 0.01f : -0.01f;
            for (int i = 0; i < movers.Count; i++)
            {
                Transform t = movers[i];
                t.LocalPosition += new Vector3(d, 0f, 0f);
                t.LocalScale = new Vector3(1f + d);
            }

            f.Frames();
        }
    }
}
