/*
 * Checks the camera matrices by sending known points through View and then Perspective and looking
 * at where they land. Ndc does the perspective divide for the tests, and ToScreen is checked for
 * the step on to pixels.
 */
using System.Numerics;
using Crease.Desktop.Rendering;

namespace Crease.Desktop.Tests.Rendering;

public class ViewProjectionTests
{
    private static Vector3 Ndc(Vector3 world, Matrix4x4 viewProjection)
    {
        // The 1 in w lets the camera's translation act on the point.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void TheEngineFrameReachesTheScreenUnmirrored()
    {
        // A camera above the table looking straight down, its top edge towards +z (as the game's camera).
        Quaternion down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Matrix4x4 vp = ViewProjection.View(new Vector3(0f, 2f, 0f), down) * ViewProjection.Perspective(60f, 0.5625f, 0.1f, 10f);

        Vector3 centre = Ndc(Vector3.Zero, vp);
        // At depth 2 the half width is 2 × tan 30° × 0.5625, about 0.65, so this point lands near
        // x = 0.46.
        Vector3 right = Ndc(new Vector3(0.3f, 0f, 0f), vp);
        Vector3 far = Ndc(new Vector3(0f, 0f, 0.3f), vp);

        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.True(right.X > 0.1f, "+x must be to the right");
        Assert.True(far.Y > 0.1f, "+z (away from the viewer) must be up on the screen");
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(50f, 1f)]
    public void DepthRunsFromNearToFar(float distance, float expected)
    {
        // Depth follows the -1 to 1 convention: the near plane at 0.1 gives -1, the far plane at
        // 50 gives 1.
        Matrix4x4 vp = ViewProjection.View(Vector3.Zero, Quaternion.Identity) * ViewProjection.Perspective(60f, 1f, 0.1f, 50f);
        Assert.Equal(expected, Ndc(new Vector3(0f, 0f, distance), vp).Z, 4);
    }

    [Fact]
    public void TheVerticalFieldOfViewSpansTheScreenHeight()
    {
        Matrix4x4 vp = ViewProjection.View(Vector3.Zero, Quaternion.Identity) * ViewProjection.Perspective(90f, 2f, 0.1f, 50f);
        // At 90 degrees a point as high as it is far sits on the top edge; the width follows the aspect.
        Assert.Equal(1f, Ndc(new Vector3(0f, 3f, 3f), vp).Y, 4);
        // With aspect 2 the half width at depth 3 is 6.
        Assert.Equal(1f, Ndc(new Vector3(6f, 0f, 3f), vp).X, 4);
        Assert.Null(ViewProjection.ToScreen(new Vector3(0f, 0f, -1f), vp, 100f, 100f));
        // A point behind the camera has no place on the screen, hence the null above. Pixel y runs
        // downwards, so the top edge is 0.
        Assert.Equal(new Vector2(50f, 0f), ViewProjection.ToScreen(new Vector3(0f, 3f, 3f), vp, 100f, 100f));
    }
}
