/*
 * Appends simple shapes to a caller's MeshBuilder; the obstacle models are put together from them.
 * The round shapes first pass their step counts through Detail.Steps, so the same call gives a
 * coarser mesh inside Detail.At, while Box is the same at every detail. Cylinder and Cone take
 * their ring directions from Basis. Spline only makes points, which can serve as a path for Tube,
 * and Tube also hands back the surface it meshed so that decals can be laid on it.
 */
using System.Numerics;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Meshing;

/// <summary>Closed solids, all wound to face outwards: cylinders, ellipsoids, cones, boxes and swept tubes.</summary>
internal static class Solids
{
    /// <summary>Two unit vectors completing a right-handed basis with the axis (x × y = axis).</summary>
    public static (Vector3 X, Vector3 Y) Basis(Vector3 axis)
    {
        axis = Vector3.Normalize(axis);
        // The helper must not be parallel to the axis, or the cross product vanishes, so X
        // replaces Y within about 26 degrees of vertical. For UnitY this gives x = Z and y = X. A
        // zero axis has no direction and is not allowed.
        Vector3 helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 x = Vector3.Normalize(Vector3.Cross(helper, axis));
        Vector3 y = Vector3.Cross(axis, x);
        return (x, y);
    }

    public static void Cylinder(MeshBuilder m, Vector3 baseCentre, Vector3 axis, float radius, float height, int segments, MaterialDef side, MaterialDef? top = null, float topRadius = -1)
    {
        // At scale 0.25, 40 segments become 10, and 12 become 6 (the floor) rather than 3.
        segments = Detail.Steps(segments, 6);
        axis = Vector3.Normalize(axis);
        (Vector3 x, Vector3 y) = Basis(axis);
        // Any negative value means a straight side; zero is a real radius and brings the top to a
        // point.
        float rTop = topRadius < 0 ? radius : topRadius;
        var bottom = new Vector3[segments];
        var upper = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            Vector3 dir = (x * MathF.Cos(a)) + (y * MathF.Sin(a));
            bottom[i] = baseCentre + (dir * radius);
            upper[i] = baseCentre + (axis * height) + (dir * rTop);
        }

        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            m.Quad(bottom[i], bottom[j], upper[j], upper[i], side);
        }

        m.Fan(baseCentre + (axis * height), upper, top ?? side);
        // Both rings run counter-clockwise about the axis, which suits the top cap. The bottom
        // faces the other way, so its ring is reversed, but only after the sides, which pair
        // bottom[i] with upper[i].
        Array.Reverse(bottom);
        m.Fan(baseCentre, bottom, side);
    }

    public static void Ellipsoid(MeshBuilder m, Vector3 centre, Vector3 radii, Quaternion rotation, MaterialDef material, int segments = 24, int rings = 12)
    {
        segments = Detail.Steps(segments, 6);
        rings = Detail.Steps(rings, 3);
        Vector3 F(float lon, float lat)
        {
            var p = new Vector3(radii.X * MathF.Cos(lat) * MathF.Cos(lon), radii.Y * MathF.Sin(lat), radii.Z * MathF.Cos(lat) * MathF.Sin(lon));
            return centre + Vector3.Transform(p, rotation);
        }

        // Longitude crossed with latitude points inwards here (Z × Y = −X at lon = lat = 0), hence
        // the flip.
        m.Surface(F, Sampling.Even(0, 2 * MathF.PI, segments), Sampling.Even(-MathF.PI / 2, MathF.PI / 2, rings), (_, _) => material, flip: true);
    }

    /// <summary>
    /// The apex must differ from the base centre, since their difference is the axis given to
    /// Basis.
    /// </summary>
    public static void Cone(MeshBuilder m, Vector3 baseCentre, Vector3 apex, float radius, int segments, MaterialDef material)
    {
        segments = Detail.Steps(segments, 6);
        (Vector3 x, Vector3 y) = Basis(apex - baseCentre);
        var ring = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            ring[i] = baseCentre + (((x * MathF.Cos(a)) + (y * MathF.Sin(a))) * radius);
        }

        for (int i = 0; i < segments; i++)
        {
            m.Triangle(ring[i], ring[(i + 1) % segments], apex, material);
        }

        Array.Reverse(ring);
        m.Fan(baseCentre, ring, material);
    }

    /// <summary>
    /// Takes half extents: (0.03, 0.012, 0.05) makes a box 0.06 by 0.024 by 0.1.
    /// </summary>
    public static void Box(MeshBuilder m, Vector3 centre, Vector3 half, Quaternion rotation, MaterialDef material)
    {
        Vector3 P(float sx, float sy, float sz) => centre + Vector3.Transform(new Vector3(sx * half.X, sy * half.Y, sz * half.Z), rotation);
        Vector3 a = P(-1, -1, -1), b = P(1, -1, -1), c = P(1, 1, -1), d = P(-1, 1, -1);
        Vector3 e = P(-1, -1, 1), f = P(1, -1, 1), g = P(1, 1, 1), h = P(-1, 1, 1);
        m.Quad(a, d, c, b, material);
        m.Quad(e, f, g, h, material);
        m.Quad(a, b, f, e, material);
        m.Quad(d, h, g, c, material);
        m.Quad(a, e, h, d, material);
        m.Quad(b, c, g, f, material);
    }

    /// <summary>
    /// A tube along a path lying in a plane perpendicular to <paramref name="sideAxis"/> (x unless given), with an
    /// elliptic section whose half-widths (along the side, then across) may vary along the path; both ends are capped.
    /// </summary>
    public static ParamSurface Tube(MeshBuilder m, IReadOnlyList<Vector3> path, Func<float, Vector2> radii, Func<float, MaterialDef> material, int segments, float[]? cuts = null, Vector3? sideAxis = null)
    {
        segments = Detail.Steps(segments, 8);
        var lengths = new float[path.Count];
        for (int i = 1; i < path.Count; i++)
        {
            lengths[i] = lengths[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        }

        float total = lengths[^1];
        (Vector3 P, Vector3 T) Along(float s)
        {
            // s is a fraction of the path's length, not of its point count. With lengths 0, 1, 4,
            // s = 0.5 targets 2, which lies a third of the way along the second segment. Values
            // just outside 0 to 1, which ParamSurface.Normal samples at the ends, extend the end
            // segments.
            float target = s * total;
            int i = 1;
            while (i < path.Count - 1 && lengths[i] < target)
            {
                i++;
            }

            float seg = lengths[i] - lengths[i - 1];
            float f = seg > 0 ? (target - lengths[i - 1]) / seg : 0;
            Vector3 p = Vector3.Lerp(path[i - 1], path[i], f);
            // The direction is constant within a segment, so bends are only as smooth as the
            // path's points. The path needs at least two points, and the first two must differ.
            Vector3 t = Vector3.Normalize(path[Math.Min(path.Count - 1, i)] - path[Math.Max(0, i - 1)]);
            return (p, t);
        }

        Vector3 side = sideAxis ?? Vector3.UnitX;
        Vector3 F(float s, float a)
        {
            (Vector3 p, Vector3 t) = Along(s);
            // Side is used as given, so it must be a unit vector, and no segment may run parallel
            // to it.
            Vector3 q = Vector3.Normalize(Vector3.Cross(t, side));
            Vector2 r = radii(s);
            return p + (side * (r.X * MathF.Cos(a))) + (q * (r.Y * MathF.Sin(a)));
        }

        // The mouse's tail has 21 points at full detail, so 42 steps; at scale 0.5 Spline already
        // thins it to 9 points, so 18 steps are halved to 9.
        float[] ss = Sampling.With(Sampling.Even(0, 1, Detail.Steps(Math.Max(8, path.Count * 2), 8)), cuts ?? []);
        float[] angles = Sampling.Even(0, 2 * MathF.PI, segments);
        m.Surface(F, ss, angles, (s, _) => material(s), flip: true);
        var start = new Vector3[segments];
        var end = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            start[i] = F(0, angles[i]);
            end[i] = F(1, angles[i]);
        }

        m.Fan(Along(1).P, end, material(1));
        Array.Reverse(start);
        m.Fan(Along(0).P, start, material(0));
        // The surface keeps reading path and radii through F, so neither may change while it is in
        // use.
        return new ParamSurface(F, outwardIsVxU: true);
    }

    /// <summary>A smooth curve through control points (Catmull-Rom), for handles and cords.</summary>
    public static List<Vector3> Spline(IReadOnlyList<Vector3> points, int perSegment)
    {
        perSegment = Detail.Steps(perSegment, 2);
        var result = new List<Vector3>();
        for (int i = 0; i + 1 < points.Count; i++)
        {
            // End points stand in for their missing neighbours, so the curve starts and stops
            // exactly on them.
            Vector3 p0 = points[Math.Max(0, i - 1)], p1 = points[i], p2 = points[i + 1], p3 = points[Math.Min(points.Count - 1, i + 2)];
            for (int k = 0; k < perSegment; k++)
            {
                float t = (float)k / perSegment;
                float t2 = t * t, t3 = t2 * t;
                result.Add(0.5f * ((2 * p1) + ((p2 - p0) * t) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * t2) + (((3 * p1) - p0 - (3 * p2) + p3) * t3)));
            }
        }

        // Each segment leaves out its own end (t stays below 1), so the last point is added here:
        // 3 points at 6 per segment give 13.
        result.Add(points[^1]);
        return result;
    }
}
