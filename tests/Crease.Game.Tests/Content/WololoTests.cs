/*
 * Checks that Wololo turns the mesh of its object into a two-material cube on the first frame,
 * with colours and normals per corner. Build prepares the object with a three-vertex mesh, and
 * running one frame through a GameHost triggers the rebuild. The last test calls the static
 * SetVerticesColor directly, with no component or frame.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Hosting;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using WololoWorld;

namespace Crease.Game.Tests.Content;

public sealed class WololoTests
{
    private static readonly Color _warm = new(1f, 0.5f, 0.25f, 1f);
    private static readonly Color _teal = new(0.1f, 0.6f, 0.7f, 0.5f);

    [Fact]
    public void AtStartItRebuildsItsMeshAsTheCubeOfEightSharedCornersAndTwoSubMeshes()
    {
        (Wololo cube, Mesh mesh) = Build();
        Assert.Equal(3, mesh.VertexCount);

        new GameHost(cube.Scene).RunFrame();

        Assert.Equal(
            [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 1, 1), new(1, 1, 1), new(1, 0, 1), new(0, 0, 1)],
            mesh.Vertices);
        Assert.Equal(2, mesh.SubMeshCount);
        // The first sub-mesh covers the faces z = 0, y = 1 and x = 1, the second x = 0, z = 1 and
        // y = 0: six triangles each.
        Assert.Equal([0, 2, 1, 0, 3, 2, 2, 3, 4, 2, 4, 5, 1, 2, 5, 1, 5, 6], mesh.GetTriangles(0).ToArray());
        Assert.Equal([0, 7, 4, 0, 4, 3, 5, 4, 7, 5, 7, 6, 0, 6, 7, 0, 1, 6], mesh.GetTriangles(1).ToArray());
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal([cube.mat1, cube.mat2], cube.GetComponent<MeshRenderer>()!.Materials);
    }

    [Fact]
    public void OnlyTheCornerOfNoSecondFaceKeepsTheFirstMaterialsColour()
    {
        (Wololo cube, Mesh mesh) = Build();
        new GameHost(cube.Scene).RunFrame();

        // Corner 2, at (1, 1, 0), is the one index missing from the second sub-mesh. The other
        // seven are used there and end up with the second material's colour.
        Assert.Equal([_teal, _teal, _warm, _teal, _teal, _teal, _teal, _teal], mesh.Colors);
    }

    [Fact]
    public void NormalsAreAveragedOverTheFacesMeetingAtEachCorner()
    {
        (Wololo cube, Mesh mesh) = Build();
        new GameHost(cube.Scene).RunFrame();

        // Every face's triangles turn outwards, so each corner's normal points away from the centre.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Vector3 outwards = Vector3.Normalize(mesh.Vertices[i] - new Vector3(0.5f));
            // A corner that kept the normal of a single face would give about 0.58. Faces weighted
            // 1, 1 and 2 still give 0.94, so uneven averaging passes.
            Assert.True(Vector3.Dot(mesh.Normals[i], outwards) > 0.9f, $"corner {i}: {mesh.Normals[i]}");
        }
    }

    [Fact]
    public void ACornerThatNoTriangleUsesStaysTransparentBlack()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One]);
        mesh.SubMeshCount = 1;
        // Index 3 is left out, so no material reaches that vertex.
        mesh.SetTriangles(0, [0, 1, 2]);
        var scene = new Scene();
        MeshRenderer renderer = scene.CreateObject("r").AddComponent<MeshRenderer>();
        renderer.Materials = [new Material("a", _warm)];

        Wololo.SetVerticesColor(mesh, renderer);

        Assert.Equal([_warm, _warm, _warm, new Color(0f, 0f, 0f, 0f)], mesh.Colors);
    }

    private static (Wololo Cube, Mesh Mesh) Build()
    {
        var scene = new Scene();
        SceneObject holder = scene.CreateObject("Cube");
        var mesh = new Mesh("old");
        mesh.SetVertices([Vector3.One, Vector3.Zero, Vector3.UnitX]);
        // The tests read the result through this same reference, so the cube has to change the
        // mesh in place.
        holder.AddComponent<MeshFilter>().Mesh = mesh;
        holder.AddComponent<MeshRenderer>();
        Wololo cube = holder.AddComponent<Wololo>();
        // Set after AddComponent, so the materials have to be read when the first frame runs and
        // not on attaching.
        cube.mat1 = new Material("warm", _warm);
        cube.mat2 = new Material("teal", _teal);
        return (cube, mesh);
    }
}
