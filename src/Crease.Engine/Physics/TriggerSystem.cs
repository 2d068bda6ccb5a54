using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Crease.Engine.Physics;

/// <summary>
/// Reports trigger contacts, at the frame's contact stage (after <c>Start</c>, before input). Every enabled
/// collider on an active object takes part; each frame every pair in which at least one is a trigger is tested,
/// first by their world boxes, then on their convex shapes with Jitter2's
/// <c>NarrowPhase.Overlap</c>. A pair that overlaps now and did not at the last test has begun a contact: both
/// sides get <see cref="Component.OnTriggerEnter"/>, the first collider's object and its ancestors with the
/// second collider as the other, then the reverse. A contact is reported once, however long it lasts; a
/// pair that separates and touches again reports again.
/// </summary>
/// <remarks>
/// <para>Shapes: a box, a ball and a capsule are Jitter's own shapes sized by the object's world scale (a ball
/// by its largest axis, a capsule's radius by the larger of its two cross axes). A mesh collider is the hull
/// of its points, kept as a plain support map (Jitter's <c>PointCloudShape</c> also works out mass and inertia,
/// some 17 ms for a 2000-vertex part, which triggers never use) and rounded by 0.0001 units so that a flat mesh
/// still has a surface. Its points are gathered once per mesh, shared by every copy of that mesh, and again
/// only when they change; a cloud of more than 64 points keeps only those extreme in one of 256 directions
/// (the surface moves in by at most about 1 % of the part's size). The object's world scale is applied in the
/// support map, so a scale animation costs nothing.</para>
/// <para>Colliders of one object tree do not report each other: two colliders of one <see cref="TriggerBody"/>,
/// or two whose objects are one the ancestor (or the same) of the other. Give a model of several parts a
/// body on its root: its parts, which overlap all the time, then skip each other's tests.</para>
/// <para>A collider that is disabled, deactivated or destroyed leaves the tests at once and drops its
/// overlaps; enabled again while still overlapping, it reports the contact again. Components of an inactive
/// object get nothing; disabled components on an active object do get their calls.</para>
/// <para>The broad phase is every pair with a box reject, which is cheap for the few tens of colliders a scene
/// here holds (40 colliders are 780 box tests a frame). Steady frames allocate nothing: pair keys live in two
/// sets swapped between frames.</para>
/// </remarks>
public sealed class TriggerSystem : ISceneSystem
{
    private readonly List<ColliderProxy> _colliders = [];
    private readonly List<(ColliderProxy A, ColliderProxy B)> _began = [];
    private readonly Action<Component> _deliver;
    private HashSet<long> _touching = [];
    private HashSet<long> _next = [];
    private Collider? _other;
    private int _lastId;

    internal TriggerSystem(Scene scene)
    {
        Scene = scene;
        _deliver = c => c.OnTriggerEnter(_other!);
    }

    /// <summary>The scene whose contacts this system reports.</summary>
    public Scene Scene { get; }

    /// <summary>Number of colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of pairs found overlapping at the last contact stage.</summary>
    public int ContactCount => _touching.Count;

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> were found overlapping at the last contact stage (and both still take part).</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        ColliderProxy? pa = a.Proxy;
        ColliderProxy? pb = b.Proxy;
        if (pa is null || pb is null || pa.Id == 0 || pb.Id == 0 || ReferenceEquals(pa, pb))
        {
            return false;
        }

        return _touching.Contains(pa.Id < pb.Id ? Key(pa, pb) : Key(pb, pa));
    }

    /// <inheritdoc/>
    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.Contacts)
        {
            return;
        }

        int count = _colliders.Count;
        for (int i = 0; i < count; i++)
        {
            _colliders[i].Refresh();
        }

        _next.Clear();
        for (int i = 0; i < count; i++)
        {
            ColliderProxy a = _colliders[i];
            if (!a.HasShape)
            {
                continue;
            }

            for (int j = i + 1; j < count; j++)
            {
                ColliderProxy b = _colliders[j];
                if (b.HasShape && (a.Collider.IsTrigger || b.Collider.IsTrigger) && Overlap(a, b))
                {
                    long key = Key(a, b);
                    _next.Add(key);
                    if (!_touching.Contains(key))
                    {
                        _began.Add((a, b));
                    }
                }
            }
        }

        (_touching, _next) = (_next, _touching);
        try
        {
            for (int i = 0; i < _began.Count; i++)
            {
                (ColliderProxy a, ColliderProxy b) = _began[i];
                Deliver(a.Collider, b.Collider);
                Deliver(b.Collider, a.Collider);
            }
        }
        finally
        {
            _began.Clear();
            _other = null;
        }
    }

    /// <inheritdoc/>
    /// <remarks>Nothing to do: a destroyed collider has already left the tests when it was disabled.</remarks>
    public void OnObjectDestroyed(SceneObject sceneObject)
    {
    }

    internal void Register(Collider collider)
    {
        ColliderProxy proxy = collider.Proxy ??= new ColliderProxy(collider);
        if (proxy.Id != 0)
        {
            return;
        }

        // Ids grow with the list order, so a pair's key always puts the earlier collider first.
        proxy.Id = ++_lastId;
        _colliders.Add(proxy);
    }

    internal void Unregister(Collider collider)
    {
        ColliderProxy? proxy = collider.Proxy;
        if (proxy is null || proxy.Id == 0)
        {
            return;
        }

        proxy.Id = 0;
        _colliders.Remove(proxy);
    }

    private static long Key(ColliderProxy first, ColliderProxy second) => ((long)first.Id << 32) | (uint)second.Id;

    private static bool Overlap(ColliderProxy a, ColliderProxy b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X
            || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y
            || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z)
        {
            return false;
        }

        if (SameTree(a, b))
        {
            return false;
        }

        JQuaternion qa = a.Orientation;
        JQuaternion qb = b.Orientation;
        JVector pa = a.Position;
        JVector pb = b.Position;
        return NarrowPhase.Overlap(a.Support!, b.Support!, qa, qb, pa, pb);
    }

    private static bool SameTree(ColliderProxy a, ColliderProxy b)
    {
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body))
        {
            return true;
        }

        Transform ta = a.Collider.Transform;
        Transform tb = b.Collider.Transform;
        return ta.IsChildOf(tb) || tb.IsChildOf(ta);
    }

    // The contact reaches the components of the collider's object and of its ancestors, nearest first, as long
    // as the collider's object is active; a handler that deactivates an object stops the calls to it.
    private void Deliver(Collider self, Collider other)
    {
        if (!self.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        for (Transform? t = self.Transform; t is not null; t = t.Parent)
        {
            SceneObject obj = t.SceneObject;
            List<Component> components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (!obj.ActiveInHierarchy)
                {
                    break;
                }

                if (!c.IsDestroyed)
                {
                    _other = other;
                    Scene.Call(c, _deliver);
                }
            }
        }
    }
}
