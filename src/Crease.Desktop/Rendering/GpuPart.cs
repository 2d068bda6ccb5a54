using System.Numerics;
using Raylib_cs;

namespace Crease.Desktop.Rendering;

/// <summary>
/// Some triangles of a mesh on the GPU with a copy of only the vertices they use, packed, and per sub-mesh their
/// 16-bit indices into that copy. The software renderer shades every vertex between the lowest and the highest
/// index a draw uses: a few triangles picked out of a large mesh would pay for most of its vertices, these only
/// for their own. Buffers grow as needed and are kept for the next part.
/// </summary>
internal sealed unsafe class GpuPart : IDisposable
{
    private uint _positions;
    private uint _normals;
    private uint _colors;
    private int _capacity;
    private SubPart[] _subMeshes = [];

    /// <summary>Uploads the part's vertices (as many of each).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Color> colors)
    {
        int count = positions.Length;
        if (count > _capacity)
        {
            Release();
            _capacity = Math.Max(count, 1024);
            _positions = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Vector3), true);
            _normals = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Vector3), true);
            _colors = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Color), true);
            Rlgl.DisableVertexBuffer();
        }

        Update(_positions, positions);
        Update(_normals, normals);
        Update(_colors, colors);
    }

    /// <summary>Draws the part's triangles of sub-mesh <paramref name="subMesh"/> with the shader and uniforms already set.</summary>
    public void Draw(int subMesh, ReadOnlySpan<ushort> indices)
    {
        if (indices.IsEmpty || _capacity == 0)
        {
            return;
        }

        if (_subMeshes.Length <= subMesh)
        {
            Array.Resize(ref _subMeshes, subMesh + 1);
        }

        ref SubPart sub = ref _subMeshes[subMesh];
        if (sub.Vao == 0)
        {
            sub.Vao = GpuMesh.LoadVertexArray(_positions, _normals, _colors);
        }
        else
        {
            Rlgl.EnableVertexArray(sub.Vao);
        }

        fixed (ushort* data = indices)
        {
            int bytes = indices.Length * sizeof(ushort);
            if (indices.Length > sub.Capacity)
            {
                if (sub.Indices != 0)
                {
                    Rlgl.UnloadVertexBuffer(sub.Indices);
                }

                sub.Capacity = Math.Max(indices.Length, 3072);
                sub.Indices = Rlgl.LoadVertexBufferElement(null, sub.Capacity * sizeof(ushort), true);
            }

            Rlgl.UpdateVertexBufferElements(sub.Indices, data, bytes, 0);
        }

        Rlgl.DrawVertexArrayElements(0, indices.Length, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose() => Release();

    private static void Update<T>(uint buffer, ReadOnlySpan<T> data)
        where T : unmanaged
    {
        if (data.IsEmpty)
        {
            return;
        }

        fixed (T* pointer = data)
        {
            Rlgl.UpdateVertexBuffer(buffer, pointer, data.Length * sizeof(T), 0);
        }
    }

    // The vertex arrays point at the vertex buffers, so they go with them.
    private void Release()
    {
        for (int i = 0; i < _subMeshes.Length; i++)
        {
            if (_subMeshes[i].Vao != 0)
            {
                Rlgl.UnloadVertexArray(_subMeshes[i].Vao);
            }

            if (_subMeshes[i].Indices != 0)
            {
                Rlgl.UnloadVertexBuffer(_subMeshes[i].Indices);
            }

            _subMeshes[i] = default;
        }

        foreach (uint buffer in (ReadOnlySpan<uint>)[_positions, _normals, _colors])
        {
            if (buffer != 0)
            {
                Rlgl.UnloadVertexBuffer(buffer);
            }
        }

        _positions = _normals = _colors = 0;
        _capacity = 0;
    }

    private struct SubPart
    {
        public uint Vao;
        public uint Indices;
        public int Capacity;
    }
}
