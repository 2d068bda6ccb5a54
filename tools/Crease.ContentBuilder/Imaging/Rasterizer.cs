/*
 * Projects mesh vertices to pixel coordinates and fills their triangles into Image, keeping the
 * largest z seen at each pixel as the nearest. Draw transforms each vertex once and hands index
 * triples to Triangle, which asks Span for each row's extent and uses barycentric weights for
 * coverage, depth and normal. The depth buffer lasts as long as the instance, so meshes from
 * several Draw calls hide one another, and a fresh picture needs a fresh Rasterizer. Wire neither
 * reads nor writes depth, so its lines lie over whatever is drawn before.
 */
using System.Numerics;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Imaging;

/// <summary>A small z-buffered triangle rasteriser with per-pixel shading of interpolated normals.</summary>
internal sealed class Rasterizer
{
    private readonly float[] _depth;

    public Rasterizer(int width, int height)
    {
        Image = new RgbaImage(width, height);
        _depth = new float[width * height];
        // Lower than every finite depth, so the first triangle to reach a pixel is drawn.
        Array.Fill(_depth, float.NegativeInfinity);
    }

    public delegate Vector3 Shader(MaterialDef material, Vector3 viewNormal, Vector3 viewUp);

    public RgbaImage Image { get; }

    public void Draw(MeshData mesh, Matrix4x4 world, ViewSetup view, Shader shader)
    {
        // System.Numerics multiplies row vectors from the left, so world applies first and the
        // view second.
        Matrix4x4 toView = world * view.View;
        Vector3 viewUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view.View));
        var screen = new Vector3[mesh.Positions.Length];
        var normals = new Vector3[mesh.Positions.Length];
        for (int i = 0; i < screen.Length; i++)
        {
            screen[i] = view.Project(Vector3.Transform(mesh.Positions[i], toView));
            // Uses the same matrix as the positions, which keeps normals upright for rotations and
            // even scaling; normalizing removes the scale.
            normals[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], toView));
        }

        foreach (PrimitiveData prim in mesh.Primitives)
        {
            for (int t = 0; t < prim.Indices.Length; t += 3)
            {
                int a = prim.Indices[t], b = prim.Indices[t + 1], c = prim.Indices[t + 2];
                Triangle(screen[a], screen[b], screen[c], normals[a], normals[b], normals[c], prim.Material, shader, viewUp);
            }
        }
    }

    /// <summary>Draws the mesh edges as thin lines, to inspect triangle shapes.</summary>
    public void Wire(MeshData mesh, Matrix4x4 world, ViewSetup view, Vector4 colour)
    {
        Matrix4x4 toView = world * view.View;
        var screen = new Vector3[mesh.Positions.Length];
        for (int i = 0; i < screen.Length; i++)
        {
            screen[i] = view.Project(Vector3.Transform(mesh.Positions[i], toView));
        }

        foreach (PrimitiveData prim in mesh.Primitives)
        {
            for (int t = 0; t < prim.Indices.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    // The modulo closes the loop: 0-1, 1-2, 2-0. An edge shared by two triangles
                    // is blended twice, so a 0.45 alpha line reaches about 0.70 there.
                    Line(screen[prim.Indices[t + k]], screen[prim.Indices[t + ((k + 1) % 3)]], colour);
                }
            }
        }
    }

    private void Line(Vector3 a, Vector3 b, Vector4 colour)
    {
        float len = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        // Steps are at most one pixel long, and the minimum of 1 avoids dividing by zero when both
        // ends coincide.
        int n = Math.Max(1, (int)MathF.Ceiling(len));
        for (int i = 0; i <= n; i++)
        {
            float t = (float)i / n;
            int x = (int)MathF.Floor(a.X + ((b.X - a.X) * t));
            int y = (int)MathF.Floor(a.Y + ((b.Y - a.Y) * t));
            if (x >= 0 && y >= 0 && x < Image.Width && y < Image.Height)
            {
                // Blends with premultiplied alpha, so the colour passed in must already be
                // multiplied by its W.
                Image[x, y] = colour + (Image[x, y] * (1 - colour.W));
            }
        }
    }

    /// <summary>Widens [left, right] by where the edge p-q crosses the row at height y.</summary>
    private static void Span(Vector3 p, Vector3 q, float y, ref float left, ref float right)
    {
        if ((y < p.Y && y < q.Y) || (y > p.Y && y > q.Y))
        {
            return;
        }

        // A level edge has no single crossing, so it contributes both its ends instead of dividing
        // by almost zero.
        float x = MathF.Abs(q.Y - p.Y) < 1e-9f ? MathF.Min(p.X, q.X) : p.X + ((y - p.Y) * (q.X - p.X) / (q.Y - p.Y));
        float x2 = MathF.Abs(q.Y - p.Y) < 1e-9f ? MathF.Max(p.X, q.X) : x;
        left = MathF.Min(left, x);
        right = MathF.Max(right, x2);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, MaterialDef material, Shader shader, Vector3 viewUp)
    {
        // Twice the signed area. Its sign cancels out in the weights, so both windings are drawn
        // and no back faces are culled; slivers are skipped before the division.
        float area = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Image.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Image.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1 / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            float left = float.MaxValue, right = float.MinValue;
            Span(a, b, py, ref left, ref right);
            Span(b, c, py, ref left, ref right);
            Span(c, a, py, ref left, ref right);
            // True when no edge touches this row, since left and right keep their starting
            // extremes.
            if (left > right)
            {
                continue;
            }

            // One pixel of margin absorbs rounding in Span; the weights below make the final
            // decision.
            int sx0 = Math.Max(x0, (int)MathF.Floor(left - 1));
            int sx1 = Math.Min(x1, (int)MathF.Ceiling(right + 1));
            for (int x = sx0; x <= sx1; x++)
            {
                float px = x + 0.5f;
                // Each weight is the share of the area opposite its corner. For (0, 0), (4, 0),
                // (0, 4) and the pixel centre (1.5, 1.5), w0 is (6.25 - 2.25) / 16 = 0.25 and the
                // other two are 0.375.
                float w0 = (((b.X - px) * (c.Y - py)) - ((b.Y - py) * (c.X - px))) * inv;
                float w1 = (((c.X - px) * (a.Y - py)) - ((c.Y - py) * (a.X - px))) * inv;
                float w2 = 1 - w0 - w1;
                // The small tolerance keeps rounding from opening gaps along edges shared by two
                // triangles.
                if (w0 < -1e-6f || w1 < -1e-6f || w2 < -1e-6f)
                {
                    continue;
                }

                float z = (w0 * a.Z) + (w1 * b.Z) + (w2 * c.Z);
                int i = (y * Image.Width) + x;
                // At equal depth the surface drawn first stays.
                if (z <= _depth[i])
                {
                    continue;
                }

                _depth[i] = z;
                // Blended unit normals come out shorter than 1, and the shaders need unit length.
                Vector3 n = Vector3.Normalize((w0 * na) + (w1 * nb) + (w2 * nc));
                Vector3 rgb = shader(material, n, viewUp);
                Image.Pixels[i] = new Vector4(rgb, 1);
            }
        }
    }
}
