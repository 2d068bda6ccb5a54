/*
 * Turns a scene tree into the bytes of a GLB file. Write first collects the distinct meshes and
 * adds up their sizes, then allocates one byte array that the accessor helpers fill front to back
 * through a shared offset. Only when every mesh is built does Fill walk the tree recursively and
 * attach meshes to nodes. The sizing pass and the helpers must agree on index width and padding,
 * or the offset runs past the array or leaves unused bytes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Crease.ContentBuilder.Scene;

/// <summary>Writes a template tree as a binary glTF: one buffer, accessors laid out by hand, one primitive per sub-mesh.</summary>
internal static class GlbWriter
{
    public static byte[] Write(SceneNode root)
    {
        ModelRoot model = ModelRoot.CreateModel();
        var meshes = new List<MeshData>();
        foreach (SceneNode n in root.Flatten())
        {
            // A mesh used by several nodes is stored once, and those nodes later point to the same
            // glTF mesh.
            if (n.Mesh is not null && !meshes.Contains(n.Mesh))
            {
                meshes.Add(n.Mesh);
            }
        }

        int size = 0;
        foreach (MeshData m in meshes)
        {
            // 24 bytes per vertex: 12 for the position and 12 for the normal, so Normals must be
            // as long as Positions.
            size += m.Positions.Length * 24;
            foreach (PrimitiveData p in m.Primitives)
            {
                size += Align4(p.Indices.Length * IndexSize(m));
            }
        }

        // The minimum of 4 keeps the array non-empty when the tree has no meshes.
        var bytes = new byte[Math.Max(4, size)];
        int offset = 0;
        var materials = new Dictionary<MaterialDef, Material>();
        var built = new Dictionary<MeshData, Mesh>();
        foreach (MeshData m in meshes)
        {
            // All primitives of a mesh share these two accessors, so their indices count from the
            // start of the mesh's whole vertex array.
            Accessor pos = VertexAccessor(model, bytes, ref offset, m.Positions, m.Name + ".POSITION");
            Accessor nrm = VertexAccessor(model, bytes, ref offset, m.Normals, m.Name + ".NORMAL");
            Mesh mesh = model.CreateMesh(m.Name);
            int index = 0;
            foreach (PrimitiveData p in m.Primitives)
            {
                MeshPrimitive prim = mesh.CreatePrimitive();
                prim.SetVertexAccessor("POSITION", pos);
                prim.SetVertexAccessor("NORMAL", nrm);
                prim.SetIndexAccessor(IndexAccessor(model, bytes, ref offset, p.Indices, m.Positions.Length, $"{m.Name}.{index++}.INDICES"));
                prim.Material = UseMaterial(model, materials, p.Material);
            }

            built[m] = mesh;
        }

        SharpGLTF.Schema2.Scene scene = model.UseScene("Scene");
        Node top = scene.CreateNode(root.Name);
        Fill(top, root, built);
        using var stream = new MemoryStream();
        model.WriteGLB(stream, new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Strict });
        return stream.ToArray();
    }

    private static void Fill(Node node, SceneNode src, Dictionary<MeshData, Mesh> meshes)
    {
        node.LocalTransform = new AffineTransform(src.Scale, src.Rotation, src.Translation);
        if (src.Mesh is not null)
        {
            node.Mesh = meshes[src.Mesh];
        }

        if (src.Extras is not null)
        {
            // A JsonNode can have only one parent, so the extras are copied through text and the
            // source tree keeps its own.
            node.Extras = JsonNode.Parse(src.Extras.ToJsonString());
        }

        foreach (SceneNode c in src.Children)
        {
            Fill(node.CreateNode(c.Name), c, meshes);
        }
    }

    private static Material UseMaterial(ModelRoot model, Dictionary<MaterialDef, Material> cache, MaterialDef def)
    {
        // MaterialDef is a record, so the cache matches by value: equal name, hex, finish and
        // shading give one glTF material, even from separate instances.
        if (cache.TryGetValue(def, out Material? found))
        {
            return found;
        }

        Material mat = model.CreateMaterial(def.Name);
        mat.InitializePBRMetallicRoughness();
        MaterialChannel baseColor = mat.FindChannel("BaseColor")!.Value;
        baseColor.Color = def.Linear;
        MaterialChannel mr = mat.FindChannel("MetallicRoughness")!.Value;
        (float metal, float rough) = def.Finish switch
        {
            Finish.Matte => (0f, 0.9f),
            Finish.Satin => (0f, 0.6f),
            Finish.Glossy => (0f, 0.3f),
            Finish.Metal => (1f, 0.35f),
            _ => (1f, 0.1f),
        };
        mr.SetFactor("MetallicFactor", metal);
        mr.SetFactor("RoughnessFactor", rough);
        // The extras keep the display colour as hex, beside the linear base colour above;
        // Finish.Metal is written as "metal".
        var extras = new JsonObject { ["color"] = def.Hex.ToUpperInvariant(), ["finish"] = def.Finish.ToString().ToLowerInvariant() };
        if (def.Shading is not null)
        {
            extras["shading"] = def.Shading;
        }

        mat.Extras = extras;
        cache[def] = mat;
        return mat;
    }

    private static Accessor VertexAccessor(ModelRoot model, byte[] bytes, ref int offset, Vector3[] data, string name)
    {
        int length = data.Length * 12;
        // Copies the vectors as raw memory, three 4-byte floats each, so the length stays a
        // multiple of 4 and needs no padding.
        MemoryMarshal.AsBytes(data.AsSpan()).CopyTo(bytes.AsSpan(offset, length));
        BufferView view = model.UseBufferView(bytes, offset, length, 0, BufferMode.ARRAY_BUFFER);
        offset += length;
        Accessor acc = model.CreateAccessor(name);
        acc.SetVertexData(view, 0, data.Length, AttributeFormat.Float3);
        return acc;
    }

    private static Accessor IndexAccessor(ModelRoot model, byte[] bytes, ref int offset, int[] indices, int vertexCount, string name)
    {
        // Must match IndexSize. With 65535 vertices the highest index is 65534, which fits in a
        // ushort; 65536 vertices switch to 4 bytes.
        bool small = vertexCount <= ushort.MaxValue;
        int length = indices.Length * (small ? 2 : 4);
        Span<byte> target = bytes.AsSpan(offset, length);
        for (int i = 0; i < indices.Length; i++)
        {
            if (small)
            {
                BitConverter.TryWriteBytes(target[(i * 2)..], (ushort)indices[i]);
            }
            else
            {
                BitConverter.TryWriteBytes(target[(i * 4)..], (uint)indices[i]);
            }
        }

        BufferView view = model.UseBufferView(bytes, offset, length, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        // The view keeps its true length but the offset skips the padding: 3 short indices take 6
        // bytes and advance it by 8, keeping the next block aligned.
        offset += Align4(length);
        Accessor acc = model.CreateAccessor(name);
        acc.SetIndexData(view, 0, indices.Length, small ? IndexEncodingType.UNSIGNED_SHORT : IndexEncodingType.UNSIGNED_INT);
        return acc;
    }

    private static int IndexSize(MeshData m) => m.Positions.Length <= ushort.MaxValue ? 2 : 4;

    /// <summary>
    /// Rounds up to a multiple of 4: 6 gives 8, and 8 stays 8.
    /// </summary>
    private static int Align4(int n) => (n + 3) & ~3;
}
