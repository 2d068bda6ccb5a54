using System.Numerics;
using Crease.Desktop.Windowing;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Hosting;
using Crease.Engine.Rendering;
using Camera = Crease.Engine.Rendering.Camera;
using Color = Crease.Engine.Mathematics.Color;
using Mesh = Crease.Engine.Rendering.Mesh;

namespace Crease.Desktop.Tests.Rendering;

// A cloth of 100k vertices in a real window: more than 16-bit indices reach. Its near half is green and its far
// half, whose vertices lie beyond index 65,535, red; indices cut to 16 bits would draw the red half over the
// green one, or nothing.
public sealed class LargeMeshWindowTests
{
    private const int Side = 317; // 100,489 vertices

    [RealWindowFact]
    public void AClothOf100kVerticesIsDrawnWhole()
    {
        using var window = new RealWindow();
        var game = new GridGame();
        (WindowRunner runner, Texture2D image) = window.RunAndShoot(game, 3, 400, 400);

        Assert.True(game.Cloth.VertexCount > 65536);
        Assert.False(runner.ScreenshotFailed);

        // The far half (+z) is above the middle of the screen, the near half below; the black background around.
        int cx = image.Width / 2, cy = image.Height / 2;
        foreach ((int x, int y, string expected) in new[] { (cx, cy - 70, "red"), (cx - 80, cy - 40, "red"), (cx, cy + 70, "green"), (cx + 80, cy + 40, "green"), (10, 10, "background") })
        {
            Color c = image.GetPixel(x, y);
            string seen = c.r > 0.6f && c.g < 0.3f ? "red" : c.g > 0.6f && c.r < 0.3f ? "green" : c.r + c.g + c.b < 0.1f ? "background" : $"({c.r:0.00}, {c.g:0.00}, {c.b:0.00})";
            Assert.True(seen == expected, $"pixel ({x}, {y}) is {seen}, expected {expected}");
        }
    }

    // A camera straight above a square grid, its top edge towards +z; the grid in two unlit sub-meshes split
    // between its rows.
    private sealed class GridGame : IWindowGame
    {
        private readonly GameHost _host;

        public GridGame()
        {
            SceneObject eye = Scene.CreateObject("Camera");
            eye.Transform.Position = new Vector3(0f, 2f, 0f);
            eye.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            Camera camera = eye.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);

            var positions = new Vector3[Side * Side];
            var normals = new Vector3[Side * Side];
            for (int row = 0; row < Side; row++)
            {
                for (int column = 0; column < Side; column++)
                {
                    positions[(row * Side) + column] = new Vector3((column / (Side - 1f)) - 0.5f, 0f, (row / (Side - 1f)) - 0.5f);
                    normals[(row * Side) + column] = Vector3.UnitY;
                }
            }

            Cloth.SetVertices(positions);
            Cloth.SetNormals(normals);
            Cloth.SubMeshCount = 2;
            int middle = (Side - 1) / 2;
            Cloth.SetTriangles(0, Rows(0, middle));
            Cloth.SetTriangles(1, Rows(middle, Side - 1));
            SceneObject cloth = Scene.CreateObject("Cloth");
            cloth.AddComponent<MeshFilter>().SharedMesh = Cloth;
            cloth.AddComponent<MeshRenderer>().Materials =
            [
                new Material("Near", new Color(0f, 1f, 0f, 1f), ShadingKind.Unlit),
                new Material("Far", new Color(1f, 0f, 0f, 1f), ShadingKind.Unlit),
            ];
            _host = new GameHost(Scene, 1f / 60f);
        }

        public Scene Scene { get; } = new();

        public Mesh Cloth { get; } = new("Large cloth");

        public Transform? ShadowCaster => null;

        public void Step() => _host.RunFrame();

        private static int[] Rows(int from, int to)
        {
            var triangles = new List<int>();
            for (int row = from; row < to; row++)
            {
                for (int column = 0; column + 1 < Side; column++)
                {
                    int a = (row * Side) + column, b = a + 1, c = a + Side, d = c + 1;
                    triangles.AddRange([a, c, b, b, c, d]);
                }
            }

            return triangles.ToArray();
        }
    }
}
