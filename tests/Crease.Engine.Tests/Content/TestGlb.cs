/*
 * Turns a small tree of GlbNode, GlbMesh and GlbPrimitive descriptions into the bytes of a .glb
 * file, in memory. Write creates the model and its scene, then Fill descends from each root,
 * setting transform, extras and mesh before the children. BuildMesh lays out vertex and index
 * data, with Floats making the vertex accessors. One dictionary travels through the whole walk, so
 * nodes that use the same mesh description point to one mesh in the file.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Crease.Engine.Tests.Content;

/// <summary>Writes small .glb files the way the content builder does: one buffer, accessors laid out by hand.</summary>
internal static class TestGlb
{
    public static byte[] Write(params GlbNode[] roots)
    {
        ModelRoot model = ModelRoot.CreateModel();
        SharpGLTF.Schema2.Scene scene = model.UseScene("Scene");
        // GlbMesh is a record, but its arrays compare by reference. Two descriptions share a mesh
        // only if they hold the same array instances, so reuse the GlbMesh object to get sharing.
        var meshes = new Dictionary<GlbMesh, Mesh>();
        foreach (GlbNode root in roots)
        {
            Fill(model, scene.CreateNode(root.Name), root, meshes);
        }

        using var stream = new MemoryStream();
        // Unchecked, so that tests can write the broken files a reader must refuse.
        model.WriteGLB(stream, new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip });
        return stream.ToArray();
    }

    private static void Fill(ModelRoot model, Node node, GlbNode src, Dictionary<GlbMesh, Mesh> meshes)
    {
        // The arguments go scale, rotation, translation, the reverse of the order in which GlbNode
        // declares them.
        node.LocalTransform = new AffineTransform(src.Scale, src.Rotation, src.Translation);
        if (src.Extras is not null)
        {
            // Extras hold JSON text; malformed text throws here, before any file is written.
            node.Extras = JsonNode.Parse(src.Extras);
        }

        if (src.Mesh is not null)
        {
            if (!meshes.TryGetValue(src.Mesh, out Mesh? mesh))
            {
                mesh = BuildMesh(model, src.Mesh);
                meshes.Add(src.Mesh, mesh);
            }

            node.Mesh = mesh;
        }

        foreach (GlbNode child in src.Children)
        {
            Fill(model, node.CreateNode(child.Name), child, meshes);
        }
    }

    private static Mesh BuildMesh(ModelRoot model, GlbMesh src)
    {
        // Vertex accessors are made once, before the loop, and shared by the mesh's primitives,
        // which index into the same vertices. Four positions of three floats give 48 bytes and a
        // count of 4. Normals and colors take their counts from their own arrays, so a test can
        // make the lengths disagree.
        Accessor positions = Floats(model, MemoryMarshal.AsBytes(src.Positions.AsSpan()).ToArray(), src.Positions.Length, AttributeFormat.Float3, BufferMode.ARRAY_BUFFER);
        Accessor? normals = src.Normals is null ? null : Floats(model, MemoryMarshal.AsBytes(src.Normals.AsSpan()).ToArray(), src.Normals.Length, AttributeFormat.Float3, BufferMode.ARRAY_BUFFER);
        Accessor? colors = src.Colors is null ? null : Floats(model, MemoryMarshal.AsBytes(src.Colors.AsSpan()).ToArray(), src.Colors.Length, AttributeFormat.Float4, BufferMode.ARRAY_BUFFER);
        Mesh mesh = model.CreateMesh(src.Name);
        foreach (GlbPrimitive p in src.Primitives)
        {
            MeshPrimitive prim = mesh.CreatePrimitive();
            prim.DrawPrimitiveType = p.Mode;
            prim.SetVertexAccessor("POSITION", positions);
            if (normals is not null)
            {
                prim.SetVertexAccessor("NORMAL", normals);
            }

            if (colors is not null)
            {
                prim.SetVertexAccessor("COLOR_0", colors);
            }

            // Indices are stored as four-byte unsigned integers to match UNSIGNED_INT below; one
            // triangle takes 12 bytes.
            byte[] indexBytes = MemoryMarshal.AsBytes(p.Indices.Select(i => (uint)i).ToArray().AsSpan()).ToArray();
            BufferView view = model.UseBufferView(indexBytes, 0, indexBytes.Length, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            Accessor indices = model.CreateAccessor();
            indices.SetIndexData(view, 0, p.Indices.Length, IndexEncodingType.UNSIGNED_INT);
            prim.SetIndexAccessor(indices);
            // Without a material name, LinearColor and MaterialExtras are ignored. With one, each
            // primitive gets its own material, even when names repeat.
            if (p.Material is not null)
            {
                SharpGLTF.Schema2.Material material = model.CreateMaterial(p.Material);
                // Has to come before the lookup below, because it sets up the part of the material
                // that holds the BaseColor channel.
                material.InitializePBRMetallicRoughness();
                MaterialChannel baseColor = material.FindChannel("BaseColor")!.Value;
                baseColor.Color = p.LinearColor;
                if (p.MaterialExtras is not null)
                {
                    material.Extras = JsonNode.Parse(p.MaterialExtras);
                }

                prim.Material = material;
            }
        }

        return mesh;
    }

    /// <summary>
    /// The count is in vertices, not bytes, and the format must describe the element type the bytes
    /// came from.
    /// </summary>
    private static Accessor Floats(ModelRoot model, byte[] bytes, int count, AttributeFormat format, BufferMode mode)
    {
        BufferView view = model.UseBufferView(bytes, 0, bytes.Length, 0, mode);
        Accessor accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, count, format);
        return accessor;
    }
}

internal sealed class GlbNode(string name)
{
    public string Name { get; } = name;

    public Vector3 Translation { get; init; }

    /// <summary>
    /// The default of Quaternion is all zeros, which is no rotation at all, so identity is set
    /// here; Scale needs One for a similar reason, as zero would collapse the node.
    /// </summary>
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Vector3 Scale { get; init; } = Vector3.One;

    public GlbMesh? Mesh { get; init; }

    public string? Extras { get; init; }

    public List<GlbNode> Children { get; init; } = [];
}

internal sealed record GlbMesh(string Name, Vector3[] Positions, Vector3[]? Normals, Vector4[]? Colors, GlbPrimitive[] Primitives);

/// <summary>
/// An omitted LinearColor is zero in all four parts, alpha included, so pass a color when the
/// material's look matters.
/// </summary>
internal sealed record GlbPrimitive(int[] Indices, string? Material = null, Vector4 LinearColor = default, string? MaterialExtras = null, PrimitiveType Mode = PrimitiveType.TRIANGLES);
