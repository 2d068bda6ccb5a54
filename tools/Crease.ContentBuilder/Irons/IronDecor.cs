/*
 * Draws the ornaments of an iron into an IronParts while it is being built, before the factory
 * turns and finishes the meshes. Flat patterns are computed as points or radii in (u, v) and
 * handed to the body or handle surface, which lays them into that part's mesh. Solid ornaments
 * such as eyes, ears and studs take a point and a normal from the body surface and go into parts
 * of their own. Positions are therefore in the building frame, with the tip towards +z. No state
 * is kept between calls, and the random patterns depend only on their seed and arguments.
 */
using System.Numerics;
using Crease.ContentBuilder.Meshing;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Irons;

/// <summary>Decorations shared by the skins: stripes, dots, bands, faces and ears, laid on the body's surface (u along the length, v around the arch).</summary>
internal static class IronDecor
{
    /// <summary>
    /// The ridge of the arch, halfway between v = 0 and v = π. Paired ornaments sit at Top plus or
    /// minus an angle, and side = -1 lands at positive x.
    /// </summary>
    private const float Top = MathF.PI / 2;
    private static readonly MaterialDef EyeWhite = new("EyeWhite", "#FFFFFF", Finish.Glossy);
    private static readonly MaterialDef Pupil = new("Pupil", "#1E1B2E", Finish.Glossy);

    public static void RacingStripes(IronParts p, MaterialDef material, float offset, float halfWidth)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var path = new List<Vector2>();
            for (int i = 0; i <= 40; i++)
            {
                float u = 0.005f + (0.9f * i / 40);
                // The offset is divided by the surface's V scale at this u, so the angle from the
                // ridge is worked out afresh at each step instead of staying fixed along the
                // narrowing body.
                path.Add(new Vector2(u, Top + (side * offset / p.BodySurface.Scale(u, Top).V)));
            }

