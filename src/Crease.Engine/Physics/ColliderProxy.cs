using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crease.Engine.Physics;

// A collider as the contact system sees it: a shape built once (a Jitter box, ball or capsule resized in
// place when the collider or the object's scale changes; a point hull for a mesh), the world pose of that
// shape and a world box around it for the cheap reject. Refreshed once per frame; allocates only when a
// shape is first made or a hull's points change.
internal sealed class ColliderProxy(Collider collider)
{
    private static readonly ConditionalWeakTable<object, HullPoints> HullCache = [];

    // Jitter refuses empty extents; a flat or zero-scaled collider keeps this much thickness.
    private const float MinExtent = 1e-4f;

    private BoxShape? _box;
    private SphereShape? _sphere;
    private CapsuleShape? _capsule;
    private PointHull? _cloud;
    private Vector3 _boxSize;
    private float _radius;
    private float _length;

    // The hull's source and its version when it was built, and its box in the object's unscaled local space.
    private object? _pointsSource;
    private int _pointsVersion;
    private Vector3 _hullMin;
    private Vector3 _hullMax;

    public Collider Collider { get; } = collider;

    // A fresh number at every enable, so that an overlap that holds across a disable and enable counts anew.
    public int Id { get; set; }

    // False when the collider has nothing to test (a mesh collider without points).
    public bool HasShape { get; private set; }

    public ISupportMappable? Support { get; private set; }

    public JVector Position { get; private set; }

    public JQuaternion Orientation { get; private set; }

    public Vector3 Min { get; private set; }

    public Vector3 Max { get; private set; }

    // The nearest object at or above the collider that carries a TriggerBody, or null.
    public SceneObject? Body { get; private set; }

    public void Refresh()
    {
        Transform t = Collider.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 scale = t.LossyScale;
        Body = FindBody(t);
        HasShape = Collider switch
        {
            BoxCollider box => RefreshBox(box, t, rotation, scale),
            SphereCollider sphere => RefreshSphere(sphere, t, scale),
            CapsuleCollider capsule => RefreshCapsule(capsule, t, rotation, scale),
            MeshCollider mesh => RefreshMesh(mesh, t, rotation, scale),
            _ => false,
        };
    }

    private static SceneObject? FindBody(Transform t)
    {
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<TriggerBody>() is not null)
            {
                return p.SceneObject;
            }
        }

        return null;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // Half extents of a box rotated by q, along the world axes.
    private static Vector3 RotatedExtents(Quaternion q, Vector3 half) =>
        Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), q))
        + Vector3.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), q))
        + Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), q));

    // Keeps the sign (a mirrored hull is another hull) but not a zero.
    private static float NonZero(float s) => s >= 0f ? MathF.Max(s, MinExtent) : MathF.Min(s, -MinExtent);

    private bool RefreshBox(BoxCollider box, Transform t, Quaternion rotation, Vector3 scale)
    {
        Vector3 size = Vector3.Max(box.Size * Vector3.Abs(scale), new Vector3(MinExtent));
        if (_box is null)
        {
            _box = new BoxShape(ToJ(size));
        }
        else if (size != _boxSize)
        {
            _box.Size = ToJ(size);
        }

        _boxSize = size;
        Vector3 center = t.TransformPoint(box.Center);
        Vector3 extents = RotatedExtents(rotation, size * 0.5f);
        SetPose(_box, center, rotation, center - extents, center + extents);
        return true;
    }

    private bool RefreshSphere(SphereCollider sphere, Transform t, Vector3 scale)
    {
        float radius = MathF.Max(sphere.Radius * MaxAbs(scale), MinExtent);
        if (_sphere is null)
        {
            _sphere = new SphereShape(radius);
        }
        else if (radius != _radius)
        {
            _sphere.Radius = radius;
        }

        _radius = radius;
        Vector3 center = t.TransformPoint(sphere.Center);
        SetPose(_sphere, center, Quaternion.Identity, center - new Vector3(radius), center + new Vector3(radius));
        return true;
    }

    private bool RefreshCapsule(CapsuleCollider capsule, Transform t, Quaternion rotation, Vector3 scale)
    {
        // The axial scale stretches the length, the larger of the other two the radius.
        Vector3 s = Vector3.Abs(scale);
        (float axial, float radial, Quaternion toAxis) = capsule.Direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        float radius = MathF.Max(capsule.Radius * radial, MinExtent);
        float length = MathF.Max(0f, (capsule.Height * axial) - (2f * radius));
        if (_capsule is null)
        {
            _capsule = new CapsuleShape(radius, length);
        }
        else if (radius != _radius || length != _length)
        {
            _capsule.Radius = radius;
            _capsule.Length = length;
        }

        _radius = radius;
        _length = length;

        // Jitter's capsule lies along its local y axis.
        Quaternion orientation = rotation * toAxis;
        Vector3 center = t.TransformPoint(capsule.Center);
        Vector3 half = Vector3.Abs(Vector3.Transform(new Vector3(0f, length * 0.5f, 0f), orientation)) + new Vector3(radius);
        SetPose(_capsule, center, orientation, center - half, center + half);
        return true;
    }

    private bool RefreshMesh(MeshCollider mesh, Transform t, Quaternion rotation, Vector3 scale)
    {
        object? source = mesh.GetPointsSource(out int version);
        if (!ReferenceEquals(source, _pointsSource) || version != _pointsVersion)
        {
            _pointsSource = source;
            _pointsVersion = version;
            _cloud = source is null ? null : BuildHull(source, version, mesh.Points);
        }

        if (_cloud is null)
        {
            return false;
        }

        Vector3 s = new(NonZero(scale.X), NonZero(scale.Y), NonZero(scale.Z));
        _cloud.Scale = s;
        Vector3 localCenter = (_hullMin + _hullMax) * 0.5f * s;
        Vector3 half = ((_hullMax - _hullMin) * 0.5f * Vector3.Abs(s)) + new Vector3(PointHull.Margin);
        Vector3 position = t.Position;
        Vector3 center = position + Vector3.Transform(localCenter, rotation);
        Vector3 extents = RotatedExtents(rotation, half);
        SetPose(_cloud, position, rotation, center - extents, center + extents);
        return true;
    }

    // The hull of the source's distinct finite points, or null when there are none; shared by every collider
    // of the same mesh (content copies share their meshes) until the points change.
    private PointHull? BuildHull(object source, int version, ReadOnlySpan<Vector3> points)
    {
        if (!HullCache.TryGetValue(source, out HullPoints? hull) || hull.Version != version)
        {
            hull = HullPoints.From(points, version);
            HullCache.AddOrUpdate(source, hull);
        }

        if (hull.Points.Length == 0)
        {
            return null;
        }

        _hullMin = hull.Min;
        _hullMax = hull.Max;
        return new PointHull(hull.Points);
    }

    private void SetPose(ISupportMappable support, Vector3 position, Quaternion orientation, Vector3 min, Vector3 max)
    {
        Support = support;
        Position = ToJ(position);
        Orientation = ToJ(orientation);
        Min = min;
        Max = max;
    }
}
