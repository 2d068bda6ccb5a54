using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Crease.Engine.Physics;

// The convex hull of a point cloud under a per-axis scale, as the support map Jitter's overlap test reads:
// the support of S·P in direction d is S·argmax(p · S·d) for a diagonal S, so a change of scale costs nothing.
// The hull is rounded by a hair (Margin), which gives a flat or single-point cloud a surface to touch and
// keeps the centre strictly inside. Jitter's own PointCloudShape works out mass and inertia when it is made,
// about 17 ms for a 2000-vertex part; triggers need neither, so the cloud is kept as plain points.
internal sealed class PointHull : ISupportMappable
{
    public const float Margin = 1e-4f;

    private readonly Vector3[] _points;
    private readonly Vector3 _centroid;

    public PointHull(Vector3[] points)
    {
        _points = points;
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 p in points)
        {
            sum += p;
        }

        _centroid = sum / points.Length;
    }

    public Vector3 Scale { get; set; } = Vector3.One;

    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = new(direction.X, direction.Y, direction.Z);
        Vector3 s = Scale;
        Vector3 ds = d * s;
        Vector3[] points = _points;
        int best = 0;
        float bestDot = Vector3.Dot(points[0], ds);
        for (int i = 1; i < points.Length; i++)
        {
            float dot = Vector3.Dot(points[i], ds);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }

        Vector3 p = points[best] * s;
        float length = d.Length();
        if (length > 0f)
        {
            p += d * (Margin / length);
        }

        result = new JVector(p.X, p.Y, p.Z);
    }

    public void GetCenter(out JVector point)
    {
        Vector3 c = _centroid * Scale;
        point = new JVector(c.X, c.Y, c.Z);
    }
}
