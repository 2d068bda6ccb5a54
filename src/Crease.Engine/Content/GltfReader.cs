/*
 * Turns the bytes of a .glb into a GltfModel in one pass, starting from the nodes of one scene.
 * ReadNode walks the tree depth first and reads a mesh when a node first refers to it; ReadMesh
 * then merges the mesh's primitives into one vertex array and reads a material for each primitive.
 * Node and mesh numbers in the result are positions in lists that grow during the walk, not the
 * file's own numbers, and those lists, the mesh lookup and the placed flags are shared by the
 * whole recursion. Extras are read after the node's mesh, because colliders take their default
 * dimensions from it. Bad input ends the read with a ContentException, so no partly filled model
 * is returned.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Crease.Engine.Mathematics;
using Crease.Engine.Physics;
using Crease.Engine.Rendering;
using EngineMesh = Crease.Engine.Rendering.Mesh;

namespace Crease.Engine.Content;

/// <summary>
/// Reads a binary glTF into a <see cref="GltfModel"/>, checking everything a build relies on, so that a broken
/// file fails at load with its name and the problem instead of at some later frame.
/// </summary>
/// <remarks>
/// Numbers are taken as they are written: the content builder writes the engine's own frame (+x right, +y up,
/// +z forward, triangles wound so that <c>cross(b − a, c − a)</c> points out of the front face), so positions,
/// rotations, normals and winding need no conversion. A file from another tool, written in glTF's right-handed
/// convention, therefore appears mirrored front to back (its faces still face outwards).
/// The file's JSON and buffer are read directly (<see cref="GlbFile"/>): what the engine uses is checked here
/// (indices in range, finite positions, a node tree without loops), not every rule of the format.
/// </remarks>
internal static class GltfReader
{
    /// <summary>The deepest node tree read; deeper ones are refused rather than recursed into.</summary>
    public const int MaxNodeDepth = 256;

    /// <summary>
    /// Opening the container happens inside the try as well, so a JSON error there and a wrong
    /// value kind found later in the walk both surface as a ContentException carrying the source
    /// name, with the first exception kept as its cause.
    /// </summary>
    public static GltfModel Read(ReadOnlySpan<byte> bytes, string source)
    {
        try
        {
            return Read(GlbFile.Open(bytes, source), source);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException or OverflowException or InvalidCastException)
        {
            // A value of the wrong JSON kind where the reader expects another, and the like.
            throw new ContentException(source, "not a valid glTF binary: " + e.Message, e);
        }
    }

    /// <summary>
    /// Nodes outside the chosen scene, and meshes that no visited node uses, are not read and so
    /// are not checked either.
    /// </summary>
    private static GltfModel Read(GlbFile file, string source)
    {
        JsonArray nodesJson = file.Array("nodes");
        JsonObject scene = SceneOf(file, source);
        var nodes = new List<GltfModel.Node?>();
        var meshIndex = new Dictionary<int, int>();
        var meshes = new List<GltfModel.MeshPart>();
        var roots = new List<int>();
        // Indexed by the file's node numbers and shared across the roots, so a node listed both as
        // a root and as some other node's child is caught too.
        var placed = new bool[nodesJson.Count];
        foreach (int node in GlbFile.Indices(scene["nodes"], nodesJson.Count, "scene's node", source))
        {
            roots.Add(ReadNode(file, nodesJson, node, 0, placed, source, nodes, meshIndex, meshes));
        }

        if (roots.Count == 0)
        {
            throw new ContentException(source, "its scene holds no nodes");
        }

        // The null-forgiving select holds because ReadNode fills the slot it reserved before it
        // returns, and otherwise throws.
        return new GltfModel([.. nodes.Select(n => n!)], [.. roots], [.. meshes]);
    }

    // The default scene, else the first.
    private static JsonObject SceneOf(GlbFile file, string source)
    {
        JsonArray scenes = file.Array("scenes");
        int index = file.Root["scene"] is { } chosen ? GlbFile.Index(chosen, scenes.Count, "default scene", source) : 0;
        // With no "scene" entry the index is 0 by default, so an empty list has to be refused
        // before it is indexed.
        if (scenes.Count == 0)
        {
            throw new ContentException(source, "it holds no scene");
        }

        return GlbFile.Object(scenes[index], "scene " + index, source);
    }

    /// <summary>
    /// Reads one node and its subtree, and returns its position in the nodes list. Positions follow
    /// the order of visiting, parent before children: if the scene's root is file node 5 with the
    /// child 2, node 5 becomes 0 and node 2 becomes 1. The roots and children lists of the model
    /// hold these new positions.
    /// </summary>
    private static int ReadNode(
        GlbFile file,
        JsonArray nodesJson,
        int logical,
        int depth,
        bool[] placed,
        string source,
        List<GltfModel.Node?> nodes,
        Dictionary<int, int> meshIndex,
        List<GltfModel.MeshPart> meshes)
    {
        JsonObject node = GlbFile.Object(nodesJson[logical], "node " + logical, source);
        string name = GlbFile.Name(node) ?? $"Node{logical}";

        // Each node has one place in the tree: a node met again is nested in itself or has two parents.
        if (placed[logical])
        {
            throw new ContentException(source, $"node '{name}' appears twice in the node tree (nested in itself or under two parents)");
        }

        // A root has depth 0, so depths 0 to 255 are read and a chain of 257 nodes is refused. The
        // check bounds the recursion, which uses one stack frame per level.
        if (depth >= MaxNodeDepth)
        {
            throw new ContentException(source, $"node '{name}' is nested more than {MaxNodeDepth} deep");
        }

        // Marked before the children are visited: a node that is its own descendant is then met as
        // already placed, where marking it afterwards would let the recursion run on to the depth
        // limit.
        placed[logical] = true;
        int index = nodes.Count;
        // The empty slot fixes this node's index before its children add theirs. The record itself
        // needs the finished child list, so it is stored at the end.
        nodes.Add(null);
        (Vector3 scale, Quaternion rotation, Vector3 translation, bool decomposed) = Transform(node, name, source);
        if (!decomposed || !IsFinite(translation) || !IsFinite(scale) || !float.IsFinite(rotation.W))
        {
            throw new ContentException(source, $"node '{name}' has a transform that is not a translation, rotation and scale");
        }

        // -1 stands for a node without a mesh. When the lookup below misses, it sets the variable
        // to 0, but the next statement overwrites that.
        int mesh = -1;
        if (node["mesh"] is { } meshRef)
        {
            JsonArray meshesJson = file.Array("meshes");
            int logicalMesh = GlbFile.Index(meshRef, meshesJson.Count, $"node '{name}' mesh", source);
            // Nodes that refer to the same mesh share one entry: the first one reads it, later
            // ones get the stored index, so geometry is neither read nor held twice.
            if (!meshIndex.TryGetValue(logicalMesh, out mesh))
            {
                mesh = meshes.Count;
                meshes.Add(ReadMesh(file, GlbFile.Object(meshesJson[logicalMesh], "mesh " + logicalMesh, source), logicalMesh, source));
                meshIndex.Add(logicalMesh, mesh);
            }
        }

        // Comes after the mesh, since a collider without dimensions is fitted to the mesh bounds
        // and a mesh collider is refused when there is no mesh.
        Extras extras = ReadExtras(node["extras"], name, source, mesh >= 0 ? meshes[mesh].Mesh : null);
        var children = new List<int>();
        foreach (int child in GlbFile.Indices(node["children"], nodesJson.Count, $"node '{name}' child", source))
        {
            children.Add(ReadNode(file, nodesJson, child, depth + 1, placed, source, nodes, meshIndex, meshes));
        }

        nodes[index] = new GltfModel.Node(
            name,
            translation,
            Quaternion.Normalize(rotation),
            scale,
            mesh,
            extras.Tag,
            extras.Layer,
            extras.Active,
            extras.Colliders,
            extras.Others,
            [.. children]);
        return index;
    }

    // A matrix other than the identity holds the transform; otherwise translation, rotation and scale do.
    private static (Vector3 Scale, Quaternion Rotation, Vector3 Translation, bool Decomposed) Transform(JsonObject node, string name, string source)
    {
        string where = $"node '{name}'";
        if (node["matrix"] is { } matrixJson)
        {
            float[] m = GlbFile.Floats(matrixJson, 16, where + " matrix", source);
            // The sixteen numbers go in unchanged and need no transposing: glTF stores columns for
            // column vectors, Matrix4x4 stores rows for row vectors, and the two layouts coincide.
            // The translation, for example, is m[12] to m[14] in both.
            var matrix = new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
            // An identity matrix falls through, so a file that writes one beside a separate
            // translation, rotation or scale still has those applied.
            if (!matrix.IsIdentity)
            {
                // Decompose reports false for a matrix it cannot split, such as a sheared one. The
                // flag goes back to ReadNode, which names the node in the error.
                bool decomposed = Matrix4x4.Decompose(matrix, out Vector3 s, out Quaternion r, out Vector3 t);
                return (s, r, t, decomposed);
            }
        }

        Vector3 scale = node["scale"] is { } sj ? ToVector3(GlbFile.Floats(sj, 3, where + " scale", source)) : Vector3.One;
        Quaternion rotation = Quaternion.Identity;
        if (node["rotation"] is { } rj)
        {
            float[] q = GlbFile.Floats(rj, 4, where + " rotation", source);
            // glTF writes x, y, z, w, the same order as this constructor.
            rotation = new Quaternion(q[0], q[1], q[2], q[3]);
        }

        Vector3 translation = node["translation"] is { } tj ? ToVector3(GlbFile.Floats(tj, 3, where + " translation", source)) : Vector3.Zero;
        return (scale, rotation, translation, true);
    }

    private static Vector3 ToVector3(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// Builds one engine mesh from a glTF mesh, with one submesh per primitive. The first loop
    /// collects vertex sets, triangle lists and materials; the vertex sets are then copied one
    /// after another into single arrays. For example, two primitives on a set of 24 vertices and a
    /// third on a set of 8 give 32 vertices, with the sets starting at 0 and 24.
    /// </summary>
    private static GltfModel.MeshPart ReadMesh(GlbFile file, JsonObject mesh, int logical, string source)
    {
        string name = GlbFile.Name(mesh) ?? $"Mesh{logical}";
        JsonArray primitives = mesh["primitives"] as JsonArray ?? throw new ContentException(source, $"mesh '{name}' has no primitives");

        // Primitives that share one POSITION accessor share one vertex set (the builder's layout); others get their own.
        var vertexSets = new Dictionary<int, (int First, int Count)>();
        var parts = new List<VertexPart>();
        int vertexTotal = 0;
        var subMeshes = new List<int[]>();
        var materials = new List<GltfModel.MaterialDef>();
        for (int p = 0; p < primitives.Count; p++)
        {
            string where = $"mesh '{name}' primitive {p}";
            JsonObject primitive = GlbFile.Object(primitives[p], where, source);
            int mode = primitive["mode"] is { } modeJson ? GlbFile.Integer(modeJson, where + " mode", source) : Triangles;
            if (mode is not (Triangles or TriangleStrip or TriangleFan))
            {
                throw new ContentException(source, $"{where} draws {ModeName(mode)}; only triangles are supported");
            }

            JsonObject attributes = primitive["attributes"] as JsonObject ?? throw new ContentException(source, $"{where} has no POSITION attribute");
            int position = attributes["POSITION"] is { } pj
                ? GlbFile.Index(pj, file.Array("accessors").Count, where + " POSITION", source)
                : throw new ContentException(source, $"{where} has no POSITION attribute");
            if (!vertexSets.TryGetValue(position, out (int First, int Count) set))
            {
                var part = new VertexPart { Positions = file.ReadVector3(position, where + " POSITION") };
                set = (vertexTotal, part.Positions.Length);
                // Tested before the set is added, so the total stays within the limit throughout
                // the loop.
                if (vertexTotal + set.Count > GltfTemplate.MaxVertices)
                {
                    throw new ContentException(source, $"mesh '{name}' has more than {GltfTemplate.MaxVertices:N0} vertices, more than one mesh may have");
                }

                foreach (Vector3 v in part.Positions)
                {
                    if (!IsFinite(v))
                    {
                        throw new ContentException(source, $"{where} has a position that is not a finite number");
                    }
                }

                if (attributes["NORMAL"] is { } nj)
                {
                    int normal = GlbFile.Index(nj, file.Array("accessors").Count, where + " NORMAL", source);
                    // Normals whose count differs from the positions cannot be matched to
                    // vertices. They are passed over without an error, and the set then counts as
                    // having none; colours below are treated the same way.
                    if (file.Count(normal, where + " NORMAL") == set.Count)
                    {
                        part.Normals = file.ReadVector3(normal, where + " NORMAL");
                    }
                }

                if (attributes["COLOR_0"] is { } cj)
                {
                    int color = GlbFile.Index(cj, file.Array("accessors").Count, where + " COLOR_0", source);
                    if (file.Count(color, where + " COLOR_0") == set.Count)
                    {
                        part.Colors = file.ReadColors(color, where + " COLOR_0");
                    }
                }

                vertexSets.Add(position, set);
                parts.Add(part);
                vertexTotal += set.Count;
            }

            int[] indices = TriangleList(file, primitive, mode, set.Count, where, source);
            for (int i = 0; i < indices.Length; i++)
            {
                // TriangleList returns indices relative to the primitive's own set, checked
                // against that set's size, so the shift must follow it. In a set that starts at
                // 24, the triangle 0, 1, 2 becomes 24, 25, 26. The array is newly made by that
                // call, so changing it in place touches nothing else.
                indices[i] += set.First;
            }

            // Submeshes and materials grow together, so entry n of one belongs to entry n of the
            // other. A primitive whose triangles were all dropped still adds its empty list, which
            // keeps the two in step.
            subMeshes.Add(indices);
            JsonArray? materialsJson = primitive["material"] is null ? null : file.Array("materials");
            materials.Add(materialsJson is null
                ? new GltfModel.MaterialDef("Default", Color.White, ShadingKind.Lit)
                : ReadMaterial(materialsJson, GlbFile.Index(primitive["material"]!, materialsJson.Count, where + " material", source), source));
        }

        if (subMeshes.Count == 0)
        {
            throw new ContentException(source, $"mesh '{name}' has no primitives");
        }

        var positions = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var colors = new Color[vertexTotal];
        // Missing normals and missing colours are handled differently. One set without normals
        // makes the whole mesh recalculate them, while a set without colours is filled with white,
        // which lets the others keep theirs. With no colours at all, none are set on the mesh.
        bool anyNormals = false, allNormals = true, anyColors = false;
        int at = 0;
        // Copies in the order the sets were added, so each lands at the First that its triangle
        // indices were shifted by. Reordering the parts would break those indices.
        foreach (VertexPart part in parts)
        {
            int count = part.Positions.Length;
            part.Positions.CopyTo(positions, at);
            if (part.Normals is { } n)
            {
                anyNormals = true;
                n.CopyTo(normals, at);
            }
            else
            {
                allNormals = false;
            }

            if (part.Colors is { } c)
            {
                anyColors = true;
                c.CopyTo(colors, at);
            }
            else
            {
                colors.AsSpan(at, count).Fill(Color.White);
            }

            at += count;
        }

        var result = new EngineMesh(name);
        // Order matters from here: positions and triangles are in place before normals are
        // recalculated, and the mesh is made read-only after the last setter, since all nodes that
        // use it share this one object.
        result.SetVertices(positions);
        result.SubMeshCount = subMeshes.Count;
        for (int s = 0; s < subMeshes.Count; s++)
        {
            result.SetTriangles(s, subMeshes[s]);
        }

        if (anyNormals && allNormals)
        {
            result.SetNormals(normals);
        }
        else
        {
            result.RecalculateNormals();
        }

        if (anyColors)
        {
            result.SetColors(colors);
        }

        result.MakeReadOnly();
        return new GltfModel.MeshPart(result, [.. materials]);
    }

    /// <summary>
    /// These are the mode numbers of the glTF format. A primitive that states no mode counts as 4,
    /// a plain triangle list.
    /// </summary>
    private const int Triangles = 4;
    private const int TriangleStrip = 5;
    private const int TriangleFan = 6;

    private static string ModeName(int mode) => mode switch
    {
        0 => "POINTS",
        1 => "LINES",
        2 => "LINE_LOOP",
        3 => "LINE_STRIP",
        _ => "mode " + mode,
    };

    // The primitive's triangles as a list of vertex indices, each checked against the vertex set.
    private static int[] TriangleList(GlbFile file, JsonObject primitive, int mode, int vertexCount, string where, string source)
    {
        // Without an index accessor the vertices are drawn in stored order, so 0, 1, 2 and so on
        // stand in for the indices.
        int[] order = primitive["indices"] is { } ij
            ? file.ReadIndices(GlbFile.Index(ij, file.Array("accessors").Count, where + " indices", source), where + " indices")
            : Sequence(vertexCount);
        foreach (int i in order)
        {
            // As an unsigned number a negative index becomes very large, so one comparison catches
            // both ends: -1 turns into 4294967295.
            if ((uint)i >= (uint)vertexCount)
            {
                throw new ContentException(source, $"{where} refers to a vertex beyond its {vertexCount} vertices");
            }
        }

        // A list uses three indices per triangle and ignores a remainder, so 7 indices give 2
        // triangles. Strips and fans add one triangle per index after the second, so 5 give 3; the
        // Max keeps fewer than two from yielding a negative count. A strip 0, 1, 2, 3 comes out as
        // (0, 1, 2) and (2, 1, 3).
        int count = mode == Triangles ? order.Length / 3 : Math.Max(order.Length - 2, 0);
        var list = new List<int>(count * 3);
        for (int t = 0; t < count; t++)
        {
            // A strip's every other triangle is turned round, so that all keep the first one's winding.
            (int a, int b, int c) = mode switch
            {
                Triangles => (order[t * 3], order[(t * 3) + 1], order[(t * 3) + 2]),
                TriangleFan => (order[0], order[t + 1], order[t + 2]),
                _ => t % 2 == 0 ? (order[t], order[t + 1], order[t + 2]) : (order[t + 1], order[t], order[t + 2]),
            };

            // Degenerate triangles (two corners the same vertex) cover nothing and are left out.
            if (a != b && b != c && a != c)
            {
                list.Add(a);
                list.Add(b);
                list.Add(c);
            }
        }

        return [.. list];
    }

    private static int[] Sequence(int count)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
        }

        return order;
    }

    /// <summary>
    /// The vertices of one POSITION accessor, held until all sets are known and the merged arrays
    /// can be sized. Null normals or colours mean that the attribute was absent or did not match
    /// the number of positions.
    /// </summary>
    private sealed class VertexPart
    {
        public required Vector3[] Positions { get; init; }

        public Vector3[]? Normals { get; set; }

        public Color[]? Colors { get; set; }
    }

    /// <summary>
    /// The colour and the shading each have a source in standard glTF and one in the extras, and
    /// the extras win where they are present.
    /// </summary>
    private static GltfModel.MaterialDef ReadMaterial(JsonArray materials, int logical, string source)
    {
        JsonObject material = GlbFile.Object(materials[logical], "material " + logical, source);
        string name = GlbFile.Name(material) ?? $"Material{logical}";
        Vector4 linear = Vector4.One;
        if (material["pbrMetallicRoughness"] is JsonObject pbr && pbr["baseColorFactor"] is { } factor)
        {
            float[] f = GlbFile.Floats(factor, 4, $"material '{name}' base colour", source);
            linear = new Vector4(f[0], f[1], f[2], f[3]);
        }

        // Alpha is a coverage value, not a light intensity, so it is passed on unconverted. A
        // linear channel of 0.5 becomes about 0.735.
        var color = new Color(ToDisplay(linear.X), ToDisplay(linear.Y), ToDisplay(linear.Z), linear.W);
        JsonObject? extras = material["extras"] as JsonObject;

        // The builder also writes the display colour itself, exact where the conversion would round.
        if (extras?["color"] is { } hex && hex.GetValueKind() == JsonValueKind.String && HtmlColor.TryParse(hex.GetValue<string>(), out Color display))
        {
            // Alpha still comes from the base colour factor, whatever the hex text says. Text that
            // does not parse raises no error; the converted colour is kept.
            color = display.WithAlpha(linear.W);
        }

        bool unlit = material["extensions"] is JsonObject extensions && extensions.ContainsKey("KHR_materials_unlit");
        ShadingKind shading = unlit ? ShadingKind.Unlit : ShadingKind.Lit;
        if (extras?["shading"] is { } node)
        {
            // A shading that is not a string becomes null here and so ends in the same error as an
            // unknown word. Case does not matter in the words.
            string? text = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : null;
            shading = text?.ToLowerInvariant() switch
            {
                "lit" => ShadingKind.Lit,
                "cloth" => ShadingKind.Cloth,
                "highlight" => ShadingKind.Highlight,
                "unlit" => ShadingKind.Unlit,
                "lit-flat" => ShadingKind.LitFlat,
                _ => throw new ContentException(source, $"material '{name}' has the shading {node.ToJsonString()}; expected \"lit\", \"cloth\", \"highlight\", \"unlit\" or \"lit-flat\""),
            };
        }

        return new GltfModel.MaterialDef(name, color, shading);
    }

    // glTF stores base colours linear; materials hold the display (sRGB) colour that game code compares and sets.
    private static float ToDisplay(float c) => c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;

    /// <summary>
    /// Sorts a node's extras into the keys the engine knows and the rest. Extras that are missing
    /// or not a JSON object give the defaults: no tag, no layer, active, no colliders. Known keys
    /// are matched exactly, so "Tag" lands among the others.
    /// </summary>
    private static Extras ReadExtras(JsonNode? extras, string name, string source, EngineMesh? mesh)
    {
        var result = new Extras();
        if (extras is not JsonObject obj)
        {
            return result;
        }

        string where = $"node '{name}'";
        foreach ((string key, JsonNode? value) in obj)
        {
            switch (key)
            {
                case "tag":
                    result.Tag = String(value, where, key, source);
                    break;
                case "layer":
                    int layer = Integer(value, where, key, source);
                    if (layer is < 0 or >= RenderLayers.Count)
                    {
                        throw new ContentException(source, $"{where} has the layer {layer}; layers are 0 to {RenderLayers.Count - 1}");
                    }

                    result.Layer = layer;
                    break;
                case "active":
                    result.Active = Boolean(value, where, key, source);
                    break;
                case "collider":
                    // Accepts a single collider object or an array of them; an empty array adds
                    // none.
                    if (value is JsonArray list)
                    {
                        foreach (JsonNode? item in list)
                        {
                            result.Colliders.Add(ReadCollider(item, where, source, mesh));
                        }
                    }
                    else
                    {
                        result.Colliders.Add(ReadCollider(value, where, source, mesh));
                    }

                    break;
                default:
                    // Goes through text to turn the mutable JsonNode into a JsonElement. The clone
                    // is needed because the document is disposed at the end of the block, and an
                    // element still tied to it could not be read afterwards. A JSON null arrives
                    // as a null reference and is kept as a null element.
                    using (JsonDocument doc = JsonDocument.Parse(value?.ToJsonString() ?? "null"))
                    {
                        result.Others.Add(new KeyValuePair<string, JsonElement>(key, doc.RootElement.Clone()));
                    }

                    break;
            }
        }

        return result;
    }

    /// <summary>
    /// Works out the full set of dimensions whatever the kind, so a ColliderDef also carries values
    /// its shape may have no use for. The mesh is null when the node has none; sizes then default
    /// to one along each axis.
    /// </summary>
    private static GltfModel.ColliderDef ReadCollider(JsonNode? value, string where, string source, EngineMesh? mesh)
    {
        if (value is not JsonObject obj)
        {
            throw new ContentException(source, $"{where} has a collider that is not a JSON object");
        }

        string kindText = obj["kind"] is { } k ? String(k, where, "collider kind", source) : throw new ContentException(source, $"{where} has a collider without a \"kind\"");
        GltfModel.ColliderKind kind = kindText switch
        {
            "mesh" => GltfModel.ColliderKind.Mesh,
            "box" => GltfModel.ColliderKind.Box,
            "sphere" => GltfModel.ColliderKind.Sphere,
            "capsule" => GltfModel.ColliderKind.Capsule,
            _ => throw new ContentException(source, $"{where} has the collider kind \"{kindText}\"; expected \"mesh\", \"box\", \"sphere\" or \"capsule\""),
        };
        if (kind == GltfModel.ColliderKind.Mesh && mesh is null)
        {
            throw new ContentException(source, $"{where} has a mesh collider but no mesh");
        }

        // Without dimensions a shape fits the node's mesh, as an editor fits a new collider.
        Bounds fit = mesh?.Bounds ?? new Bounds(Vector3.Zero, Vector3.One);
        Vector3 fitSize = mesh is null ? Vector3.One : fit.Size;
        bool trigger = obj["trigger"] is { } t ? Boolean(t, where, "collider trigger", source) : true;
        bool convex = obj["convex"] is { } cv ? Boolean(cv, where, "collider convex", source) : true;
        Vector3 center = obj["center"] is { } c ? Vector(c, where, "collider center", source) : fit.Center;
        Vector3 size = obj["size"] is { } s ? Vector(s, where, "collider size", source) : fitSize;
        // When both keys are given, "axis" takes precedence over "direction".
        CapsuleDirection direction = (obj["axis"] ?? obj["direction"]) is { } d ? Direction(d, where, source) : CapsuleDirection.Y;
        // Component and Other take this number as 0 for X, 1 for Y and 2 for Z, so the enum's
        // values must keep that order.
        int axis = (int)direction;
        // A sphere takes half the longest side, a capsule half the longer of the two sides across
        // its axis. For a mesh of size (2, 6, 4), that is a radius of 3 for a sphere and 2 for a
        // capsule along Y, whose default height is 6.
        float defaultRadius = kind == GltfModel.ColliderKind.Sphere
            ? MathF.Max(fitSize.X, MathF.Max(fitSize.Y, fitSize.Z)) * 0.5f
            : MathF.Max(Other(fitSize, axis, 1), Other(fitSize, axis, 2)) * 0.5f;
        float radius = obj["radius"] is { } r ? Number(r, where, "collider radius", source) : defaultRadius;
        float height = obj["height"] is { } h ? Number(h, where, "collider height", source) : Component(fitSize, axis);
        // Zero is allowed. The test covers all the dimensions, so a sphere with a negative "size"
        // is refused too.
        if (size.X < 0f || size.Y < 0f || size.Z < 0f || radius < 0f || height < 0f)
        {
            throw new ContentException(source, $"{where} has a collider with a negative size");
        }

        return new GltfModel.ColliderDef(kind, trigger, convex, center, size, radius, height, direction);
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Steps round the axes from the given one: from Y (1), a step of 1 gives Z and a step of 2
    /// wraps to X. Steps 1 and 2 together are thus the two axes across it.
    /// </summary>
    private static float Other(Vector3 v, int axis, int step) => Component(v, (axis + step) % 3);

    /// <summary>
    /// Takes a number or a letter in either case. A value of any other kind reaches String, which
    /// throws.
    /// </summary>
    private static CapsuleDirection Direction(JsonNode value, string where, string source)
    {
        if (value.GetValueKind() == JsonValueKind.Number)
        {
            return Integer(value, where, "collider direction", source) switch
            {
                0 => CapsuleDirection.X,
                1 => CapsuleDirection.Y,
                2 => CapsuleDirection.Z,
                _ => throw new ContentException(source, $"{where} has the collider direction {value.ToJsonString()}; expected 0, 1 or 2 (\"x\", \"y\" or \"z\")"),
            };
        }

        return String(value, where, "collider direction", source).ToLowerInvariant() switch
        {
            "x" => CapsuleDirection.X,
            "y" => CapsuleDirection.Y,
            "z" => CapsuleDirection.Z,
            _ => throw new ContentException(source, $"{where} has the collider direction {value.ToJsonString()}; expected \"x\", \"y\" or \"z\""),
        };
    }

    private static string String(JsonNode? value, string where, string what, string source) =>
        value is not null && value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : throw new ContentException(source, $"{where} has a {what} that is not a string: {value?.ToJsonString() ?? "null"}");

    /// <summary>
    /// Strict by design of the switch: 0, 1 and the string "true" all end in the error, as does
    /// null.
    /// </summary>
    private static bool Boolean(JsonNode? value, string where, string what, string source) =>
        value?.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException(source, $"{where} has a {what} that is not true or false: {value?.ToJsonString() ?? "null"}"),
        };

    /// <summary>
    /// Range is tested as a double, before the cast. A value such as 1e39 would otherwise turn into
    /// infinity as a float and reach the collider sizes.
    /// </summary>
    private static float Number(JsonNode? value, string where, string what, string source)
    {
        if (value is not null && value.GetValueKind() == JsonValueKind.Number)
        {
            double d = value.GetValue<double>();
            if (double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
            {
                return (float)d;
            }
        }

        throw new ContentException(source, $"{where} has a {what} that is not a number: {value?.ToJsonString() ?? "null"}");
    }

    /// <summary>
    /// Judges the value and not its spelling, so 2.0 passes as 2 while 2.5 is refused. Number has
    /// already thrown on null, which is why the message can use value without a check.
    /// </summary>
    private static int Integer(JsonNode? value, string where, string what, string source)
    {
        float f = Number(value, where, what, source);
        if (f != MathF.Floor(f) || f < int.MinValue || f > int.MaxValue)
        {
            throw new ContentException(source, $"{where} has a {what} that is not a whole number: {value!.ToJsonString()}");
        }

        return (int)f;
    }

    private static Vector3 Vector(JsonNode value, string where, string what, string source)
    {
        if (value is JsonArray { Count: 3 } a)
        {
            return new Vector3(Number(a[0], where, what, source), Number(a[1], where, what, source), Number(a[2], where, what, source));
        }

        throw new ContentException(source, $"{where} has a {what} that is not [x, y, z]: {value.ToJsonString()}");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Collects one node's extras while they are read. A new instance is made per node, so its
    /// lists can be handed to the node record without copying.
    /// </summary>
    private sealed class Extras
    {
        public string? Tag { get; set; }

        /// <summary>
        /// Null means that the file gave no layer, which stays distinct from an explicit layer 0.
        /// </summary>
        public int? Layer { get; set; }

        public bool Active { get; set; } = true;

        public List<GltfModel.ColliderDef> Colliders { get; } = [];

        public List<KeyValuePair<string, JsonElement>> Others { get; } = [];
    }
}
