using System.Numerics;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Meshing;

/// <summary>
/// A surface given by f(u, v), with its outward normal, on which decals (stripes, dots, faces) are laid as
/// their own thin patches just above it, so that their edges are crisp whatever the surface's grid.
/// </summary>
internal sealed class ParamSurface(Func<float, float, Vector3> f, bool outwardIsVxU)
{
    private const float Lift = 0.0004f;
    private const float H = 1e-4f;

    public Vector3 At(float u, float v) => f(u, v);

    public Vector3 Normal(float u, float v)
    {
        Vector3 du = f(u + H, v) - f(u - H, v);
        Vector3 dv = f(u, v + H) - f(u, v - H);
        Vector3 n = outwardIsVxU ? Vector3.Cross(dv, du) : Vector3.Cross(du, dv);
        return n.Length() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    /// <summary>Scene units per unit of u and of v at a point: to make decals round on a stretched parametrisation.</summary>
    public (float U, float V) Scale(float u, float v) =>
        ((f(u + H, v) - f(u - H, v)).Length() / (2 * H), (f(u, v + H) - f(u, v - H)).Length() / (2 * H));

    public Vector3 Lifted(float u, float v, float lift = Lift) => f(u, v) + (Normal(u, v) * lift);

    /// <summary>A decal over a rectangle of parameters.</summary>
    public void Rect(MeshBuilder mesh, float u0, float u1, float v0, float v1, MaterialDef material, int nu, int nv, float lift = Lift)
    {
        nu = Detail.DecalSteps(nu);
        nv = Detail.DecalSteps(nv);
        for (int i = 0; i < nu; i++)
        {
            for (int j = 0; j < nv; j++)
            {
                float ua = u0 + ((u1 - u0) * i / nu), ub = u0 + ((u1 - u0) * (i + 1) / nu);
                float va = v0 + ((v1 - v0) * j / nv), vb = v0 + ((v1 - v0) * (j + 1) / nv);
                Patch(mesh, Lifted(ua, va, lift), Lifted(ub, va, lift), Lifted(ub, vb, lift), Lifted(ua, vb, lift), material, Normal((ua + ub) / 2, (va + vb) / 2));
            }
        }
    }

    /// <summary>
    /// A star-shaped decal around (u, v): radius(angle) in scene units, the angle measured from the +u direction
    /// towards +v. Round dots, blobs, stars and flames are all of this kind.
    /// </summary>
    public void Polar(MeshBuilder mesh, float u, float v, Func<float, float> radius, MaterialDef material, int segments = 32, int rings = 4, float lift = Lift)
    {
        // Dots, blobs and flames are outlines: they keep more of their points than surfaces do.
        segments = Detail.Steps(segments, 16);
        rings = Detail.DecalSteps(rings);
        (float su, float sv) = Scale(u, v);
        Vector3 normal = Normal(u, v);
        Vector3 Point(int ring, int seg)
        {
            float a = 2 * MathF.PI * seg / segments;
            float r = radius(a) * ring / rings;
            return Lifted(u + (r * MathF.Cos(a) / su), v + (r * MathF.Sin(a) / sv), lift);
        }

        for (int k = 0; k < rings; k++)
        {
            for (int s = 0; s < segments; s++)
            {
                if (k == 0)
                {
                    Oriented(mesh, Point(0, 0), Point(1, s), Point(1, s + 1), material, normal);
                }
                else
                {
                    Patch(mesh, Point(k, s), Point(k + 1, s), Point(k + 1, s + 1), Point(k, s + 1), material, normal);
                }
            }
        }
    }

    public void Dot(MeshBuilder mesh, float u, float v, float radius, MaterialDef material) =>
        Polar(mesh, u, v, _ => radius, material, 16, 1);

    /// <summary>A band of constant width (scene units) along a path of parameter points.</summary>
    public void Stroke(MeshBuilder mesh, IReadOnlyList<Vector2> path, float halfWidth, MaterialDef material, float lift = Lift)
    {
        var left = new Vector3[path.Count];
        var right = new Vector3[path.Count];
        var normals = new Vector3[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            Vector2 prev = path[Math.Max(0, i - 1)], next = path[Math.Min(path.Count - 1, i + 1)];
            (float su, float sv) = Scale(path[i].X, path[i].Y);
            var d = Vector2.Normalize(new Vector2((next.X - prev.X) * su, (next.Y - prev.Y) * sv));
            var side = new Vector2(-d.Y / su, d.X / sv) * halfWidth;
            left[i] = Lifted(path[i].X + side.X, path[i].Y + side.Y, lift);
            right[i] = Lifted(path[i].X - side.X, path[i].Y - side.Y, lift);
            normals[i] = Normal(path[i].X, path[i].Y);
        }

        for (int i = 0; i + 1 < path.Count; i++)
        {
            Patch(mesh, right[i], right[i + 1], left[i + 1], left[i], material, normals[i]);
        }
    }

    /// <summary>A quad wound so that it faces the way of the given surface normal.</summary>
    private static void Patch(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, MaterialDef material, Vector3 normal)
    {
        Oriented(mesh, a, b, c, material, normal);
        Oriented(mesh, a, c, d, material, normal);
    }

    private static void Oriented(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 c, MaterialDef material, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0)
        {
            mesh.Triangle(a, b, c, material);
        }
        else
        {
            mesh.Triangle(a, c, b, material);
        }
    }
}
