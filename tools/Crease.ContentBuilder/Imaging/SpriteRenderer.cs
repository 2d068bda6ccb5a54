/*
 * Turns a scene node tree into a small square picture. Render measures the meshes in view space,
 * derives one ViewSetup from those bounds, paints the shadow, draws the meshes over it and shrinks
 * the result. The bounds have to cover the whole model before the setup is made, and the shadow
 * and the meshes share that setup so that they line up.
 */
using System.Numerics;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Imaging;

/// <summary>Pictures of templates for the menus: a three-quarter view, lit, with a soft contact shadow, supersampled for smooth edges.</summary>
internal static class SpriteRenderer
{
    public static RgbaImage Render(SceneNode root, Vector3 eyeDirection, int size = 256, int supersample = 4, float fill = 0.84f)
    {
        int big = size * supersample;
        Matrix4x4 view = Matrix4x4.CreateLookAt(Vector3.Normalize(eyeDirection), Vector3.Zero, Vector3.UnitY);
        var items = root.WithWorld(Matrix4x4.Identity).Where(n => n.Node.Mesh is not null).ToList();
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        var ground = new List<Vector2>();
        foreach ((SceneNode node, Matrix4x4 world) in items)
        {
            foreach (Vector3 p in node.Mesh!.Positions)
            {
                Vector3 w = Vector3.Transform(p, world);
                Vector3 v = Vector3.Transform(w, view);
                minX = MathF.Min(minX, v.X);
                maxX = MathF.Max(maxX, v.X);
                minY = MathF.Min(minY, v.Y);
                maxY = MathF.Max(maxY, v.Y);
                // Only vertices within 0.0001 of world y = 0 shape the shadow, so a model that
                // does not reach the ground gets none.
                if (MathF.Abs(w.Y) < 1e-4f)
                {
                    Vector3 g = Vector3.Transform(w, view);
                    ground.Add(new Vector2(g.X, g.Y));
                }
            }
        }

        // The longer side of the bounds takes the fill share: with size 256, supersample 4 and
        // fill 0.84 it spans about 860 of 1024 pixels.
        float scale = fill * big / MathF.Max(maxX - minX, maxY - minY);
        // Project subtracts view y because pixel rows grow downwards, hence the plus in the second
        // term.
        var centre = new Vector2(big / 2f - ((minX + maxX) / 2 * scale), big / 2f + ((minY + maxY) / 2 * scale));
        var setup = new ViewSetup(view, scale, centre);
        var r = new Rasterizer(big, big);
        if (ground.Count > 0)
        {
            // Has to run before the meshes are drawn, because it overwrites pixels instead of
            // blending.
            Shadow(r.Image, ground, setup);
        }

        foreach ((SceneNode node, Matrix4x4 world) in items)
        {
            r.Draw(node.Mesh!, world, setup, Shading.Lit);
        }

        return r.Image.Downsample(supersample);
    }

    private static void Shadow(RgbaImage image, List<Vector2> ground, ViewSetup setup)
    {
        float x0 = ground.Min(g => g.X), x1 = ground.Max(g => g.X), y0 = ground.Min(g => g.Y), y1 = ground.Max(g => g.Y);
        Vector3 a = setup.Project(new Vector3(x0, y0, 0)), b = setup.Project(new Vector3(x1, y1, 0));
        float cx = (a.X + b.X) / 2, cy = ((a.Y + b.Y) / 2) + (MathF.Abs(b.Y - a.Y) * 0.08f);
        // The floor of 4 pixels keeps a shadow seen nearly edge-on from collapsing and keeps the
        // division by ry valid.
        float rx = MathF.Abs(b.X - a.X) * 0.56f, ry = MathF.Max(4, MathF.Abs(b.Y - a.Y) * 0.62f);
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float d = (dx * dx) + (dy * dy);
                if (d < 1)
                {
                    // Falls from 0.30 at the centre to 0 at the rim, with 0.075 at d = 0.5; the
                    // colour is already multiplied by it.
                    float alpha = 0.30f * (1 - d) * (1 - d);
                    image[x, y] = new Vector4(0.10f * alpha, 0.08f * alpha, 0.16f * alpha, alpha);
                }
            }
        }
    }
}
