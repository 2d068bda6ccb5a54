using System.Numerics;
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using Quazel;

namespace Crease.TestSupport.Headless;

// Cloths made to measure (GridCloth), laid as the level's cloth in place of the one the level built.
public static class ClothFixture
{
    public static readonly Color BaseColor = new(0.8f, 0.2f, 0.3f, 1f);
    public static readonly Color TrimColor = new(0.1f, 0.5f, 0.9f, 1f);

    // A square of 11 × 11 vertices, 0.2 wide: the landed iron at its centre reaches every vertex.
    public static Mesh Small() => Grid(0.1f, 0.1f, 0.02f);

    public static Mesh Grid(float halfWidth, float halfDepth, float spacing) =>
        GridCloth.Build(
            (int)MathF.Round(2f * halfWidth / spacing) + 1,
            (int)MathF.Round(2f * halfDepth / spacing) + 1,
            c => -halfWidth + (c * spacing),
            r => -halfDepth + (r * spacing),
            "fixture");

    // Replaces the level's cloth with one of `mesh` under the game controller, as Game.InitMap attaches a map,
    // and runs the frame in which it sets itself up.
    public static Map Lay(TestGame game, Mesh mesh, Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        Quazel.Game controller = game.Game;
        controller.map?.SceneObject.Destroy();
        SceneObject cloth = game.Host.Scene.CreateObject("Cloth", controller.Transform);
        cloth.Transform.LocalPosition = position ?? Vector3.Zero;
        cloth.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        cloth.Transform.LocalScale = scale ?? Vector3.One;
        cloth.AddComponent<MeshFilter>().SharedMesh = mesh;
        cloth.AddComponent<MeshRenderer>().Materials = [new Material("Base", BaseColor), new Material("Trim", TrimColor)];
        Map map = cloth.AddComponent<Map>();
        map.game = controller;
        controller.map = map;
        game.Step();
        return map;
    }

    public static Mesh MeshOf(Map map) => map.GetComponent<MeshFilter>()!.SharedMesh!;

    public static float[] Heights(Map map) => Array.ConvertAll(MeshOf(map).Vertices, v => v.Y);

    // The height the set-up draws for a vertex lying at v.
    public static float WrinkleHeight(Vector3 v) => 0.01f + ((0.06f - 0.01f) * Math.Clamp(Noise.Perlin(30f * v.X, 30f * v.Z), 0f, 1f));

    // Puts the iron down at (x, 0, z), as landed, without a gesture.
    public static void IronAt(TestGame game, float x, float z, float y = 0f) =>
        game.World.Player.Transform.Position = new Vector3(x, y, z);
}
