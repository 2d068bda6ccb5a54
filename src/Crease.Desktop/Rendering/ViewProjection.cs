using System.Numerics;

namespace Crease.Desktop.Rendering;

/// <summary>
/// The camera matrices, in System.Numerics' row-vector layout. The engine's frame is left-handed (+x right,
/// +y up, +z forward) and so is the camera space here: the projection maps +z (in front of the camera) into
/// OpenGL's clip space directly, so no axis is mirrored and the screen keeps the engine's left and right.
/// </summary>
internal static class ViewProjection
{
    /// <summary>World to camera space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(cameraToWorld, out Matrix4x4 view) ? view : Matrix4x4.Identity;
    }

    /// <summary>
    /// Camera space to clip space: a vertical field of view in degrees, width / height, and the clip planes.
    /// Depth runs from −1 at <paramref name="near"/> to +1 at <paramref name="far"/>.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(verticalFovDegrees, 1f, 179f) * (MathF.PI / 180f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        aspect = aspect > 0f ? aspect : 1f;
        float f = 1f / MathF.Tan(fov * 0.5f);
        float depth = far - near;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / depth, 1f,
            0f, 0f, -2f * far * near / depth, 0f);
    }

    /// <summary>
    /// Where world point <paramref name="world"/> lands as a share of the screen (0 to 1 inside it, y up); false
    /// when it lies behind the camera or too near its plane to place.
    /// </summary>
    public static bool ToScreenShare(Vector3 world, in Matrix4x4 viewProjection, out Vector2 share)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-4f)
        {
            share = default;
            return false;
        }

        share = new Vector2((clip.X / clip.W * 0.5f) + 0.5f, (clip.Y / clip.W * 0.5f) + 0.5f);
        return true;
    }

    /// <summary>Where world point <paramref name="world"/> lands in window pixels (y down), or null behind the camera.</summary>
    public static Vector2? ToScreen(Vector3 world, in Matrix4x4 viewProjection, float width, float height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f)
        {
            return null;
        }

        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        return new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
    }
}
