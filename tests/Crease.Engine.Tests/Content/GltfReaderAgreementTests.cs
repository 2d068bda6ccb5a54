/*
 * Reads the same GLB bytes twice, once with the engine's reader and once with SharpGLTF, and
 * compares the two results piece by piece. The nested reference class walks the library's scene
 * tree, flattens it into node, root and mesh lists, and builds engine meshes and material
 * definitions from it. Both sides must number nodes and meshes in the same order, because
 * children, roots and mesh links are compared as indices. One test covers every model in the
 * content folder, the other generates small files with triangle layouts and colours of its own.
 */
using System.Numerics;
using Crease.Engine.Content;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using EngineMesh = Crease.Engine.Rendering.Mesh;

namespace Crease.Engine.Tests.Content;

// The engine reads .glb files itself, straight from the buffer; SharpGLTF, fully validated, is the reference it must
// agree with for every shipped model: the same nodes, vertices, normals, colours, triangles and materials, bit for bit.
public sealed class GltfReaderAgreementTests
{
    private static readonly Vector3[] _quad = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)];

    [Fact]
    public void Every_shipped_model_reads_as_the_reference_reads_it()
    {
        string[] files = Directory.GetFiles(TestPaths.ContentRoot, "*.glb", SearchOption.AllDirectories);
        // A wrong or empty folder would otherwise let the test pass without comparing anything.
        Assert.True(files.Length >= 50, $"only {files.Length} models found under {TestPaths.ContentRoot}");
        // Each file has its own bytes and models, so the comparisons share no state and can run
        // side by side.
        Parallel.ForEach(files, file =>
        {
            byte[] bytes = File.ReadAllBytes(file);
            AssertAgree(Reference.Read(bytes), GltfReader.Read(bytes, file), Path.GetFileName(file));
        });
    }

    /// <summary>
    /// The strip's six indices give four triangles, since each index after the second adds one and
    /// every other triangle has its winding turned. The fan's four give two, both meeting at vertex
    /// 0.
    /// </summary>
    public static TheoryData<string, PrimitiveType, int[]> Layouts => new()
    {
        { "list", PrimitiveType.TRIANGLES, [0, 1, 2, 0, 2, 3] },
        { "strip", PrimitiveType.TRIANGLE_STRIP, [0, 1, 3, 2, 0, 1] },
        { "fan", PrimitiveType.TRIANGLE_FAN, [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Strips_fans_colours_and_shared_vertex_sets_read_as_the_reference_reads_them(string layout, PrimitiveType mode, int[] indices)
    {
        Vector4[] colors = [new(1, 0, 0, 1), new(0, 1, 0, 0.5f), new(0, 0, 1, 1), new(0.25f, 0.5f, 0.75f, 0f)];
        // Two primitives over one set of positions test vertex sharing. The second has a white
        // base colour but a hex colour and a shading name in its extras, which must win.
        var mesh = new GlbMesh(layout, _quad, null, colors, [new(indices, "A", new Vector4(0.5f, 0.25f, 1f, 0.8f), Mode: mode), new([3, 2, 1], "B", Vector4.One, """{"shading":"unlit","color":"#336699"}""")]);
        byte[] bytes = TestGlb.Write(new GlbNode("Root")
        {
            Translation = new Vector3(1, 2, 3),
            Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f),
            Scale = new Vector3(2, 1, 0.5f),
            Children = [new GlbNode("A") { Mesh = mesh }, new GlbNode("B") { Mesh = mesh }],
        });

        AssertAgree(Reference.Read(bytes), GltfReader.Read(bytes, layout), layout);
    }

    /// <summary>
    /// Compares with no tolerance, so even a small rounding difference fails. Counts are checked
    /// before each loop, which keeps the indexing below in range on both sides.
    /// </summary>
    private static void AssertAgree(Reference.Model expected, GltfModel actual, string file)
    {
        Assert.Equal(expected.Roots, actual.Roots);
        Assert.Equal(expected.Nodes.Count, actual.Nodes.Count);
        for (int i = 0; i < expected.Nodes.Count; i++)
        {
            (string name, Vector3 t, Quaternion r, Vector3 s, int mesh, int[] children) = expected.Nodes[i];
            GltfModel.Node node = actual.Nodes[i];
            Assert.True(
                name == node.Name && t == node.Translation && r == node.Rotation && s == node.Scale && mesh == node.Mesh && children.SequenceEqual(node.Children),
                $"{file}: node {i} ('{name}') differs");
        }

        Assert.Equal(expected.Meshes.Count, actual.Meshes.Count);
        for (int m = 0; m < expected.Meshes.Count; m++)
        {
            (EngineMesh want, GltfModel.MaterialDef[] materials) = expected.Meshes[m];
            EngineMesh got = actual.Meshes[m].Mesh;
            // The file and mesh go into the message because one run covers many models.
            string where = $"{file}: mesh '{want.Name}'";
            Assert.True(want.Name == got.Name, where + ": name " + got.Name);
            Assert.True(want.Vertices.AsSpan().SequenceEqual(got.Vertices), where + ": positions");
            Assert.True(want.Normals.AsSpan().SequenceEqual(got.Normals), where + ": normals");
            Assert.True(want.Colors.AsSpan().SequenceEqual(got.Colors), where + ": colours");
            Assert.True(want.SubMeshCount == got.SubMeshCount, where + ": sub-meshes");
            for (int sub = 0; sub < want.SubMeshCount; sub++)
            {
                Assert.True(want.GetTriangles(sub).SequenceEqual(got.GetTriangles(sub)), $"{where}: triangles of sub-mesh {sub}");
            }

            Assert.Equal(materials, actual.Meshes[m].Materials);
        }
    }

    // The same walk over the same file through SharpGLTF's object model, validated strictly.
    private static class Reference
    {
        public sealed record Model(
            List<(string Name, Vector3 T, Quaternion R, Vector3 S, int Mesh, int[] Children)> Nodes,
            List<int> Roots,
            List<(EngineMesh Mesh, GltfModel.MaterialDef[] Materials)> Meshes);

        public static Model Read(byte[] bytes)
        {
            ModelRoot root = ModelRoot.ParseGLB(new ArraySegment<byte>(bytes), new ReadSettings { Validation = ValidationMode.Strict });
            var model = new Model([], [], []);
            var meshIndex = new Dictionary<SharpGLTF.Schema2.Mesh, int>();
            // Without a default scene the first one is used, and only nodes reachable from the
            // chosen scene are read.
            foreach (Node node in (root.DefaultScene ?? root.LogicalScenes[0]).VisualChildren)
            {
                model.Roots.Add(ReadNode(node, model, meshIndex));
            }

            return model;
        }

        /// <summary>
        /// Adds a node and everything below it to the model and returns the node's index. Numbering
        /// is parent first: a root with children A and B gives 0, 1 and 2.
        /// </summary>
        private static int ReadNode(Node node, Model model, Dictionary<SharpGLTF.Schema2.Mesh, int> meshIndex)
        {
            int index = model.Nodes.Count;
            // Reserves the parent's place before the children take theirs. The real entry can be
            // stored only after the recursion, when the child indices are known.
            model.Nodes.Add(default);
            SharpGLTF.Transforms.AffineTransform local = node.LocalTransform;
            Vector3 scale, translation;
            Quaternion rotation;
            if (local.IsSRT)
            {
                (scale, rotation, translation) = (local.Scale, local.Rotation, local.Translation);
            }
            else
            {
                // A matrix that cannot be split into scale, rotation and translation fails the
                // test here, as there would be nothing to compare.
                Assert.True(Matrix4x4.Decompose(local.Matrix, out scale, out rotation, out translation));
            }

            // Stays -1 for a node without a mesh, because the lookup is then skipped. A failed
            // lookup sets it to 0, which the block below replaces with the new mesh's index.
            int mesh = -1;
            if (node.Mesh is { } gltfMesh && !meshIndex.TryGetValue(gltfMesh, out mesh))
            {
                mesh = model.Meshes.Count;
                model.Meshes.Add(ReadMesh(gltfMesh));
                meshIndex.Add(gltfMesh, mesh);
            }

            // The spread runs the recursion at once and in child order, which fixes the numbering.
            int[] children = [.. node.VisualChildren.Select(child => ReadNode(child, model, meshIndex))];
            // The fallback name uses the node's position in the file, which can differ from its
            // index in this walk.
            string name = string.IsNullOrEmpty(node.Name) ? $"Node{node.LogicalIndex}" : node.Name;
            model.Nodes[index] = (name, translation, Quaternion.Normalize(rotation), scale, mesh, children);
            return index;
        }

        /// <summary>
        /// Merges all primitives of a mesh into one vertex list, with one sub-mesh and one material
        /// per primitive in the same order.
        /// </summary>
        private static (EngineMesh, GltfModel.MaterialDef[]) ReadMesh(SharpGLTF.Schema2.Mesh mesh)
        {
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var colors = new List<Color>();
            bool allNormals = true, anyColors = false;
            // Maps a POSITION accessor to the place in the merged list where its vertices begin.
            var vertexSets = new Dictionary<int, int>();
            var triangles = new List<int[]>();
            var materials = new List<GltfModel.MaterialDef>();
            foreach (MeshPrimitive primitive in mesh.Primitives)
            {
                Accessor position = primitive.GetVertexAccessor("POSITION");
                // Primitives that share positions share the vertices too. Normals and colours come
                // from the first primitive using the set; those of later ones are not looked at.
                if (!vertexSets.TryGetValue(position.LogicalIndex, out int first))
                {
                    first = positions.Count;
                    vertexSets.Add(position.LogicalIndex, first);
                    positions.AddRange(position.AsVector3Array());
                    Accessor? normal = primitive.GetVertexAccessor("NORMAL");
                    // One set with missing or miscounted normals is enough to have them recomputed
                    // for the whole mesh. The zero vectors added below only keep the list as long
                    // as the positions.
                    allNormals &= normal is not null && normal.Count == position.Count;
                    normals.AddRange(normal is not null && normal.Count == position.Count ? normal.AsVector3Array() : Enumerable.Repeat(Vector3.Zero, position.Count));
                    Accessor? color = primitive.GetVertexAccessor("COLOR_0");
                    bool colored = color is not null && color.Count == position.Count;
                    anyColors |= colored;
                    // Sets without colours are filled with white, so a mesh where only some
                    // primitives are coloured still has one colour per vertex.
                    colors.AddRange(colored ? color!.AsColorArray(1f).Select(c => new Color(c.X, c.Y, c.Z, c.W)) : Enumerable.Repeat(Color.White, position.Count));
                }

                // Indices are local to their vertex set, so they are shifted: if the second set
                // starts at 4, its triangle 0, 1, 2 becomes 4, 5, 6. The library has already
                // turned strips and fans into separate triangles.
                triangles.Add([.. primitive.GetTriangleIndices().SelectMany(t => new[] { first + t.A, first + t.B, first + t.C })]);
                materials.Add(ReadMaterial(primitive.Material));
            }

            var result = new EngineMesh(string.IsNullOrEmpty(mesh.Name) ? $"Mesh{mesh.LogicalIndex}" : mesh.Name);
            result.SetVertices(positions.ToArray());
            result.SubMeshCount = triangles.Count;
            for (int s = 0; s < triangles.Count; s++)
            {
                result.SetTriangles(s, triangles[s]);
            }

            if (allNormals)
            {
                result.SetNormals(normals.ToArray());
            }
            else
            {
                // Has to come after the positions and triangles are set, since face directions are
                // worked out from both.
                result.RecalculateNormals();
            }

            // If no primitive is coloured, the mesh is left without a colour array rather than
            // given an all-white one.
            if (anyColors)
            {
                result.SetColors(colors.ToArray());
            }

            return (result, [.. materials]);
        }

        private static GltfModel.MaterialDef ReadMaterial(SharpGLTF.Schema2.Material? material)
        {
            if (material is null)
            {
                return new GltfModel.MaterialDef("Default", Color.White, ShadingKind.Lit);
            }

            Vector4 linear = material.FindChannel("BaseColor")?.Color ?? Vector4.One;
            // Only red, green and blue are converted for display; alpha is not a light value and
            // passes through unchanged.
            var color = new Color(ToDisplay(linear.X), ToDisplay(linear.Y), ToDisplay(linear.Z), linear.W);
            if (material.Extras?["color"]?.GetValue<string>() is { } hex && HtmlColor.TryParse(hex, out Color display))
            {
                // A readable hex colour replaces the converted one, but the alpha still comes from
                // the base colour. Text that does not parse leaves the converted colour in place.
                color = display.WithAlpha(linear.W);
            }

            // A known name in the extras wins over the material's own unlit flag, which decides
            // only when the name is missing or unknown.
            ShadingKind shading = material.Extras?["shading"]?.GetValue<string>() switch
            {
                "cloth" => ShadingKind.Cloth,
                "highlight" => ShadingKind.Highlight,
                "unlit" => ShadingKind.Unlit,
                "lit-flat" => ShadingKind.LitFlat,
                _ => material.Unlit ? ShadingKind.Unlit : ShadingKind.Lit,
            };
            return new GltfModel.MaterialDef(string.IsNullOrEmpty(material.Name) ? $"Material{material.LogicalIndex}" : material.Name, color, shading);
        }

        /// <summary>
        /// The sRGB curve is straight near black and a power curve above: 0.002 gives about 0.026
        /// and 0.5 gives about 0.735. The constants must match the engine's, as colours are
        /// compared exactly.
        /// </summary>
        private static float ToDisplay(float c) => c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }
}
