using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Quazel;

namespace Crease.Bench;

/// <summary>
/// One frame of the cloth while the iron moves over it: pressing, burning, partial normals and colours, and the
/// hand-over of the changed ranges (copied and the colours packed to bytes, as the renderer does before its
/// upload), on square grid cloths and on the shipped cloths (the smallest, a middle one and the largest).
/// Two baselines: TouchedStream streams only the bytes a frame touches (position, normal and colour of as many
/// vertices as lie under the iron on average along the sweep); WholeStream those a naive cloth would (a copy
/// of the whole position, normal and colour arrays). Goals: ClothStep within 10 × TouchedStream, and within
/// 3 × WholeStream from 20k vertices on.
/// </summary>
[MemoryDiagnoser]
public class ClothStepBenchmarks
{
    // Frames of one sweep of the iron; then the wrinkles come back, so that pressing never runs out of work.
    private const int SweepFrames = 600;

    private HeadlessHost _host = null!;
    private Map _map = null!;
    private Player _player = null!;
    private Mesh _mesh = null!;
    private Vector3[] _wrinkled = [];
    private int _frame;

    private Vector3[] _positionsCopy = [];
    private Vector3[] _normalsCopy = [];
    private Color[] _colorsCopy = [];
    private uint[] _gpuColors = [];
    private int _touched;

    /// <summary>
    /// The cloth: a square grid of 71² = 5,041, 141² = 19,881 or 317² = 100,489 vertices over the playing area,
    /// or a shipped one (Maps/Map2 3,878 vertices, Maps/Map0 8,027, Maps/Map6 10,722).
    /// </summary>
    [Params("Grid71", "Grid141", "Grid317", "Map2", "Map0", "Map6")]
    public string Cloth { get; set; } = "Grid71";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(BenchGame.Services());
        _host.Step(120);
        Game game = _host.Game;
        _map = Cloth.StartsWith("Grid", StringComparison.Ordinal)
            ? Lay(game, GridCloth.Spread(int.Parse(Cloth.AsSpan(4), CultureInfo.InvariantCulture), Player.LIMIT_H + 0.05f, Player.LIMIT_V + 0.05f, "bench-cloth"))
            : Lay(game, _host.Scene.GetService<Resources>()!.Load<SceneTemplate>("Maps/" + Cloth) ?? throw new InvalidOperationException("No cloth " + Cloth));
        _host.Step();
        game.state = Game.States.Playing;
        _player = game.player;
        _mesh = _map.GetComponent<MeshFilter>()!.SharedMesh!;
        _wrinkled = (Vector3[])_mesh.Vertices.Clone();
        int n = _mesh.VertexCount;
        _positionsCopy = new Vector3[n];
        _normalsCopy = new Vector3[n];
        _colorsCopy = new Color[n];
        _gpuColors = new uint[n];
        _touched = MeanUnderIron(_map.Transform, _wrinkled);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {Cloth}: {n} vertices, {_touched} under the iron a frame on average"));

