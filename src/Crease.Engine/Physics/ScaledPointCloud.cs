using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crease.Engine.Physics;

// The hull of a point cloud under a per-axis scale, as a support map: the support of S·P in direction d is
// S·support_P(S·d) for a diagonal S, so the hull is built once from the unscaled points and a change of the
// object's scale costs nothing.
internal sealed class ScaledPointCloud(PointCloudShape hull) : ISupportMappable
{
    private readonly PointCloudShape _hull = hull;

    public JVector Scale { get; set; } = new(1f, 1f, 1f);

    public void SupportMap(in JVector direction, out JVector result)
    {
        JVector s = Scale;
        JVector d = new(direction.X * s.X, direction.Y * s.Y, direction.Z * s.Z);
        _hull.SupportMap(d, out JVector p);
        result = new JVector(p.X * s.X, p.Y * s.Y, p.Z * s.Z);
    }

    public void GetCenter(out JVector point)
    {
        _hull.GetCenter(out JVector c);
        JVector s = Scale;
        point = new JVector(c.X * s.X, c.Y * s.Y, c.Z * s.Z);
    }
}
