/*
 * Turns an iron style into a scene node with a mesh for each part. Build first makes the
 * soleplate, body and handle from one IronGeometry, and keeps the body and handle surfaces so that
 * bands, windows, dial and buttons can be placed on them by surface coordinates. All modelling,
 * including the style's Decorate step, happens with the tip towards +z. Only the last loop turns
 * the meshes to the file's axes, so anything that adds geometry has to run before it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Crease.ContentBuilder.Meshing;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Irons;

/// <summary>
/// Builds an iron template: a root node with one child node per part (soleplate, body, handle, dial, steam
/// button, cord, and a skin's own extras), each with a convex trigger collider. The parts are direct
/// children of the root, because a key recognises the iron by the tag on its colliders' parent.
/// </summary>
internal static class IronFactory
{
    private static readonly MaterialDef Pointer = new("Pointer", "#FFFFFF", Finish.Satin);

    public static SceneNode Build(string nodeName, IronStyle style)
    {
        var geometry = new IronGeometry(style);
        var soleMesh = new MeshBuilder("Soleplate");
        Soleplate(soleMesh, geometry);
        var bodyMesh = new MeshBuilder("Body");
        ParamSurface body = Body(bodyMesh, geometry);
        var handleMesh = new MeshBuilder("Handle");
        ParamSurface handle = Handle(handleMesh, geometry);
        var parts = new IronParts(geometry, body, handle);
        parts.Part("Soleplate", 25).Append(soleMesh, Matrix4x4.Identity);
        parts.Body.Append(bodyMesh, Matrix4x4.Identity);
        parts.Handle.Append(handleMesh, Matrix4x4.Identity);
        // The three shells are checked on their own meshes, which hold none of the trim added to
        // the parts below.
        Check(soleMesh, nodeName);
        Check(bodyMesh, nodeName);
        Check(handleMesh, nodeName);
        if (style.Band is not null)
        {
            // The shell's height goes with sin(v) to the power 2 / Roundness, so this angle is
            // where it reaches 24% of the body height, whatever the roundness. At Roundness 2, v
            // is asin(0.24), about 0.242. The second strip mirrors the first on the left side.
            float v = MathF.Asin(MathF.Pow(0.24f, style.Roundness / 2));
            body.Rect(parts.Body, 0.0f, IronGeometry.BodyEndFraction * 0.96f, 0.0f, v, style.Band, 40, 2);
            body.Rect(parts.Body, 0.0f, IronGeometry.BodyEndFraction * 0.96f, MathF.PI - v, MathF.PI, style.Band, 40, 2);
        }

        if (style.Window is not null)
        {
            foreach (float v in new[] { 0.42f, MathF.PI - 0.42f })
            {
                body.Polar(parts.Body, 0.64f, v, a => Ellipse(a, 0.022f, 0.0075f), style.Window);
            }
        }

        if (style.Dial)
        {
            Dial(parts.Part("Dial"), geometry, body);
        }

        if (style.Buttons)
        {
            SteamButton(parts.Part("SteamButton"), style, handle);
        }

        if (style.CordStub)
        {
            Cord(parts.Part("Cord", 50), style);
        }

        // Decorate sees the finished standard parts, still in the modelling frame, and what it
        // adds goes through the same loop below.
        style.Decorate?.Invoke(parts);
        var root = new SceneNode(nodeName)
        {
            Extras = new JsonObject { ["tag"] = "Player", ["skin"] = style.Name },
        };
        foreach ((string name, MeshBuilder mesh, float crease) in parts.All)
        {
            // A part without triangles gets no node, and so no collider either.
            if (mesh.TriangleCount == 0)
            {
                continue;
            }

            // The game turns the model by (0, 90, 0) under the player, whose forward is +z: so the
            // file keeps the tip towards -x, and the turned iron points where the player heads.
            mesh.TransformAll(p => new Vector3(-p.Z, p.Y, p.X));
            // The turn above is a pure rotation, so the winding checked earlier still holds; the
            // tip at z = 0.085 lands at x = -0.085. A faceted body replaces its part's crease
            // value with 1.
            MeshData built = mesh.Build(style.Faceted && name == "Body" ? 1 : crease);
            // The node name is put before each material name, so irons with different node names
            // don't share names for materials of different colours.
            var prims = built.Primitives.Select(p => p with { Material = p.Material.Named($"{nodeName}.{p.Material.Name}") }).ToList();
            root.Add(new SceneNode(name)
            {
                Mesh = new MeshData($"{nodeName}.{name}", built.Positions, built.Normals, prims),
                Extras = new JsonObject
                {
                    ["collider"] = new JsonObject { ["kind"] = "mesh", ["convex"] = true, ["trigger"] = true },
                },
            });
        }

        return root;
    }

    /// <summary>
    /// Radius of an ellipse in the direction of the angle, for polar outlines: ru at 0 and rv at
    /// π/2. Both radii must be non-zero.
    /// </summary>
    public static float Ellipse(float angle, float ru, float rv)
    {
        float c = MathF.Cos(angle) / ru, s = MathF.Sin(angle) / rv;
        return 1 / MathF.Sqrt((c * c) + (s * s));
    }

    /// <summary>
    /// A closed mesh with outward faces has a positive signed volume, so zero or less stops the
    /// build with the iron and part named.
    /// </summary>
    private static void Check(MeshBuilder mesh, string iron)
    {
        if (mesh.SignedVolume() <= 0)
        {
            throw new InvalidOperationException($"{iron}: part {mesh.Name} is wound inside out.");
        }
    }

    /// <summary>
    /// The outline runs up the right side from heel to tip and back down the left. The return
    /// starts one sample before the tip, where the half-width has shrunk to 0, so the tip is not
    /// entered twice.
    /// </summary>
    private static void Soleplate(MeshBuilder m, IronGeometry g)
    {
        float[] us = Sampling.Ends(0, 1, Detail.Steps(40, 12));
        var outline = new List<Vector2>();
        foreach (float u in us)
        {
            outline.Add(new Vector2(g.SoleHalfWidth(u), IronGeometry.ZAt(u)));
        }

        for (int i = us.Length - 2; i >= 0; i--)
        {
            outline.Add(new Vector2(-g.SoleHalfWidth(us[i]), IronGeometry.ZAt(us[i])));
        }

        int n = outline.Count;
        var inset = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // The neighbours on either side give the direction of travel, and its right-hand turn
            // points outward on this loop: going towards +z on the right side gives +x. Reversing
            // the outline would push the inset out instead of in.
            Vector2 d = outline[(i + 1) % n] - outline[(i + n - 1) % n];
            var outward = Vector2.Normalize(new Vector2(d.Y, -d.X));
            inset[i] = outline[i] - (outward * 0.0028f);
        }

        float t = IronGeometry.SoleThickness;
        Vector3 R(Vector2 p, float y) => new(p.X, y, p.Y);
        var bottom = outline.Select(p => R(p, 0)).ToArray();
        // The wall stands upright to 60% of the thickness, then a bevel leads to the inset top
        // edge.
        var wall = outline.Select(p => R(p, t * 0.6f)).ToArray();
        var top = inset.Select(p => R(p, t)).ToArray();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            m.Quad(bottom[i], wall[i], wall[j], bottom[j], g.Style.Sole);
            m.Quad(wall[i], top[i], top[j], wall[j], g.Style.Sole);
        }

        m.Fan(new Vector3(0, 0, 0), bottom, g.Style.Sole);
        // In outline order a fan faces down, as the bottom needs, so the top ring is reversed to
        // face up. This has to come after the loop, which pairs top[i] with wall[i].
        Array.Reverse(top);
        m.Fan(new Vector3(0, t, 0), top, g.Style.Sole);
    }

    /// <summary>
    /// Closes the arched shell with a heel cap and a flat underside, so that its signed volume can
    /// be checked. The front needs no cap, because width and height both taper to 0 at
    /// BodyEndFraction.
    /// </summary>
    private static ParamSurface Body(MeshBuilder m, IronGeometry g)
    {
        bool faceted = g.Style.Faceted;
        float end = IronGeometry.BodyEndFraction;
        float[] us = faceted ? Sampling.Even(0, end, 9) : Sampling.Ends(0, end, Detail.Steps(44, 10));
        float[] vs = faceted ? Sampling.Even(0, MathF.PI, 7) : Sampling.Even(0, MathF.PI, Detail.Steps(40, 8));
        m.Surface(g.Body, us, vs, (_, _) => g.Style.Body, flip: true);
        var ring = new Vector3[vs.Length];
        for (int j = 0; j < vs.Length; j++)
        {
            // The ring is taken from left to right over the arch, which makes the heel cap face
            // backwards.
            ring[j] = g.Body(0, vs[vs.Length - 1 - j]);
        }

        m.Fan(new Vector3(0, IronGeometry.SoleThickness + (g.BodyHeight(0) * 0.45f), IronGeometry.ZAt(0)), ring, g.Style.Body);
        for (int i = 0; i + 1 < us.Length; i++)
        {
            m.Quad(g.Body(us[i], 0), g.Body(us[i + 1], 0), g.Body(us[i + 1], MathF.PI), g.Body(us[i], MathF.PI), g.Style.Body);
        }

        return g.BodySurface;
    }

    /// <summary>
    /// The tube is widest halfway, 0.0128 against 0.0112 at its ends. The limits 0.30 and 0.70
    /// appear both in the material choice and in the list of breaks, and must be changed together.
    /// </summary>
    private static ParamSurface Handle(MeshBuilder m, IronGeometry g)
    {
        List<Vector3> path = g.HandlePath();
        MaterialDef handle = g.Style.Handle;
        MaterialDef grip = g.Style.Grip ?? handle;
        return Solids.Tube(
            m,
            path,
            s => new Vector2(0.0112f + (0.0016f * MathF.Sin(MathF.PI * s)), 0.0084f),
            s => s > 0.30f && s < 0.70f ? grip : handle,
            20,
            [0.30f, 0.70f]);
    }

    private static void Dial(MeshBuilder m, IronGeometry g, ParamSurface body)
    {
        float z = g.Style.HandleShape == HandleShape.Sloped ? -0.018f : 0.024f;
        // Inverse of IronGeometry.ZAt: z = 0.024 gives u of about 0.64, and -0.018 about 0.39.
        float u = (z + (IronGeometry.Length / 2)) / IronGeometry.Length;
        Vector3 top = body.At(u, MathF.PI / 2);
        Vector3 normal = Vector3.Normalize(body.Normal(u, MathF.PI / 2) + new Vector3(0, 0, 0.25f));
        // The base is sunk 0.002 into the shell so the curved surface leaves no gap under the rim.
        // That leaves 0.0048 of the 0.0068 height showing, which is the height used for the
        // pointer below.
        Solids.Cylinder(m, top - (normal * 0.002f), normal, 0.0125f, 0.0068f, 28, g.Style.Handle, g.Style.Accent, 0.0115f);
        (Vector3 x, _) = Solids.Basis(normal);
        Vector3 forward = Vector3.Normalize(Vector3.Cross(normal, x));
        Vector3 c = top + (normal * 0.0048f) + (forward * 0.0045f);
        Solids.Box(m, c, new Vector3(0.0016f, 0.0012f, 0.0045f), Quaternion.CreateFromRotationMatrix(Frame(normal)), Pointer);
    }

    /// <summary>A rotation whose y axis is the given normal and whose z axis points as far towards +z as it can.</summary>
    private static Matrix4x4 Frame(Vector3 normal)
    {
        Vector3 y = Vector3.Normalize(normal);
        // Removes the part of +z that lies along y, so the normal must not be parallel to z. A
        // normal of +y gives the identity.
        Vector3 z = Vector3.Normalize(Vector3.UnitZ - (y * Vector3.Dot(Vector3.UnitZ, y)));
        Vector3 x = Vector3.Cross(y, z);
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
    }

    private static void SteamButton(MeshBuilder m, IronStyle style, ParamSurface handle)
    {
        // Fractions along the handle's path; the sloped handle has its buttons further back.
        float[] at = style.HandleShape == HandleShape.Sloped ? [0.52f, 0.60f] : [0.60f, 0.68f];
        foreach (float s in at)
        {
            Vector3 p = handle.At(s, MathF.PI / 2);
            Vector3 n = handle.Normal(s, MathF.PI / 2);
            Solids.Cylinder(m, p - (n * 0.0015f), n, 0.0052f, 0.0046f, 20, style.Accent, style.Accent, 0.0046f);
        }
    }

    private static void Cord(MeshBuilder m, IronStyle style)
    {
        // The path begins 0.006 ahead of the heel plane and ends 0.036 behind it, sinking on the
        // way. The radius steps from 0.0078 to 0.0052 at 0.45, the same value as the break passed
        // to the tube.
        float t = IronGeometry.SoleThickness, z0 = IronGeometry.ZAt(0);
        List<Vector3> path = Solids.Spline(
            [new(0, t + 0.020f, z0 + 0.006f), new(0, t + 0.020f, z0 - 0.010f), new(0, t + 0.015f, z0 - 0.024f), new(0, t + 0.007f, z0 - 0.036f)],
            6);
        Solids.Tube(m, path, s => new Vector2(s < 0.45f ? 0.0078f : 0.0052f), _ => style.Cord, 16, [0.45f]);
    }
}
