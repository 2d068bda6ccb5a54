/*
 * Compares screenshots of paired runs of one scripted scene, where the two runs differ in a single
 * window setting. Each run gets a PressGame of its own, since a game carries its frame count and
 * its pressed cloth with it. The constructor builds the scene, and Step then changes it from the
 * frame number and the script's name alone, so both runs of a pair pass through the same states.
 * Press edits the cloth's vertex arrays in place and reports the changed ranges to the mesh. The
 * tests then count differing pixels and check through KeptFrames that the layer was really in use.
 */
using System.Numerics;
using Crease.Desktop.Rendering;
using Crease.Desktop.Windowing;
using Crease.Engine;
using Crease.Engine.Hosting;
using Crease.Engine.Rendering;
using Raylib_cs;
using Camera = Crease.Engine.Rendering.Camera;
using Color = Crease.Engine.Mathematics.Color;
using Material = Crease.Engine.Rendering.Material;
using Mesh = Crease.Engine.Rendering.Mesh;
using Texture2D = Crease.Engine.Graphics.Texture2D;
using Transform = Crease.Engine.Transform;

namespace Crease.Desktop.Tests.Rendering;

// The table and the cloth kept drawn between frames must show exactly what drawing every frame whole shows: the
// same scripted scene is run in a real window with the layer and without it, and the last frames compared pixel
// for pixel. The scene: a lit table, a cloth of two materials with wrinkles, and an iron whose shadow falls on
// both; the iron presses the cloth flat and scorches it as it moves, and now and then a vertex far from the iron
// changes only its colour.
public sealed class RetainedLayerWindowTests
{
    /// <summary>
    /// Both the length of a run and the divisor of the iron's path in Step. The script's events sit
    /// at fixed frame numbers up to 31, so a shorter run would drop some of them.
    /// </summary>
    private const int Frames = 48;

    // The script, and whether the frame is smoothed (FXAA) or not.
    public static TheoryData<string, bool> Cases => new()
    {
        { "pressed", true },
        { "pressed", false },
        { "flown", true },
        { "light", true },
        { "resized", true },
        { "iron lifted", false },
    };

    /// <summary>
    /// The names must match those Step compares with. "pressed" matches none of them and so runs
    /// only the motion common to all scripts.
    /// </summary>
    [RealWindowTheory]
    [MemberData(nameof(Cases))]
    public void KeptFramesEqualFramesDrawnWhole(string script, bool smoothed)
    {
        Antialiasing antialias = smoothed ? Antialiasing.Fxaa : Antialiasing.Off;
        using var window = new RealWindow();
        (WindowRunner kept, Texture2D keptShot) = window.RunAndShoot(new PressGame(script), Settings(antialias, retain: true));
        (WindowRunner whole, Texture2D wholeShot) = window.RunAndShoot(new PressGame(script), Settings(antialias, retain: false));

        Assert.False(kept.ScreenshotFailed || whole.ScreenshotFailed);
        // The reference run must not have used the layer at all, or the layer would be compared
        // with itself.
        Assert.Equal(0, whole.KeptFrames);

        // Every script leaves the layer in use for most frames, the last ones included.
        Assert.True(kept.KeptFrames > Frames / 2, $"{kept.KeptFrames} of {Frames} frames came from the kept layer");
        // Equal sizes come first: the loop is bounded by one shot's length and reads the other at
        // the same offsets.
        Assert.Equal((wholeShot.Width, wholeShot.Height), (keptShot.Width, keptShot.Height));
        int differing = 0;
        ReadOnlySpan<byte> a = keptShot.Pixels, b = wholeShot.Pixels;
        for (int i = 0; i < a.Length; i += 4)
        {
            // Four bytes make a pixel; the first three are compared and the fourth is left out. A
            // pixel counts once, however many of its bytes differ.
            differing += a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2] ? 1 : 0;
        }

