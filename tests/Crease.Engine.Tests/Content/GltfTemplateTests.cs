/*
 * Tests how a glTF binary becomes a scene template and then a tree of scene objects. A typical
 * test writes bytes made by TestGlb into a temporary content root, loads them through a Resources
 * that has the glTF loader registered, instantiates the template in a new Scene and inspects the
 * result. FixtureBytes describes the rich model that several tests share, so its numbers and their
 * assertions must change together. xUnit creates the class anew for each test, so no test sees
 * another's files or cached templates. The last test walks the shipped content instead and checks
 * the models found there.
 */
using System.Numerics;
using System.Text.Json;
using Crease.Engine.Content;
using Crease.Engine.Mathematics;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;
using Crease.Engine.Tests.Storage;
using SharpGLTF.Schema2;
using EngineMesh = Crease.Engine.Rendering.Mesh;

namespace Crease.Engine.Tests.Content;

public sealed class GltfTemplateTests : IDisposable
{
    // Linear 0.2140411 is display 0.5: glTF keeps base colours linear, materials hold display colours.
    private const float LinearHalf = 0.21404114f;

    /// <summary>
    /// A unit quad in the XZ plane. Wound 0, 1, 2 and 0, 2, 3 its faces look up: for the first,
    /// (0,0,1) x (1,0,1) = (0,1,0), which is why the tests expect UnitY normals. Assertions on
    /// vertices and hull points also rely on this order.
    /// </summary>
    private static readonly Vector3[] QuadPositions = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)];

    private readonly TempFolder _root = new();
    /// <summary>
    /// Registered without readers for extra keys; the test that needs one builds its own Resources
    /// over the same folder.
    /// </summary>
    private readonly Resources _resources;

    public GltfTemplateTests()
    {
        _resources = new Resources(_root.Path);
        GltfTemplate.Register(_resources);
    }

    public void Dispose() => _root.Dispose();

    [Fact]
    public void A_build_makes_the_node_tree_with_names_poses_tags_layers_and_activity()
    {
        SceneTemplate template = LoadFixture();
        Scene scene = new();

        SceneObject iron = scene.Instantiate(template);

        Assert.Equal("Iron", iron.Name);
        Assert.Equal("Player", iron.Tag);
        // The extras of the root node say layer 9, which is this layer's number.
        Assert.Equal(RenderLayers.HighLight, iron.Layer);
        Assert.Equal(["Body", "Box", "Fx"], Children(iron).Select(o => o.Name));
        Transform body = iron.Transform.Find("Body")!;
        Assert.Equal(new Vector3(1, 2, 3), body.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), body.LocalScale);
        // Compared by angle with a tolerance, because the rotation comes back through floats and
        // need not match bit for bit.
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), body.LocalRotation) < 0.01f);
        // Body has no tag in its extras, so it gets the default one.
        Assert.Equal(SceneObject.Untagged, body.SceneObject.Tag);
        SceneObject fx = iron.Transform.Find("Fx")!.SceneObject;
        Assert.False(fx.ActiveSelf);
        Assert.True(fx.Transform.Find("Spark")!.SceneObject.ActiveSelf);
        // Spark is active itself but hidden by its parent: only Fx carries active false, and the
        // hierarchy answer takes the ancestors into account.
        Assert.False(fx.Transform.Find("Spark")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Sub_meshes_come_from_the_primitives_over_one_vertex_set_with_display_colours_and_exact_vertex_colours()
    {
        SceneTemplate template = LoadFixture();
        Scene scene = new();
        SceneObject iron = scene.Instantiate(template);

        MeshRenderer renderer = iron.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        EngineMesh mesh = renderer.Mesh!;

        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(QuadPositions, mesh.Vertices);
        // Both primitives index the same four vertices, so they become two index lists over one
        // mesh, not two meshes or eight vertices.
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0).ToArray());
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1).ToArray());
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // The -1 must survive: a loader that clamped vertex colours to 0..1 or packed them into
        // bytes would fail here.
        Assert.Equal([-1f, 0.3f, 1f, -1f], mesh.Colors.Select(c => c.a));
        Assert.Equal(["Cloth.Base", "Cloth.Trim"], renderer.Materials.Select(m => m.Name));
        // The file holds (0.21404114, 1, 0, 0.8) in linear light. Red becomes 0.5, while 0 and 1
        // map to themselves and alpha is not converted.
        Color base0 = renderer.Materials[0].Color;
        Assert.Equal(0.5f, base0.r, 4);
        Assert.Equal(1f, base0.g, 4);
        Assert.Equal(0f, base0.b, 4);
        Assert.Equal(0.8f, base0.a, 4);
        // The extras colour #336699 wins over the base colour of one and is taken as a display
        // colour without conversion: 0x33 / 255 = 0.2, 0x66 / 255 = 0.4, 0x99 / 255 = 0.6.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), renderer.Materials[1].Color);
        // The first material names no shading, so Lit is the default; the second asks for cloth in
        // its extras.
        Assert.Equal(ShadingKind.Lit, renderer.Materials[0].Shading);
        Assert.Equal(ShadingKind.Cloth, renderer.Materials[1].Shading);
    }

    [Fact]
    public void Every_build_is_fresh_with_its_own_materials_and_shares_the_read_only_mesh_until_edited()
    {
        SceneTemplate template = LoadFixture();
        Scene scene = new();
        MeshFilter first = scene.Instantiate(template).GetComponentInChildren<MeshFilter>()!;
        MeshFilter second = scene.Instantiate(template).GetComponentInChildren<MeshFilter>()!;
        MeshRenderer firstRenderer = first.SceneObject.GetComponent<MeshRenderer>()!;
        MeshRenderer secondRenderer = second.SceneObject.GetComponent<MeshRenderer>()!;

        Assert.NotSame(first.SceneObject, second.SceneObject);
        Assert.Same(first.SharedMesh, second.SharedMesh);
        Assert.True(first.SharedMesh!.IsReadOnly);
        Assert.NotSame(firstRenderer.Materials[0], secondRenderer.Materials[0]);

        firstRenderer.Materials[0].Color = Color.Black;
        // Reading Mesh on the filter gives it a private, editable copy in place of the shared
        // read-only one. The copy is made once, so a later read returns the same object, and the
        // edit below cannot reach the second build.
        EngineMesh editable = first.Mesh!;
        editable.Vertices[0] = new Vector3(5, 5, 5);
        editable.MarkPositionsChanged(0, 1);

        Assert.NotSame(editable, second.SharedMesh);
        Assert.Same(editable, first.Mesh);
        Assert.False(editable.IsReadOnly);
        Assert.Equal(Vector3.Zero, second.SharedMesh!.Vertices[0]);
        Assert.NotEqual(Color.Black, secondRenderer.Materials[0].Color);
        Assert.Throws<InvalidOperationException>(() => second.SharedMesh.MarkPositionsChanged(0, 1));
        // A third build, made after the edits, shows that the template's own material did not
        // change either.
        Assert.NotEqual(Color.Black, scene.Instantiate(template).GetComponentInChildren<MeshRenderer>()!.Materials[0].Color);
    }

    [Fact]
    public void Colliders_come_from_the_extras_and_fit_the_mesh_when_no_size_is_given()
    {
        Scene scene = new();
        SceneObject iron = scene.Instantiate(LoadFixture());

        MeshCollider hull = iron.Transform.Find("Body")!.SceneObject.GetComponent<MeshCollider>()!;
        Assert.True(hull.IsTrigger);
        Assert.True(hull.Convex);
        Assert.Equal(QuadPositions, hull.Points.ToArray());
        BoxCollider fitted = iron.Transform.Find("Body")!.SceneObject.GetComponent<BoxCollider>()!;
        // This box has no center or size in its extras, so both come from the mesh bounds in local
        // space: corners (0,0,0) and (1,0,1) give centre (0.5,0,0.5) and size (1,0,1). The node's
        // scale of 2 is not baked in.
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), fitted.Center);
        Assert.Equal(new Vector3(1, 0, 1), fitted.Size);

        SceneObject box = iron.Transform.Find("Box")!.SceneObject;
        BoxCollider solid = box.GetComponent<BoxCollider>()!;
        Assert.False(solid.IsTrigger);
        Assert.Equal(new Vector3(0, 1, 0), solid.Center);
        Assert.Equal(new Vector3(1, 2, 3), solid.Size);
        SphereCollider sphere = box.GetComponent<SphereCollider>()!;
        // The sphere's extras leave trigger out, so this pins the default: such a collider is a
        // trigger, and the box above is solid because its extras say false.
        Assert.True(sphere.IsTrigger);
        Assert.Equal(0.25f, sphere.Radius);
        CapsuleCollider capsule = box.GetComponent<CapsuleCollider>()!;
        Assert.Equal(CapsuleDirection.X, capsule.Direction);
        Assert.Equal((0.1f, 0.6f), (capsule.Radius, capsule.Height));
    }

    /// <summary>
    /// The 3 in the expected text proves the order: the reader runs for the root when Body, Box and
    /// Fx are already attached. It is handed the raw JSON value stored under the key it was
    /// registered for.
    /// </summary>
    [Fact]
    public void Other_extras_go_to_their_reader_after_the_subtree_is_built()
    {
        Write("Irons/Iron0.glb", FixtureBytes());
        var seen = new List<string>();
        var resources = new Resources(_root.Path);
        GltfTemplate.Register(resources, new Dictionary<string, Action<SceneObject, JsonElement>>
        {
            ["skin"] = (obj, value) => seen.Add($"{obj.Name}:{value.GetString()}:{obj.Transform.ChildCount}"),
        });

        new Scene().Instantiate(resources.Load<SceneTemplate>("Irons/Iron0")!);

        Assert.Equal(["Iron:Blue:3"], seen);
    }

    [Fact]
    public void Resources_load_a_glb_once_by_path_as_a_scene_template()
    {
        Write("Irons/Iron0.glb", FixtureBytes());

        SceneTemplate? first = _resources.Load<SceneTemplate>("Irons/Iron0");
        GltfTemplate gltf = Assert.IsType<GltfTemplate>(first);

        Assert.Same(first, _resources.Load<SceneTemplate>("Irons/Iron0"));
        // The template takes its name from the file, while the object it builds keeps the name of
        // the root node, Iron.
        Assert.Equal("Iron0", gltf.Name);
        Assert.Equal(_resources.FilePath<SceneTemplate>("Irons/Iron0"), gltf.Source);
        Assert.Single(gltf.Meshes);
    }

    /// <summary>
    /// Instantiate returns one object, so two roots need a common parent. A single root, as in the
    /// fixture, is returned itself with no wrapper around it.
    /// </summary>
    [Fact]
    public void Several_scene_roots_are_gathered_under_one_object_named_after_the_file()
    {
        Write("Props/Pair.glb", TestGlb.Write(new GlbNode("Left"), new GlbNode("Right")));

        SceneObject pair = new Scene().Instantiate(_resources.Load<SceneTemplate>("Props/Pair")!);

        Assert.Equal("Pair", pair.Name);
        Assert.Equal(["Left", "Right"], Children(pair).Select(o => o.Name));
    }

    [Fact]
    public void Missing_normals_are_computed_from_the_triangles()
    {
        GlbMesh quad = new("Quad", QuadPositions, null, null, [new([0, 1, 2, 0, 2, 3])]);
        // Parse takes the bytes and a name directly, so neither a file nor a Resources is
        // involved. The mesh is given no normals and no colours.
        GltfTemplate template = GltfTemplate.Parse(TestGlb.Write(new GlbNode("Q") { Mesh = quad }), "Quad");

        Assert.All(template.Meshes[0].Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.False(template.Meshes[0].HasColors);
    }

    /// <summary>
    /// Pairs the name of a fault, from which the test builds the bytes, with a fragment the error
    /// message must contain. A new row needs its own arm in the switch below, since an unknown name
    /// falls to the default arm and gets the bad tag.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "truncated", "truncated" },
        { "text", "not a glTF binary" },
        { "json", "not a valid glTF binary" },
        { "collider kind", "collider kind \"cylinder\"" },
        { "layer", "layer 40" },
        { "mesh collider without mesh", "mesh collider but no mesh" },
        { "lines", "only triangles" },
        { "shading", "shading \"shiny\"" },
        { "index", "refers to a vertex beyond its 4 vertices" },
        { "tag", "tag that is not a string" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_raises_a_content_error_naming_the_file_and_the_problem(string fault, string reason)
    {
        // The first three faults damage the container itself; the others are files whose content
        // the engine refuses. For "index", the value 4 is one past the end, as four vertices allow
        // only 0 to 3.
        byte[] bytes = fault switch
        {
            "truncated" => FixtureBytes()[..200],
            "text" => "this is not a model"u8.ToArray(),
            "json" => CorruptJson(FixtureBytes()),
            "collider kind" => TestGlb.Write(new GlbNode("A") { Extras = """{"collider":{"kind":"cylinder"}}""" }),
            "layer" => TestGlb.Write(new GlbNode("A") { Extras = """{"layer":40}""" }),
            "mesh collider without mesh" => TestGlb.Write(new GlbNode("A") { Extras = """{"collider":{"kind":"mesh"}}""" }),
            "lines" => TestGlb.Write(new GlbNode("A") { Mesh = new("L", QuadPositions, null, null, [new([0, 1], Mode: PrimitiveType.LINES)]) }),
            "shading" => TestGlb.Write(new GlbNode("A") { Mesh = new("S", QuadPositions, null, null, [new([0, 1, 2], "M", Vector4.One, """{"shading":"shiny"}""")]) }),
            "index" => TestGlb.Write(new GlbNode("A") { Mesh = new("I", QuadPositions, null, null, [new([0, 1, 4])]) }),
            _ => TestGlb.Write(new GlbNode("A") { Extras = """{"tag":7}""" }),
        };
        Write("Maps/Map0.glb", bytes);
        string file = _resources.FilePath<SceneTemplate>("Maps/Map0");

        ContentException e = Assert.Throws<ContentException>(() => _resources.Load<SceneTemplate>("Maps/Map0"));

        Assert.Equal(file, e.FilePath);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("Cannot load " + file + ": ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_shipped_model_loads_builds_and_keeps_its_meshes_sound()
    {
        string content = TestPaths.ContentRoot;
        string[] files = Directory.Exists(content) ? Directory.GetFiles(content, "*.glb", SearchOption.AllDirectories) : [];
        // Without this, a missing or empty content folder would let the loop, and so the test,
        // pass without checking anything.
        Assert.NotEmpty(files);
        var shipped = new Resources(content);
        GltfTemplate.Register(shipped);
        Scene scene = new();

        foreach (string file in files)
        {
            // Turns the file name back into a resource path: on Windows, Maps\Map3.glb becomes
            // Maps/Map3. The folder checks below rely on the forward slash.
            string path = Path.ChangeExtension(Path.GetRelativePath(content, file), null).Replace('\\', '/');
            SceneObject built = scene.Instantiate(shipped.Load<SceneTemplate>(path)!);
            // Inactive objects are included so that a fault in a part that starts hidden is not
            // missed.
            MeshRenderer[] renderers = built.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(renderers);
            foreach (MeshRenderer renderer in renderers)
            {
                EngineMesh mesh = renderer.Mesh!;
                Assert.True(mesh.IsReadOnly, path);
                Assert.InRange(mesh.VertexCount, 3, GltfTemplate.MaxVertices);
                // Materials belong to sub-meshes by index, so the counts must agree.
                Assert.Equal(mesh.SubMeshCount, renderer.Materials.Length);
                Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    Assert.True(mesh.GetTriangles(s).Length > 0, $"{path}: sub-mesh {s} is empty");
                }
            }

            Assert.All(built.GetComponentsInChildren<MeshCollider>(includeInactive: true), c => Assert.False(c.Points.IsEmpty, path));
            // In these two folders the cloth mesh must sit on the root object itself, because
            // GetComponent does not search the children.
            if (path.StartsWith("Maps/", StringComparison.Ordinal) || path.StartsWith("Authored/", StringComparison.Ordinal))
            {
                AssertClothFacesUp(path, built.GetComponent<MeshFilter>()!.SharedMesh!);
            }

            if (path.StartsWith("Irons/", StringComparison.Ordinal))
            {
                Assert.Equal("Player", built.Tag);
                Assert.All(renderers, r => Assert.True(SignedVolume(r.Mesh!) > 0f, $"{path}: {r.SceneObject.Name} is inside out"));
            }
        }
    }

    // Positive for a closed mesh whose faces point outwards by the engine's winding rule.
    private static float SignedVolume(EngineMesh mesh)
    {
        // Each triangle spans a tetrahedron with the origin, of signed volume a . (b x c) / 6. For
        // (1,0,0), (0,1,0), (0,0,1) that is 1/6, and swapping two corners gives -1/6. Over a
        // closed mesh the parts outside the body cancel; for an open one the sum would depend on
        // where the origin lies.
        Vector3[] p = mesh.Vertices;
        float volume = 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                volume += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]]));
            }
        }

        return volume / 6f;
    }

    // The cloth lies on the table and is seen from above: every triangle's front face must look up, or the
    // builder and the loader disagree about the frame.
    private static void AssertClothFacesUp(string path, EngineMesh cloth)
    {
        Vector3[] p = cloth.Vertices;
        for (int s = 0; s < cloth.SubMeshCount; s++)
        {
            ReadOnlySpan<int> t = cloth.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                // The Y part of the face normal, from two edges that leave the first corner; for
                // the quad's triangle 0, 1, 2 it is 1. An upright or zero-area triangle gives 0
                // and fails as well.
                float up = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]).Y;
                Assert.True(up > 0f, $"{path}: sub-mesh {s} triangle {i / 3} faces down");
            }
        }
    }

    /// <summary>
    /// Builds the shared model: Iron with the children Body, Box and Fx, and Spark below Fx. The
    /// key "title" has no reader and must be passed over without an error, as must "skin" where no
    /// reader is registered.
    /// </summary>
    private static byte[] FixtureBytes()
    {
        Vector4[] colors = [new(1, 0, 0, -1), new(0, 1, 0, 0.3f), new(0, 0, 1, 1), new(1, 1, 1, -1)];
        GlbMesh cloth = new(
            "Cloth",
            QuadPositions,
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            colors,
            [new([0, 1, 2], "Cloth.Base", new Vector4(LinearHalf, 1, 0, 0.8f)), new([0, 2, 3], "Cloth.Trim", Vector4.One, """{"shading":"cloth","color":"#336699"}""")]);
        return TestGlb.Write(new GlbNode("Iron")
        {
            Extras = """{"tag":"Player","layer":9,"skin":"Blue"}""",
            Children =
            [
                new GlbNode("Body")
                {
                    Translation = new Vector3(1, 2, 3),
                    Rotation = Rotations.Euler(0, 90, 0),
                    Scale = new Vector3(2, 2, 2),
                    Mesh = cloth,
                    Extras = """{"collider":[{"kind":"mesh","convex":true,"trigger":true},{"kind":"box"}],"title":"ignored"}""",
                },
                new GlbNode("Box")
                {
                    Extras = """{"collider":[{"kind":"box","center":[0,1,0],"size":[1,2,3],"trigger":false},{"kind":"sphere","radius":0.25},{"kind":"capsule","radius":0.1,"height":0.6,"axis":"x"}]}""",
                },
                new GlbNode("Fx") { Extras = """{"active":false}""", Children = [new GlbNode("Spark")] },
            ],
        });
    }

    // Breaks the JSON chunk, which starts after the 12-byte header and the 8-byte chunk header.
    private static byte[] CorruptJson(byte[] glb)
    {
        byte[] copy = (byte[])glb.Clone();
        // The JSON text starts at offset 20, so this spoils its second byte. Header and chunk
        // lengths stay correct, which leaves the JSON parser to find the fault.
        copy[21] = (byte)'#';
        return copy;
    }

    /// <summary>
    /// Gives direct children only, in sibling order.
    /// </summary>
    private static IEnumerable<SceneObject> Children(SceneObject obj)
    {
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            yield return obj.Transform.GetChild(i).SceneObject;
        }
    }

    /// <summary>
    /// Loads through _resources, so the extras key "skin" goes unread here.
    /// </summary>
    private SceneTemplate LoadFixture()
    {
        Write("Irons/Iron0.glb", FixtureBytes());
        return _resources.Load<SceneTemplate>("Irons/Iron0")!;
    }

    /// <summary>
    /// Takes a path with its extension, relative to the content root, whereas Load takes it
    /// without. The folder is made first because WriteAllBytes does not create one.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        string path = _root[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
