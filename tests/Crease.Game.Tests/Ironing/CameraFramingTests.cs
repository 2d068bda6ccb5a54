using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Rendering;
using Crease.Engine.UI;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Ironing;

// The camera frames the iron's whole reach below the HUD: wherever the iron can go, turned any way, its model
// shows inside the window and behind no HUD element that shows during play.
public sealed class CameraFramingTests
{
    // Window sizes, each on a bonus level (its counter under the bar) whose lives show too, with the boost offered.
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 },
        { 360, 640 },
        { 1280, 720 },
        { 960, 960 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheIronAtAnyReachableSpotIsInTheWindowAndUnderNoHudElement(int width, int height)
    {
        using var game = new TestGame(width: width, height: height, before: store => store.SetInt("LEVEL1", 5));
        game.Step(60);
        game.Host.Tap(new Vector2(width * 0.5f, height * 0.7f));
        game.Step(30);
        Assert.Equal(States.Playing, game.Game.state);
        game.World.UIGame.bBoost.SceneObject.SetActive(true);
        game.World.UIGame.bigStars!.SceneObject.SetActive(true);
        game.Step(60);

        (float radius, float top) = IronExtent(game.World.Player);
        Camera camera = game.World.Cam.cam;
        var screen = new Vector2(width, height);
        Rect reach = Project(camera, screen, Player.LIMIT_H + radius, Player.LIMIT_V + radius, top);
        Assert.True(reach.XMin >= 0f && reach.XMax <= width && reach.YMin >= 0f && reach.YMax <= height, $"the reach shows at {reach} in {width} × {height}");

        List<(string Name, Rect Rect)> shown = [];
        foreach (Graphic graphic in game.World.Canvas.SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (graphic.Alpha >= 0.05f && graphic.IsActiveAndEnabled && graphic.RectTransform.GetScreenRect() is { Width: > 0f, Height: > 0f } rect)
            {
                shown.Add((graphic.SceneObject.Name, rect));
            }
        }

        foreach ((string name, Rect hud) in shown)
        {
            Assert.False(
                hud.XMin < reach.XMax && hud.XMax > reach.XMin && hud.YMin < reach.YMax && hud.YMax > reach.YMin,
                $"'{name}' at {hud} covers the reach at {reach} (iron {radius}, {top}) in {width} × {height}; the HUD: {string.Join(", ", shown)}");
        }
    }

    // How far the landed iron's model reaches from its position across the table, and how high.
    private static (float Radius, float Top) IronExtent(Player player)
    {
        float radius = 0f, top = 0f;
        Vector3 at = player.Transform.Position;
        foreach (MeshFilter filter in player.SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { } mesh)
            {
                continue;
            }

            foreach (Vector3 vertex in mesh.Vertices)
            {
                Vector3 p = filter.Transform.TransformPoint(vertex) - at;
                radius = MathF.Max(radius, new Vector2(p.X, p.Z).Length());
                top = MathF.Max(top, p.Y);
            }
        }

        Assert.True(radius > 0.05f, "the iron has no model");
        return (radius, top);
    }

    // The screen rectangle of the box x ±halfX, z ±halfZ, y from 0 to top.
    private static Rect Project(Camera camera, Vector2 screen, float halfX, float halfZ, float top)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (float x in (float[])[-halfX, halfX])
        {
            foreach (float z in (float[])[-halfZ, halfZ])
            {
                foreach (float y in (float[])[0f, top])
                {
                    Vector3 s = camera.WorldToScreenPoint(new Vector3(x, y, z), screen);
                    Assert.True(s.Z > 0f);
                    min = Vector2.Min(min, new Vector2(s.X, s.Y));
                    max = Vector2.Max(max, new Vector2(s.X, s.Y));
                }
            }
        }

        return Rect.FromMinMax(min, max);
    }
}
