using System.Numerics;
using Crease.Desktop.Rendering;

namespace Crease.Desktop.Tests.Rendering;

// Where the iron's shadow falls on the table: from under its base, along the light, never beside it.
public sealed class ShadowPlacementTests
{
    // An iron resting on the table at (0.1, 0.2): 0.16 wide, 0.26 long, 0.18 tall.
    private static readonly Vector3 Min = new(0.02f, 0f, 0.07f);
    private static readonly Vector3 Max = new(0.18f, 0.18f, 0.33f);

    // The scene's light: 50° down, turned 30° to the left.
    private static readonly Vector3 SceneLight = Vector3.Normalize(new Vector3(-0.321f, -0.766f, 0.557f));

    [Fact]
    public void ARestingIronsShadowStartsUnderItsMiddleAndReachesAlongTheLight()
    {
        (Vector4 disc, Vector2 reach, float opacity) = SceneRenderer.ShadowOnTable(Min, Max, SceneLight);

        Assert.Equal(0.1f, disc.X, 4);
        Assert.Equal(0.2f, disc.Y, 4);
        Vector2 sweep = reach - new Vector2(disc.X, disc.Y);
        Vector2 along = Vector2.Normalize(new Vector2(SceneLight.X, SceneLight.Z));
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(sweep), along), 3);

        // The middle height (0.09) carried down a 50° light: 0.09 / tan 50° ≈ 0.076, under half the iron's length.
        Assert.Equal(0.09f * MathF.Sqrt(1 - (SceneLight.Y * SceneLight.Y)) / -SceneLight.Y, sweep.Length(), 3);
        Assert.True(opacity > 0.5f, $"opacity {opacity}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 1f - (0.1f / 0.45f))]
    [InlineData(0.45f, 0f)]
    [InlineData(1f, 0f)]
    public void TheShadowFadesAsTheIronRisesAndStaysUnderItUnderALightFromStraightAbove(float lift, float fade)
    {
        Vector3 up = new(0f, lift, 0f);
        (Vector4 disc, Vector2 reach, float opacity) = SceneRenderer.ShadowOnTable(Min + up, Max + up, -Vector3.UnitY);
        (_, _, float resting) = SceneRenderer.ShadowOnTable(Min, Max, -Vector3.UnitY);

        Assert.Equal(new Vector2(0.1f, 0.2f), new Vector2(disc.X, disc.Y));
        Assert.Equal(new Vector2(0.1f, 0.2f), reach);
        Assert.Equal(fade, opacity / resting, 3);
    }
}
