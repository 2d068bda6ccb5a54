using System.Numerics;

namespace Crease.ContentBuilder.Imaging;

/// <summary>An orthographic view: world to view space (x right, y up, z towards the viewer), then pixels.</summary>
internal readonly record struct ViewSetup(Matrix4x4 View, float Scale, Vector2 Centre)
{
    /// <summary>Straight down on the table, +x to the right and +z up the picture, as the player sees the cloth.</summary>
    public static Matrix4x4 TopDown => new(
        1, 0, 0, 0,
        0, 0, 1, 0,
        0, 1, 0, 0,
        0, 0, 0, 1);

    /// <summary>Looking at the origin from the given azimuth (degrees about y, 0 = from +z) and elevation.</summary>
    public static Matrix4x4 Orbit(float azimuthDeg, float elevationDeg)
    {
        float az = azimuthDeg * MathF.PI / 180, el = elevationDeg * MathF.PI / 180;
        var eye = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
        return Matrix4x4.CreateLookAt(eye, Vector3.Zero, Vector3.UnitY);
    }

    public Vector3 Project(Vector3 viewPoint) => new(Centre.X + (viewPoint.X * Scale), Centre.Y - (viewPoint.Y * Scale), viewPoint.Z);
}
