using System.Numerics;
using Raylib_cs;

namespace Crease.Desktop.Rendering;

/// <summary>
/// One engine mesh on the GPU: shared vertex buffers (positions, normals, colours as bytes) and, per sub-mesh,
/// a vertex array that points at them with its own index buffer: 16-bit up to 65,536 vertices, 32-bit beyond
/// (a cloth of 100k vertices). Buffers are created once, dynamic, and later changes upload only the vertex range
/// that changed.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>16-bit indices reach this many vertices; larger meshes get 32-bit indices.</summary>
    public const int MaxShortVertices = 65536;

    // Attribute locations raylib binds for every shader it links.
    public const uint PositionLocation = 0;
    public const uint NormalLocation = 2;
    public const uint ColorLocation = 3;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private SubMeshBuffers[] _subMeshes = [];
    private uint _positions;
    private uint _normals;
    private uint _colors;

    /// <summary>Vertices in the shared buffers.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Sub-meshes with their own vertex array.</summary>
    public int SubMeshCount { get; private set; }

    /// <summary>True when the sub-meshes' indices are 32-bit (more than <see cref="MaxShortVertices"/> vertices).</summary>
    public bool WideIndices => VertexCount > MaxShortVertices;

    /// <summary>True once the shared buffers exist.</summary>
    public bool IsLoaded => _positions != 0;

    /// <summary>Creates the shared buffers for <paramref name="vertexCount"/> vertices (contents come with the updates).</summary>
    public void Create(int vertexCount, int subMeshCount)
    {
        if (vertexCount <= 0 || (vertexCount > MaxShortVertices && !GlElements.Available))
        {
            throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, "A mesh on the GPU holds 1 to 65,536 vertices where 32-bit indices cannot be drawn.");
        }

        Release();
        VertexCount = vertexCount;
        _positions = Rlgl.LoadVertexBuffer(null, vertexCount * sizeof(Vector3), true);
        _normals = Rlgl.LoadVertexBuffer(null, vertexCount * sizeof(Vector3), true);
        _colors = Rlgl.LoadVertexBuffer(null, vertexCount * sizeof(Color), true);
        Rlgl.DisableVertexBuffer();
        SetSubMeshCount(subMeshCount);
    }

    /// <summary>Grows or shrinks the list of sub-meshes; new ones start with no triangles.</summary>
    public void SetSubMeshCount(int count)
    {
        for (int i = count; i < SubMeshCount; i++)
        {
            ReleaseSubMesh(ref _subMeshes[i]);
        }

        if (_subMeshes.Length < count)
        {
            Array.Resize(ref _subMeshes, count);
        }

        SubMeshCount = count;
    }

    /// <summary>Uploads <paramref name="positions"/> to the vertices starting at <paramref name="first"/>.</summary>
    public void UpdatePositions(ReadOnlySpan<Vector3> positions, int first) => Update(_positions, positions, first);

    /// <summary>Uploads <paramref name="normals"/> to the vertices starting at <paramref name="first"/>.</summary>
    public void UpdateNormals(ReadOnlySpan<Vector3> normals, int first) => Update(_normals, normals, first);

    /// <summary>Uploads encoded <paramref name="colors"/> to the vertices starting at <paramref name="first"/>.</summary>
    public void UpdateColors(ReadOnlySpan<Color> colors, int first) => Update(_colors, colors, first);

    /// <summary>Replaces the triangles of sub-mesh <paramref name="subMesh"/> (16-bit indices); the index buffer grows when needed.</summary>
    public void SetIndices(int subMesh, ReadOnlySpan<ushort> indices)
    {
        if (WideIndices)
        {
            throw new InvalidOperationException("This mesh's indices are 32-bit.");
        }

        fixed (ushort* data = indices)
        {
            SetIndices(subMesh, data, indices.Length, sizeof(ushort));
        }
    }

    /// <summary>Replaces the triangles of sub-mesh <paramref name="subMesh"/> (32-bit indices, for a mesh over 65,536 vertices).</summary>
    public void SetIndices(int subMesh, ReadOnlySpan<uint> indices)
    {
        if (!WideIndices)
        {
            throw new InvalidOperationException("This mesh's indices are 16-bit.");
        }

        fixed (uint* data = indices)
        {
            SetIndices(subMesh, data, indices.Length, sizeof(uint));
        }
    }

    /// <summary>Draws the triangles of one sub-mesh with the shader and uniforms already set.</summary>
    public void Draw(int subMesh)
    {
        ref SubMeshBuffers sub = ref _subMeshes[subMesh];
        if (sub.Count == 0 || !Rlgl.EnableVertexArray(sub.Vao))
        {
            return;
        }

        if (WideIndices)
        {
            GlElements.DrawTriangles(sub.Count);
        }
        else
        {
            Rlgl.DrawVertexArrayElements(0, sub.Count, null);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Triangles' indices in sub-mesh <paramref name="subMesh"/>.</summary>
    public int IndexCount(int subMesh) => _subMeshes[subMesh].Count;

    public void Dispose() => Release();

    /// <summary>
    /// Creates a vertex array over shared position, normal and colour buffers and leaves it bound, so an index
    /// buffer loaded next belongs to it.
    /// </summary>
    public static uint LoadVertexArray(uint positions, uint normals, uint colors)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Bind(positions, PositionLocation, 3, GlFloat, false);
        Bind(normals, NormalLocation, 3, GlFloat, false);
        Bind(colors, ColorLocation, 4, GlUnsignedByte, true);
        return vao;
    }

    private static void Bind(uint buffer, uint location, int components, int type, bool normalized)
    {
        Rlgl.EnableVertexBuffer(buffer);
        Rlgl.SetVertexAttribute(location, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }

    private void SetIndices(int subMesh, void* data, int count, int indexSize)
    {
        ref SubMeshBuffers sub = ref _subMeshes[subMesh];
        if (sub.Vao == 0)
        {
            sub.Vao = LoadVertexArray(_positions, _normals, _colors);
        }
        else
        {
            // The element buffer binding belongs to the bound vertex array: bind ours before touching it.
            Rlgl.EnableVertexArray(sub.Vao);
        }

        int bytes = count * indexSize;
        if (count > sub.Capacity)
        {
            if (sub.Indices != 0)
            {
                Rlgl.UnloadVertexBuffer(sub.Indices);
            }

            sub.Indices = Rlgl.LoadVertexBufferElement(data, bytes, true);
            sub.Capacity = count;
        }
        else if (count > 0)
        {
            Rlgl.UpdateVertexBufferElements(sub.Indices, data, bytes, 0);
        }

        sub.Count = count;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private static void ReleaseSubMesh(ref SubMeshBuffers sub)
    {
        if (sub.Vao != 0)
        {
            Rlgl.UnloadVertexArray(sub.Vao);
        }

        if (sub.Indices != 0)
        {
            Rlgl.UnloadVertexBuffer(sub.Indices);
        }

        sub = default;
    }

    private void Update<T>(uint buffer, ReadOnlySpan<T> data, int first)
        where T : unmanaged
    {
        if (data.IsEmpty)
        {
            return;
        }

        if (first < 0 || first + data.Length > VertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(first), first, "The range lies outside the mesh's vertices.");
        }

        fixed (T* pointer = data)
        {
            Rlgl.UpdateVertexBuffer(buffer, pointer, data.Length * sizeof(T), first * sizeof(T));
        }
    }

    private void Release()
    {
        for (int i = 0; i < SubMeshCount; i++)
        {
            ReleaseSubMesh(ref _subMeshes[i]);
        }

        SubMeshCount = 0;
        foreach (uint buffer in (ReadOnlySpan<uint>)[_positions, _normals, _colors])
        {
            if (buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
        }

        _positions = 0;
        _normals = 0;
        _colors = 0;
        VertexCount = 0;
    }

    private struct SubMeshBuffers
    {
        public uint Vao;
        public uint Indices;
        public int Count;
        public int Capacity;
    }
}
