/*
 * Projects world points through the game's camera onto a tall viewport and checks how well the
 * authored camera frames the ironing area. Each test makes its own TestGame and steps it once
 * before reading the camera. The first two tests hand iron models to Margin, which reduces a model
 * to its smallest distance from a viewport edge. The third levels the camera itself and checks the
 * corners of an upright rectangle of the area's size instead.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Rendering;
using Quazel;

namespace Crease.Game.Tests.Ironing;

// The camera's authored placement, checked on a portrait 9:16 screen with the shipped iron models.
public sealed class CamPlacementTests
{
    /// <summary>
    /// Handed to each projection here, so the results depend on this shape and not on the size of
    /// the test game's window.
    /// </summary>
    private static readonly Vector2 Portrait = new(540f, 960f);

    // At play size every vertex of every skin; under the boost's larger scale the soleplate, which presses.
    [Theory]
    [InlineData(1.5f, null)]
    [InlineData(2f, "Soleplate")]
    public void EveryIronAtEveryCornerOfTheAreaFacingAnyWayIsInView(float scale, string? part)
    {
        using var game = new TestGame();
        game.Step();
        Camera camera = game.World.Cam.cam;
        Scene scene = game.Host.Scene;
        SceneObject holder = scene.CreateObject("Iron holder");
        // Starts at the largest float so that the first margin replaces it. With no skins to
        // measure it would stay there and fail the upper bound at the end.
        float worst = float.MaxValue;
        foreach (SceneTemplate skin in game.World.ResourcesManager.irons)
        {
            SceneObject model = scene.Instantiate(skin, holder.Transform);
            // The quarter turn and the scale sit on the model, the position and heading on the
            // holder above it, so changing the heading never overwrites the model's own turn.
            model.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            model.Transform.LocalScale = new Vector3(scale);
            SceneObject shown = part is null ? model : model.Transform.Find(part)!.SceneObject;
            foreach (float x in (float[])[-Player.LIMIT_H, Player.LIMIT_H])
            {
                foreach (float z in (float[])[-Player.LIMIT_V, Player.LIMIT_V])
                {
                    // 24 headings at each of four corners make 96 poses for each skin.
                    for (int heading = 0; heading < 360; heading += 15)
                    {
                        holder.Transform.Position = new Vector3(x, 0f, z);
                        holder.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
                        worst = MathF.Min(worst, Margin(camera, shown));
                    }
                }
            }

            // Detached before it is destroyed, so the holder carries only the next skin.
            model.Transform.SetParent(null);
            model.Destroy();
        }

        Assert.True(worst >= 0f, $"an iron reaches {-worst:0.000} of the view out of it");
        // The view is as high as the HUD leaves room for (CameraFramingTests), so the sides keep a little more.
        Assert.True(worst < 0.1f, $"the area could fill more of the view ({worst:0.000} to spare)");
    }

    [Fact]
    public void TheLiftedIronStartsWholeInTheLowerHalfWithTheNearEdgeAtTheBottom()
    {
        using var game = new TestGame();
        game.Step();
        Camera camera = game.World.Cam.cam;
        Assert.True(Margin(camera, game.World.Player.iron!.SceneObject) >= 0.02f);
        // Viewport Y grows downwards, as near.Y > far.Y below confirms, so 0.5 to 0.95 is the
        // lower half.
        Assert.InRange(camera.WorldToViewportPoint(game.World.Player.Transform.Position, Portrait).Y, 0.5f, 0.95f);

        Vector3 near = camera.WorldToViewportPoint(new Vector3(0f, 0f, -Player.LIMIT_V), Portrait);
        Vector3 far = camera.WorldToViewportPoint(new Vector3(0f, 0f, Player.LIMIT_V), Portrait);
        Assert.True(near.Y > far.Y);
        Assert.InRange(near.Y, 0.7f, 0.95f);
        Assert.InRange(far.Y, 0.25f, 0.4f);
    }

    [Fact]
    public void TheClothStandingBeforeTheLevelledCameraFillsTheViewWithoutLeavingIt()
    {
        using var game = new TestGame();
        game.Step();
        Camera camera = game.World.Cam.cam;
        // Without rotation the camera looks along +Z, so a point 1.75 ahead of it on that axis is
        // in front of it.
        camera.Transform.LocalRotation = Quaternion.Identity;
        Vector3 stand = camera.Transform.Position + new Vector3(0f, 0f, 1.75f);
        var corners = new List<Vector3>();
        foreach (float x in (float[])[-Player.LIMIT_H, Player.LIMIT_H])
        {
            foreach (float y in (float[])[-Player.LIMIT_V, Player.LIMIT_V])
            {
                // The area's depth, LIMIT_V, becomes height here, because the cloth stands upright
                // instead of lying on the table.
                Vector3 v = camera.WorldToViewportPoint(stand + new Vector3(x, y, 0f), Portrait);
                Assert.InRange(v.X, 0.05f, 0.95f);
                Assert.InRange(v.Y, 0.05f, 0.95f);
                Assert.True(v.Z > camera.NearClipPlane);
                corners.Add(v);
            }
        }

        // Corners held within 0.05 and 0.95 can span 0.9 at most, so it is the lower bounds that
        // demand a well filled view.
        float height = corners.Max(c => c.Y) - corners.Min(c => c.Y);
        float width = corners.Max(c => c.X) - corners.Min(c => c.X);
        Assert.InRange(height, 0.72f, 0.9f);
        Assert.InRange(width, 0.6f, 0.9f);
    }

    // The least distance of the model's vertices inside the viewport's edges (negative: out by that much).
    private static float Margin(Camera camera, SceneObject model)
    {
        float margin = float.MaxValue;
        foreach (MeshFilter filter in model.GetComponentsInChildren<MeshFilter>())
        {
            foreach (Vector3 vertex in filter.SharedMesh!.Vertices)
            {
                Vector3 v = camera.WorldToViewportPoint(filter.Transform.TransformPoint(vertex), Portrait);
                // A point behind the near plane can still project to coordinates inside the view,
                // so depth is checked before the margin counts.
                Assert.True(v.Z > camera.NearClipPlane);
                // A vertex at (0.9, 0.4) gives min(0.1, 0.4) = 0.1; one at X = 1.03 gives -0.03,
                // out by 3% of the width.
                margin = MathF.Min(margin, MathF.Min(MathF.Min(v.X, 1f - v.X), MathF.Min(v.Y, 1f - v.Y)));
            }
        }

        return margin;
    }
}