        // A few frames of play so that every lazy table exists before measuring.
        for (int i = 0; i < 10; i++)
        {
            ClothStep();
        }
    }

    [Benchmark(Baseline = true)]
    public void TouchedStream()
    {
        int n = _touched;
        _mesh.Vertices.AsSpan(0, n).CopyTo(_positionsCopy);
        _mesh.Normals.AsSpan(0, n).CopyTo(_normalsCopy);
        _mesh.Colors.AsSpan(0, n).CopyTo(_colorsCopy);
    }

    [Benchmark]
    public void WholeStream()
    {
        _mesh.Vertices.AsSpan().CopyTo(_positionsCopy);
        _mesh.Normals.AsSpan().CopyTo(_normalsCopy);
        _mesh.Colors.AsSpan().CopyTo(_colorsCopy);
    }

    [Benchmark]
    public void ClothStep()
    {
        if (++_frame % SweepFrames == 0)
        {
            _wrinkled.AsSpan().CopyTo(_mesh.Vertices);
            _mesh.MarkPositionsChanged(0, _mesh.VertexCount);
        }

        _player.Transform.Position = IronAt(_frame);
        ((Component)_map).Update();
        HandOver();
    }

    // A lazy figure eight over the whole playing area, about a fifth of the iron's reach per frame at most.
    private static Vector3 IronAt(int frame)
    {
        float t = frame * 0.02f;
        return new Vector3(Player.LIMIT_H * MathF.Sin(t), 0f, Player.LIMIT_V * MathF.Sin(t * 0.37f));
    }

    // Over one sweep, how many vertices a frame lie within the iron's reach.
    private static int MeanUnderIron(Transform cloth, Vector3[] vertices)
    {
        long total = 0;
        for (int frame = 1; frame <= SweepFrames; frame++)
        {
            Vector3 iron = IronAt(frame);
            foreach (Vector3 v in vertices)
            {
                total += Vector3.Distance(cloth.TransformPoint(v), iron) < Player.DISTANCE_IRON ? 1 : 0;
            }
        }

        return (int)(total / SweepFrames);
    }

    /// <summary>The frame the sweep is at (the last one stepped).</summary>
    internal int Frame => _frame;

    /// <summary>The cloth's mesh.</summary>
    internal Mesh ClothMesh => _mesh;

    /// <summary>The mean number of vertices under the iron along the sweep.</summary>
    internal int Touched => _touched;

    /// <summary>Puts the sweep back to <paramref name="frame"/> with the mesh as given (the stretch report's repeats).</summary>
    internal void Restore(int frame, Vector3[] positions, Vector3[] normals, Color[] colors)
    {
        _frame = frame;
        positions.CopyTo(_mesh.Vertices, 0);
        normals.CopyTo(_mesh.Normals, 0);
        colors.CopyTo(_mesh.Colors, 0);
        _mesh.MarkAllChanged();
        _mesh.PrepareVertexMoves();
        HandOver();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Game.state = Game.States.Home;

    // What the renderer does before its upload: take each changed range and copy it out (colours as bytes).
    private void HandOver()
    {
        DirtyRange positions = _mesh.TakeDirtyRange(MeshBuffer.Positions);
        if (!positions.IsEmpty)
        {
            _mesh.Vertices.AsSpan(positions.Start, positions.Count).CopyTo(_positionsCopy.AsSpan(positions.Start));
        }

        DirtyRange normals = _mesh.TakeDirtyRange(MeshBuffer.Normals);
        if (!normals.IsEmpty)
        {
            _mesh.Normals.AsSpan(normals.Start, normals.Count).CopyTo(_normalsCopy.AsSpan(normals.Start));
        }

        DirtyRange colors = _mesh.TakeDirtyRange(MeshBuffer.Colors);
        Color[] source = _mesh.Colors;
        for (int i = colors.Start, end = colors.Start + colors.Count; i < end; i++)
        {
            Color c = source[i];
            uint a = c.a >= 0f ? 1u + (uint)MathF.Round(MathF.Min(c.a, 1f) * 254f) : 0u;
            _gpuColors[i] = Byte(c.r) | (Byte(c.g) << 8) | (Byte(c.b) << 16) | (a << 24);
        }
    }

    private static uint Byte(float channel) => (uint)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    // Replaces the level's cloth with a copy of a shipped cloth template, as the game controller does.
    private static Map Lay(Game controller, SceneTemplate template)
    {
        controller.map?.SceneObject.Destroy();
        Map map = controller.SceneObject.Scene.Instantiate(template, controller.Transform).AddComponent<Map>();
        map.game = controller;
        controller.map = map;
        return map;
    }

    // Replaces the level's cloth with one of `mesh`, as the game controller attaches a map.
    private static Map Lay(Game controller, Mesh mesh)
    {
        controller.map?.SceneObject.Destroy();
        SceneObject cloth = controller.SceneObject.Scene.CreateObject("Cloth", controller.Transform);
        cloth.AddComponent<MeshFilter>().SharedMesh = mesh;
        cloth.AddComponent<MeshRenderer>().Materials = [new Material("Base", Color.White), new Material("Trim", Color.White)];
        Map map = cloth.AddComponent<Map>();
        map.game = controller;
        controller.map = map;
        return map;
    }
}
