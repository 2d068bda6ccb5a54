/*
 * Checks that the camera maps between world, screen and viewport space, and casts pointer rays,
 * under one set of conventions. NewCamera gives each test a posed camera in a scene of its own.
 * Fixed points are compared with values worked out by hand, while the turned-camera and table
 * tests feed the result of one mapping into its inverse and expect the starting point back.
 */
using System.Numerics;
using Crease.Engine.Rendering;

namespace Crease.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Width and height differ, so swapping them or applying the field of view to the width would
    /// shift the expected points.
    /// </summary>
    private static readonly Vector2 Portrait = new(540, 960);

    [Fact]
    public void The_view_is_left_handed_with_screen_y_down_and_a_vertical_field_of_view()
    {
        Camera camera = NewCamera(Vector3.Zero, Vector3.Zero);
        // Half the visible height at depth 10 for a 60 degree field of view: tan 30° × 10 ≈ 5.77.
        // Half the width follows from the aspect ratio: 5.77 × 540 / 960 ≈ 3.25.
        float edge = MathF.Tan(30f * MathF.PI / 180f) * 10f;

        Vector3 ahead = camera.WorldToScreenPoint(new Vector3(0, 0, 10), Portrait);
        Vector3 right = camera.WorldToScreenPoint(new Vector3(1, 0, 10), Portrait);
        Vector3 top = camera.WorldToScreenPoint(new Vector3(0, edge, 10), Portrait);
        // Viewport y also runs downwards, so the bottom left is (0, 1), while Z stays a depth in
        // world units.
        Vector3 bottomLeft = camera.WorldToViewportPoint(new Vector3(-edge * 540f / 960f, -edge, 10), Portrait);

        MeshTests.AssertClose(new Vector3(270, 480, 10), ahead, 1e-3f);
        Assert.True(right.X > 270f);
        MeshTests.AssertClose(new Vector3(270, 0, 10), top, 1e-2f);
        MeshTests.AssertClose(new Vector3(0, 1, 10), bottomLeft, 1e-4f);
        // A point behind the camera still gets a result; its negative Z is what tells the caller.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -1), Portrait).Z < 0f);
    }

    [Fact]
    public void Without_a_screen_size_the_scenes_screen_is_used()
    {
        Camera camera = NewCamera(new Vector3(0, 2, -1), new Vector3(60, 0, 0));
        global::Crease.Engine.UI.Screen.Of(camera.Scene).SetSize(540, 960);
        Vector3 spot = new(0.1f, 0, 0.2f);

        Assert.Equal(camera.WorldToScreenPoint(spot, Portrait), camera.WorldToScreenPoint(spot));
        Assert.Equal(camera.ScreenPointToRay(new Vector2(10, 20), Portrait).Direction, camera.ScreenPointToRay(new Vector2(10, 20)).Direction);
        Assert.Equal(camera.ViewportToWorldPoint(new Vector3(0.2f, 0.3f, 4f), Portrait), camera.ViewportToWorldPoint(new Vector3(0.2f, 0.3f, 4f)));
    }

    [Theory]
    [InlineData(50f, 0f, 100f, 700f)]
    [InlineData(30f, 45f, 10f, 10f)]
    [InlineData(80f, -20f, 530f, 950f)]
    public void Screen_points_rays_and_world_points_agree_for_a_turned_camera(float pitch, float yaw, float x, float y)
    {
        Camera camera = NewCamera(new Vector3(0, 1.6f, -1.2f), new Vector3(pitch, yaw, 0));
        Vector2 screen = new(x, y);

        Ray ray = camera.ScreenPointToRay(screen, Portrait);
        Vector3 onRay = ray.GetPoint(2.5f);
        Vector3 back = camera.WorldToScreenPoint(onRay, Portrait);
        // The third value is depth along the view direction, not distance along the ray, so back.Z
        // must be passed here and not the 2.5 used above.
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(x, y, back.Z), Portrait);
        Vector3 viewport = camera.WorldToViewportPoint(world, Portrait);

        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        MeshTests.AssertClose(onRay, world, 1e-4f);
        MeshTests.AssertClose(world, camera.ViewportToWorldPoint(viewport, Portrait), 1e-4f);
        // Rays start on the near plane, not at the camera's position.
        Assert.Equal(camera.NearClipPlane, camera.WorldToScreenPoint(ray.Origin, Portrait).Z, 4);
    }

    [Fact]
    public void A_ray_through_the_pointer_finds_the_spot_on_the_table()
    {
        Camera camera = NewCamera(new Vector3(0, 2, -1.5f), new Vector3(55, 0, 0));
        Vector3 spot = new(0.2f, 0, 0.3f);
        Vector3 pointer = camera.WorldToScreenPoint(spot, Portrait);

        Ray ray = camera.ScreenPointToRay(new Vector2(pointer.X, pointer.Y), Portrait);

        Assert.True(ray.IntersectHorizontalPlane(0f, out float distance));
        MeshTests.AssertClose(spot, ray.GetPoint(distance), 1e-4f);
        // The ray runs downwards from a camera at height 2, so it can't meet a plane at height 5.
        Assert.False(ray.IntersectHorizontalPlane(5f, out _));
    }

    [Fact]
    public void Settings_out_of_range_are_refused()
    {
        Camera camera = NewCamera(Vector3.Zero, Vector3.Zero);

        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FarClipPlane = camera.NearClipPlane);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.WorldToScreenPoint(Vector3.One, new Vector2(0, 100)));
    }

    private static Camera NewCamera(Vector3 position, Vector3 euler)
    {
        Scene scene = new();
        SceneObject obj = scene.CreateObject("camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent<Camera>();
    }
}