            p.BodySurface.Stroke(p.Body, path, halfWidth, material);
        }
    }

    /// <summary>Stripes running along the length at given arch angles.</summary>
    public static void LongStripes(IronParts p, MaterialDef material, float halfWidth, float wobble, float lift, params float[] vs)
    {
        foreach (float v in vs)
        {
            var path = new List<Vector2>();
            for (int i = 0; i <= 48; i++)
            {
                // Runs from 0.005 to 0.925, stopping short of the body's end at 0.955.
                float u = 0.005f + (0.92f * i / 48);
                // The wobble is in radians of v and makes about five and a half waves over the
                // stripe; zero gives a straight line.
                path.Add(new Vector2(u, v + (wobble * MathF.Sin(u * 38))));
            }

            p.BodySurface.Stroke(p.Body, path, halfWidth, material, lift);
        }
    }

    /// <summary>Bands across the body between the given fractions of its length.</summary>
    public static void CrossBands(IronParts p, params (float U0, float U1, MaterialDef Material)[] bands)
    {
        foreach ((float u0, float u1, MaterialDef m) in bands)
        {
            // The first count follows the band's length at 40 per full length, with a minimum of
            // 2: a band 0.26 long gets 10, one 0.03 long would get 1 and is raised to 2.
            p.BodySurface.Rect(p.Body, u0, u1, 0, MathF.PI, m, Math.Max(2, (int)((u1 - u0) * 40)), 24);
        }
    }

    /// <summary>The top of the body in another colour, down to the given angle from the sides.</summary>
    public static void Cap(IronParts p, MaterialDef material, float fromSide, float lift)
    {
        // The angle is measured up from both sides, so a larger fromSide gives a narrower cap, and
        // π/2 leaves no width at all.
        p.BodySurface.Rect(p.Body, 0.0f, 0.93f, fromSide, MathF.PI - fromSide, material, 30, 10, lift);
    }

    /// <summary>
    /// Lays dots in rows around the arch, with odd rows shifted by half of dv so that the dots are
    /// staggered. Both du and dv must be above zero, or the loops do not end.
    /// </summary>
    public static void Dots(IronParts p, MaterialDef material, float radius, float du, float dv, float v0 = 0.32f)
    {
        int row = 0;
        for (float u = 0.07f; u < 0.86f; u += du, row++)
        {
            // The extra 0.01 lets the last dot through when rounding has pushed v slightly past
            // its mirror position.
            for (float v = v0 + (row % 2 == 0 ? 0 : dv / 2); v < MathF.PI - v0 + 0.01f; v += dv)
            {
                // Dots shrink where the body narrows towards the tip: they are full size from a
                // half-width of about 0.042, and 0.74 of it at 0.02.
                p.BodySurface.Dot(p.Body, u, v, radius * MathF.Min(1, 0.5f + (p.Geometry.BodyHalfWidth(u) * 12)), material);
            }
        }
    }

    public static void Checks(IronParts p, MaterialDef material, int alongU, int aroundV)
    {
        for (int i = 0; i < alongU; i++)
        {
            for (int j = 0; j < aroundV; j++)
            {
                // Cells with an even sum are left out so that the body colour shows through as the
                // other half of the pattern.
                if ((i + j) % 2 == 0)
                {
                    continue;
                }

                float u0 = 0.93f * i / alongU, u1 = 0.93f * (i + 1) / alongU;
                float v0 = MathF.PI * j / aroundV, v1 = MathF.PI * (j + 1) / aroundV;
                p.BodySurface.Rect(p.Body, u0, u1, v0, v1, material, 3, 3);
            }
        }
    }

    /// <summary>Seeded blobs (camouflage, cow spots, nebulae).</summary>
    public static void Blobs(IronParts p, int seed, int count, float minR, float maxR, params MaterialDef[] materials)
    {
        // The pattern depends on the order of the draws below. Adding, removing or swapping one
        // changes the blobs for existing seeds, while raising count only adds blobs after the
        // earlier ones.
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float u = 0.04f + (0.8f * (float)random.NextDouble());
            float v = 0.25f + ((MathF.PI - 0.5f) * (float)random.NextDouble());
            float r = minR + ((maxR - minR) * (float)random.NextDouble());
            float phase = (float)(random.NextDouble() * Math.PI * 2);
            // A whole number from 2 to 4, so the sine meets itself after a full turn and the
            // outline closes without a step.
            float lobes = 2 + random.Next(3);
            MaterialDef m = materials[i % materials.Length];
            // The sine moves the radius between 0.56 and 1.00 of r, and the last factor shrinks
            // blobs where the body is narrow.
            p.BodySurface.Polar(p.Body, u, v, a => r * (0.78f + (0.22f * MathF.Sin((lobes * a) + phase))) * MathF.Min(1, 0.4f + (p.Geometry.BodyHalfWidth(u) * 14)), m, 24, 3);
        }
    }

    /// <summary>
    /// Gives the outline of a star as a radius per angle, with a point at angle 0 and a notch half
    /// a sector on. With 5 points a sector is 72 degrees: 0 gives outer, 36 gives inner, and 18
    /// gives inner plus about 0.22 of the difference.
    /// </summary>
    public static float StarRadius(float angle, float outer, float inner, int points)
    {
        float sector = 2 * MathF.PI / points;
        // The second remainder brings negative angles into the sector too; t is then 1 at the
        // sector's edges and 0 in its middle.
        float t = MathF.Abs((((angle % sector) + sector) % sector / sector) - 0.5f) * 2;
        return inner + ((outer - inner) * MathF.Pow(t, 2.2f));
    }

    public static void Stars(IronParts p, int seed, int count, float size, float lift, params MaterialDef[] materials)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float u = 0.05f + (0.8f * (float)random.NextDouble());
            float v = 0.3f + ((MathF.PI - 0.6f) * (float)random.NextDouble());
            float s = size * (0.6f + (0.6f * (float)random.NextDouble())) * MathF.Min(1, 0.5f + (p.Geometry.BodyHalfWidth(u) * 12));
            // Stars 0, 3, 6 and so on get four points, the others five.
            int points = i % 3 == 0 ? 4 : 5;
            float turn = (float)random.NextDouble();
            p.BodySurface.Polar(p.Body, u, v, a => StarRadius(a + turn, s, s * 0.42f, points), materials[i % materials.Length], 30, 1, lift);
        }
    }

    /// <summary>Flames licking back from the nose, on both sides.</summary>
    public static void Flames(IronParts p, MaterialDef outer, MaterialDef inner)
    {
        foreach (float v in new[] { 0.62f, MathF.PI - 0.62f })
        {
            float Shape(float a, float size)
            {
                // Grows from 0 at angle 0 to 1 at angle π, so one end stays blunt at 0.35 of size
                // while the tongues stretch out at the other. The longest, near 144 and 216
                // degrees, reach about 1.16 of size.
                float back = MathF.Pow((1 - MathF.Cos(a)) / 2, 1.6f);
                float tongues = 0.72f + (0.28f * MathF.Cos(5 * a));
                return size * (0.35f + (0.95f * back * tongues));
            }

            p.BodySurface.Polar(p.Body, 0.72f, v, a => Shape(a, 0.034f), outer, 56, 7, 0.0005f);
            // Has a larger lift than the outer flame, so the two layers do not lie in the same
            // plane.
            p.BodySurface.Polar(p.Body, 0.74f, v, a => Shape(a, 0.020f), inner, 56, 5, 0.0011f);
        }
    }

    public static void Waves(IronParts p, MaterialDef material, float v, float halfWidth)
    {
        foreach (float side in new[] { v, MathF.PI - v })
        {
            var path = new List<Vector2>();
            for (int i = 0; i <= 80; i++)
            {
                float u = 0.005f + (0.9f * i / 80);
                // The same sine is added on both sides, but v climbs on one and descends on the
                // other, so one wave rises where its partner falls.
                path.Add(new Vector2(u, side + (0.09f * MathF.Sin(u * 42))));
            }

            p.BodySurface.Stroke(p.Body, path, halfWidth, material);
        }
    }

    /// <summary>Two cartoon eyes on the front slope, looking forward.</summary>
    public static void Eyes(IronParts p, float u, float spread, float radius, MaterialDef? lid = null)
    {
        MeshBuilder m = p.Part("Eyes");
        foreach (float side in new[] { -1f, 1f })
        {
            float v = Top + (side * spread);
            Vector3 at = p.BodySurface.At(u, v);
            Vector3 n = p.BodySurface.Normal(u, v);
            // Raised by only 0.35 of the radius, so the ball stays partly sunk in the body.
            Vector3 centre = at + (n * radius * 0.35f);
            Solids.Ellipsoid(m, centre, new Vector3(radius), Quaternion.Identity, EyeWhite, 20, 10);
            // Bends the surface normal towards the tip and slightly up, so the eyes look ahead
            // instead of out to the sides.
            Vector3 look = Vector3.Normalize(n + new Vector3(0, 0.2f, 1.1f));
            // Reaches 0.62 + 0.52 = 1.14 radii from the centre, so the pupil stands out of the
            // white instead of being hidden inside it.
            Solids.Ellipsoid(m, centre + (look * radius * 0.62f), new Vector3(radius * 0.52f), Quaternion.Identity, Pupil, 16, 8);
            // The highlight is shifted up and, because side = -1 is at positive x, towards the
            // middle on both eyes.
            Solids.Ellipsoid(m, centre + (look * radius * 0.95f) + new Vector3(side * radius * 0.12f, radius * 0.28f, 0), new Vector3(radius * 0.16f), Quaternion.Identity, EyeWhite, 10, 5);
            if (lid is not null)
            {
                Solids.Ellipsoid(m, centre + (n * radius * 0.1f) - new Vector3(0, 0, radius * 0.15f), new Vector3(radius * 1.08f, radius * 0.55f, radius * 1.02f), Quaternion.Identity, lid, 20, 8);
            }
        }
    }

    public static void Smile(IronParts p, MaterialDef material, float u, float width)
    {
        var path = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float t = -1 + (2f * i / 24);
            // The middle of the mouth lies 0.035 nearer the tip than its corners, which is lower
            // on the front slope, so the curve reads as a smile.
            path.Add(new Vector2(u + (0.035f * (1 - (t * t))), Top + (t * width)));
        }

        p.BodySurface.Stroke(p.Body, path, 0.0018f, material);
    }

    public static void Cheeks(IronParts p, MaterialDef material, float u, float spread, float radius)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            p.BodySurface.Polar(p.Body, u, Top + (side * spread), a => IronFactory.Ellipse(a, radius * 0.8f, radius), material);
        }
    }

    /// <summary>
    /// Adds a pair of ears as solids. The inner colour is used only for pointed ears; round ones
    /// ignore it.
    /// </summary>
    public static void Ears(IronParts p, MaterialDef outer, MaterialDef? inner, float u, float spread, bool pointed)
    {
        MeshBuilder m = p.Part("Ears");
        foreach (float side in new[] { -1f, 1f })
        {
            float v = Top + (side * spread);
            Vector3 at = p.BodySurface.At(u, v);
            // The x term tilts each ear slightly away from the middle, and the y term makes it
            // stand more upright than the surface normal.
            Vector3 n = Vector3.Normalize(p.BodySurface.Normal(u, v) + new Vector3(side * -0.1f, 0.4f, 0));
            if (pointed)
            {
                Solids.Cone(m, at - (n * 0.003f), at + (n * 0.024f), 0.012f, 16, outer);
                if (inner is not null)
                {
                    // Moved towards the tip so that the smaller cone shows through the front of
                    // the outer one.
                    Vector3 front = at + new Vector3(0, 0, 0.0045f);
                    Solids.Cone(m, front - (n * 0.001f), front + (n * 0.017f), 0.0072f, 12, inner);
                }
            }
            else
            {
                Solids.Ellipsoid(m, at + (n * 0.006f), new Vector3(0.0115f, 0.0115f, 0.007f), Quaternion.Identity, outer, 18, 9);
            }
        }
    }

    public static void Whiskers(IronParts p, MaterialDef material, float u)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            for (int k = -1; k <= 1; k++)
            {
                var path = new List<Vector2>();
                for (int i = 0; i <= 10; i++)
                {
                    float t = i / 10f;
                    // The three lines start 0.018 apart and end 0.006 apart, drifting 0.01 towards
                    // the heel as they run down the side.
                    path.Add(new Vector2(u + (k * 0.018f) - (t * 0.012f * k) - (t * 0.01f), Top + (side * (0.22f + (t * 0.55f)))));
                }

                p.BodySurface.Stroke(p.Body, path, 0.0008f, material);
            }
        }
    }

    /// <summary>Grain lines along the handle, for wooden handles.</summary>
    public static void HandleGrain(IronParts p, MaterialDef material, int seed)
    {
        var random = new Random(seed);
        for (int k = 0; k < 9; k++)
        {
            float a = (float)(random.NextDouble() * Math.PI * 2);
            float s0 = 0.08f + (0.3f * (float)random.NextDouble());
            // At most 0.38 + 0.35 + 0.2 = 0.93, so a line ends before the handle does.
            float s1 = s0 + 0.35f + (0.2f * (float)random.NextDouble());
            var path = new List<Vector2>();
            for (int i = 0; i <= 20; i++)
            {
                float s = s0 + ((s1 - s0) * i / 20);
                path.Add(new Vector2(s, a + (0.15f * MathF.Sin(s * 20))));
            }

            p.HandleSurface.Stroke(p.Handle, path, 0.0007f, material);
        }
    }

    /// <summary>A row of small studs along the bottom band (jewels on the premium skins).</summary>
    public static void Studs(IronParts p, MaterialDef material, float v, int count)
    {
        MeshBuilder m = p.Part("Studs");
        foreach (float side in new[] { v, MathF.PI - v })
        {
            for (int i = 0; i < count; i++)
            {
                // Dividing by the number of gaps puts studs at both ends, 0.06 and 0.78; five
                // studs are 0.18 apart. The count must be at least 2.
                float u = 0.06f + (0.72f * i / (count - 1));
                Vector3 at = p.BodySurface.At(u, side);
                Vector3 n = p.BodySurface.Normal(u, side);
                Solids.Ellipsoid(m, at + (n * 0.0008f), new Vector3(0.0026f), Quaternion.Identity, material, 10, 5);
            }
        }
    }
}