        Assert.True(differing == 0, $"{differing} pixels differ ({script}, {antialias})");
    }

    // Away from edges the smoothed frame is the scene as drawn: the pass copies the scene into its kept output
    // with a framebuffer copy and smooths only the foreground, so a copy put in the wrong place, turned over or
    // lost shows in the rows of table and background above and below the cloth, which no edge reaches.
    [RealWindowFact]
    public void SmoothedFramesEqualPlainFramesAwayFromEdges()
    {
        using var window = new RealWindow();
        (WindowRunner smoothed, Texture2D smoothedShot) = window.RunAndShoot(new PressGame("pressed"), Settings(Antialiasing.Fxaa, retain: true));
        (WindowRunner plain, Texture2D plainShot) = window.RunAndShoot(new PressGame("pressed"), Settings(Antialiasing.Off, retain: true));

        Assert.False(smoothed.ScreenshotFailed || plain.ScreenshotFailed);
        Assert.True(smoothed.KeptFrames > Frames / 2, $"{smoothed.KeptFrames} of {Frames} frames came from the kept layer");
        Assert.Equal((plainShot.Width, plainShot.Height), (smoothedShot.Width, smoothedShot.Height));
        // At a height of 960 a band is 120 rows: rows 0 to 119 and 840 to 959.
        int width = plainShot.Width, height = plainShot.Height, band = height / 8;
        int differing = 0, inBands = 0;
        ReadOnlySpan<byte> a = smoothedShot.Pixels, b = plainShot.Pixels;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2])
            {
                // Byte offset to pixel to row: at width 540, offset 4320 is pixel 1080, which is
                // in row 2.
                int row = i / 4 / width;
                differing++;
                inBands += row < band || row >= height - band ? 1 : 0;
            }
        }

        // The smoothing did run (the cloth's and the iron's edges), and only there.
        Assert.True(differing > 0, "the smoothed frame is the plain one");
        // A twentieth of the frame, 25920 pixels at 540 by 960, is the limit for what smoothing
        // may change.
        Assert.True(differing < width * height / 20, $"{differing} pixels differ");
        Assert.True(inBands == 0, $"{inBands} pixels differ in the top and bottom eighths");
    }

    /// <summary>
    /// All but the two parameters is fixed here, so that paired runs differ only in the option
    /// under test.
    /// </summary>
    private static WindowSettings Settings(Antialiasing antialias, bool retain) =>
        new() { Width = 540, Height = 960, Frames = Frames, Antialias = antialias, RetainScene = retain, FeedMouse = false };

    private sealed class PressGame : IWindowGame
    {
        /// <summary>
        /// Vertices along one edge: 48 give 2304 vertices and 47 × 47 = 2209 cells, about 0.034
        /// apart on the cloth. The radii in Press must stay well above that spacing to catch any
        /// vertices.
        /// </summary>
        private const int Side = 48;
        private const float ClothSize = 1.6f;

        private readonly string _script;
        private readonly GameHost _host;
        private readonly Mesh _cloth = new("Cloth");
        private readonly Transform _clothObject;
        private readonly Transform _iron;
        private readonly Light _light;
        /// <summary>
        /// Vertices flattened in the current call of Press, in ascending order; the list is cleared
        /// and used again each time.
        /// </summary>
        private readonly List<int> _touched = [];
        private int _frame;

        public PressGame(string script)
        {
            _script = script;
            SceneObject eye = Scene.CreateObject("Camera");
            eye.Transform.Position = new Vector3(0f, 2.2f, -1.6f);
            eye.Transform.LocalEulerAngles = new Vector3(52f, 0f, 0f);
            Camera camera = eye.AddComponent<Camera>();
            camera.FieldOfView = 50f;
            camera.BackgroundColor = new Color(0.2f, 0.3f, 0.4f, 1f);

            SceneObject sun = Scene.CreateObject("Light");
            sun.Transform.LocalEulerAngles = new Vector3(50f, 25f, 0f);
            _light = sun.AddComponent<Light>();

            Add("Table", Grid(12, 4f, wrinkled: false), [new Material("Wood", new Color(0.55f, 0.38f, 0.25f, 1f), ShadingKind.LitFlat)]);

            Mesh cloth = Grid(Side, ClothSize, wrinkled: true);
            _cloth.SetVertices(cloth.Vertices);
            _cloth.SubMeshCount = 2;
            ReadOnlySpan<int> triangles = cloth.GetTriangles(0);
            // Rounded to whole triangles, so that none is cut between the materials. The 2209
            // cells give 13254 indices and half is 6627, or 2209 triangles; as that is odd, the
            // border runs through the middle of one cell.
            int half = (triangles.Length / 6) * 3;
            _cloth.SetTriangles(0, triangles[..half]);
            _cloth.SetTriangles(1, triangles[half..]);
            // Normals follow from the triangles, so both submeshes must be set before this.
            _cloth.RecalculateNormals();
            var colors = new Color[_cloth.VertexCount];
            // Every vertex starts with alpha -1; Press and the colour change in Step later write
            // alphas above zero.
            Array.Fill(colors, new Color(1f, 1f, 1f, -1f));
            _cloth.SetColors(colors);
            _clothObject = Add("Cloth", _cloth,
            [
                new Material("Stripes", new Color(0.9f, 0.85f, 0.3f, 1f), ShadingKind.Cloth),
                new Material("Plain", new Color(0.3f, 0.6f, 0.9f, 1f), ShadingKind.Cloth),
            ]);

            _iron = Scene.CreateObject("Iron").Transform;
            Transform body = Add("Body", Box(new Vector3(0.28f, 0.1f, 0.18f)), [new Material("Steel", new Color(0.8f, 0.8f, 0.85f, 1f))]);
            body.SetParent(_iron, false);
            // The box is centred on its own origin, so half its height of 0.1 brings its base
            // level with the iron's origin. Moving the parent carries the box along.
            body.LocalPosition = new Vector3(0f, 0.05f, 0f);
            _host = new GameHost(Scene, 1f / 60f);
        }

        /// <summary>
        /// Set by its initialiser before the constructor's body runs, which already creates objects
        /// in it.
        /// </summary>
        public Scene Scene { get; } = new();

        public Transform? ShadowCaster => _iron;

        /// <summary>
        /// Advances the script by one frame. The host runs last, so that its frame sees the
        /// transforms and mesh changes made here.
        /// </summary>
        public void Step()
        {
            _frame++;
            float t = _frame / (float)Frames;
            float lift = _script == "iron lifted" && _frame > 30 ? 0.6f : 0f;
            // From frame 1 to 48, x goes from about -0.48 to 0.5 while z swings; the end is near
            // (0.5, -0.64), inside the unmoved cloth's half width of 0.8. In "iron lifted" the
            // iron is 0.6 up from frame 31 on, and pressing stops.
            _iron.Position = new Vector3(-0.5f + (t * 1.0f), lift, -0.3f + (MathF.Sin(t * 5f) * 0.35f));
            if (_script == "flown" && _frame is > 14 and <= 24)
            {
                // Ten steps, frames 15 to 24, add up to 0.5 upwards, -0.4 in z and a turn of 20°.
                // The cloth then rests for the remaining half of the run.
                _clothObject.Position += new Vector3(0f, 0.05f, -0.04f);
                _clothObject.LocalEulerAngles += new Vector3(0f, 2f, 0f);
            }

            if (_script == "light" && _frame == 20)
            {
                _light.Intensity = 1.4f;
            }

            if (_script == "resized" && _frame == 16)
            {
                // Both runs of a pair resize at the same frame, so their last frames still have
                // the same size.
                Raylib.SetWindowSize(480, 820);
            }

            if (lift == 0f)
            {
                Press();
            }

            // A colour alone changes, far from the iron.
            if (_frame % 7 == 0)
            {
                // The multiplier scatters the choice and the remainder keeps it in range: vertex
                // 917 at frame 7, 1834 at frame 14, and 2751 wraps to 447 at frame 21.
                int v = (_frame * 131) % _cloth.VertexCount;
                _cloth.Colors[v] = new Color(0.8f, 0.1f, 0.1f, 1f);
                _cloth.MarkColorsChanged(v, 1);
            }

            _host.RunFrame();
        }

        // Flattens the cloth under the iron and scorches its middle.
        private void Press()
        {
            // Vertices are in the cloth's own space, so the iron is brought there; this keeps the
            // press under the iron after "flown" has moved and turned the cloth.
            Matrix4x4.Invert(_clothObject.LocalToWorldMatrix, out Matrix4x4 toCloth);
            Vector3 at = Vector3.Transform(_iron.Position, toCloth);
            Vector3[] vertices = _cloth.Vertices;
            Color[] colors = _cloth.Colors;
            _touched.Clear();
            int paintMin = int.MaxValue, paintMax = -1;
            for (int v = 0; v < vertices.Length; v++)
            {
                float d = Vector2.Distance(new Vector2(vertices[v].X, vertices[v].Z), new Vector2(at.X, at.Z));
                // A vertex already at zero is passed over, so later frames report only what they
                // newly flatten. The distance ignores height.
                if (d < 0.16f && vertices[v].Y > 0f)
                {
                    vertices[v].Y = 0f;
                    _touched.Add(v);
                }

                if (d < 0.05f)
                {
                    // The alpha grows with the frame number, 0.51 at frame 1 and 0.8 at frame 30,
                    // and is capped at 1. Vertices still under the middle are painted again in
                    // each frame.
                    colors[v] = new Color(0f, 0f, 0f, Math.Min(1f, 0.5f + (_frame * 0.01f)));
                    paintMin = Math.Min(paintMin, v);
                    paintMax = v;
                }
            }

            if (_touched.Count > 0)
            {
                // One range from the first to the last touched vertex, with the untouched ones
                // between: 100, 101 and 148 give start 100 and count 49.
                _cloth.MarkPositionsChanged(_touched[0], _touched[^1] - _touched[0] + 1);
                _cloth.RecalculateNormals(_touched.ToArray());
            }

            // paintMax is still -1 when no vertex was painted, and then there is no range to
            // report.
            if (paintMax >= 0)
            {
                _cloth.MarkColorsChanged(paintMin, paintMax - paintMin + 1);
            }
        }

        private Transform Add(string name, Mesh mesh, Material[] materials)
        {
            SceneObject obj = Scene.CreateObject(name);
            obj.AddComponent<MeshFilter>().SharedMesh = mesh;
            obj.AddComponent<MeshRenderer>().Materials = materials;
            return obj.Transform;
        }

        // A square grid of side × side vertices, size wide, centred on the origin at y = 0 (wrinkled: raised in
        // waves, as a crumpled cloth).
        private static Mesh Grid(int side, float size, bool wrinkled)
        {
            var positions = new Vector3[side * side];
            for (int row = 0; row < side; row++)
            {
                for (int column = 0; column < side; column++)
                {
                    // The float divisor avoids integer division. With side 48 and size 1.6, column
                    // 0 lies at -0.8 and column 47 at 0.8.
                    float x = ((column / (side - 1f)) - 0.5f) * size, z = ((row / (side - 1f)) - 0.5f) * size;
                    float y = wrinkled ? 0.012f + (0.012f * MathF.Sin(x * 17f) * MathF.Cos(z * 11f)) : 0f;
                    // The waves reach from 0 to 0.024; the floor of 0.001 leaves every cloth
                    // vertex above zero, which the test in Press relies on.
                    positions[(row * side) + column] = new Vector3(x, MathF.Max(y, 0.001f), z);
                }
            }

            var triangles = new List<int>();
            for (int row = 0; row + 1 < side; row++)
            {
                for (int column = 0; column + 1 < side; column++)
                {
                    // The cell's corners, with c and d in the next row: the first cell of a 48
                    // grid is 0, 1, 48, 49, giving triangles 0, 48, 1 and 1, 48, 49. Both wind the
                    // same way, facing up.
                    int a = (row * side) + column, b = a + 1, c = a + side, d = c + 1;
                    triangles.AddRange([a, c, b, b, c, d]);
                }
            }

            var mesh = new Mesh("Grid");
            mesh.SetVertices(positions);
            mesh.SubMeshCount = 1;
            mesh.SetTriangles(0, triangles.ToArray());
            mesh.RecalculateNormals();
            return mesh;
        }

        /// <summary>
        /// Each face has four vertices of its own, 24 in all, so normals are not averaged across
        /// the edges and the faces stay flat.
        /// </summary>
        private static Mesh Box(Vector3 size)
        {
            Vector3 h = size * 0.5f;
            var positions = new List<Vector3>();
            var triangles = new List<int>();
            foreach (Vector3 n in (Vector3[])[Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ])
            {
                // The first edge direction must not be parallel to the normal, or the cross
                // product would be zero.
                Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                Vector3 w = Vector3.Cross(n, u);
                int first = positions.Count;
                foreach ((float su, float sw) in ((float, float)[])[(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)])
                {
                    // A corner of the cube from -1 to 1, scaled by the half size: for the +X face
                    // of the iron's body the first is (0.14, -0.05, -0.09).
                    positions.Add((n + (u * su) + (w * sw)) * h);
                }

                // Since w is n × u, u × w gives n again, so all six faces wind alike seen from
                // outside.
                triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }

            var mesh = new Mesh("Box");
            mesh.SetVertices(positions.ToArray());
            mesh.SubMeshCount = 1;
            mesh.SetTriangles(0, triangles.ToArray());
            mesh.RecalculateNormals();
            return mesh;
        }
    }
}
