/*
 * Computes one pixel's colour from a material and a unit normal in view space, where +Z faces the
 * viewer. Lit and Flat both fit Rasterizer.Shader and run for each pixel that passes the depth
 * test. In Lit the finish decides how base colour and highlight combine, then all finishes share
 * the rim light and the final clamp.
 */
using System.Numerics;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Imaging;

/// <summary>The sprites' lighting, in view space: a key light from the upper left, a soft fill, a rim light and a finish-dependent highlight.</summary>
internal static class Shading
{
    private static readonly Vector3 Key = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.55f));
    private static readonly Vector3 Fill = Vector3.Normalize(new Vector3(0.7f, 0.1f, 0.6f));
    /// <summary>
    /// Halfway between the key light and the viewer. The view direction is taken as +Z for every
    /// pixel, so this can be computed once.
    /// </summary>
    private static readonly Vector3 Half = Vector3.Normalize(Key + Vector3.UnitZ);

    public static Vector3 Lit(MaterialDef material, Vector3 n, Vector3 viewUp)
    {
        Vector3 c = material.Srgb;
        float key = MathF.Max(0, Vector3.Dot(n, Key));
        float fill = MathF.Max(0, Vector3.Dot(n, Fill));
        float facing = MathF.Max(0, n.Z);
        // Nothing where the surface faces the viewer, rising steeply to 0.35 at the silhouette; at
        // facing 0.5 it is only about 0.04.
        float rim = MathF.Pow(1 - facing, 3) * 0.35f;
        float specular = MathF.Max(0, Vector3.Dot(n, Half));
        Vector3 colour;
        switch (material.Finish)
        {
            case Finish.Chrome:
            {
                // The view direction mirrored about the normal, used to look up a made-up
                // surrounding: bright above the horizon, dark below. Measuring against viewUp
                // keeps that horizon level when the camera tilts.
                Vector3 r = (2 * n.Z * n) - Vector3.UnitZ;
                float up = Vector3.Dot(r, viewUp);
                Vector3 env = up > 0
                    ? Vector3.Lerp(new Vector3(0.62f, 0.66f, 0.74f), new Vector3(1f, 1f, 1f), MathF.Sqrt(up))
                    : Vector3.Lerp(new Vector3(0.38f, 0.36f, 0.40f), new Vector3(0.55f, 0.50f, 0.46f), MathF.Min(1, -up * 2));
                // The tint only partly colours the reflection, so even a black material keeps 55%
                // of it.
                colour = (env * 0.7f * (new Vector3(0.55f) + (0.45f * c))) + (c * 0.25f * (0.5f + key));
                colour += new Vector3(MathF.Pow(specular, 60) * 0.8f);
                break;
            }

            case Finish.Metal:
                // The highlight is 60% the metal's own colour and 40% white, unlike the white ones
                // below. A higher exponent makes a smaller, sharper spot.
                colour = (c * (0.38f + (0.55f * key) + (0.12f * fill))) + (Vector3.Lerp(c, Vector3.One, 0.4f) * MathF.Pow(specular, 24) * 0.65f);
                break;
            case Finish.Glossy:
                colour = (c * (0.44f + (0.56f * key) + (0.14f * fill))) + new Vector3(MathF.Pow(specular, 48) * 0.45f);
                break;
            case Finish.Satin:
                colour = (c * (0.44f + (0.56f * key) + (0.14f * fill))) + new Vector3(MathF.Pow(specular, 16) * 0.15f);
                break;
            default:
                colour = c * (0.46f + (0.54f * key) + (0.14f * fill));
                break;
        }

        colour += new Vector3(rim);
        // The lights can add up to more than 1 on pale materials.
        return Vector3.Clamp(colour, Vector3.Zero, Vector3.One);
    }

    /// <summary>Plain colour with a hint of the light, for flat top views of cloths.</summary>
    public static Vector3 Flat(MaterialDef material, Vector3 n, Vector3 viewUp) =>
        material.Srgb * (0.8f + (0.2f * MathF.Max(0, n.Z)));
}
