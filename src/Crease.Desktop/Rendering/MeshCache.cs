using System.Runtime.InteropServices;
using Crease.Engine.Diagnostics;
using Crease.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Crease.Desktop.Rendering;

/// <summary>
/// Keeps one <see cref="GpuMesh"/> per engine <see cref="Mesh"/> drawn (a template's shared mesh is uploaded
/// once for all its copies). A new or re-laid-out mesh is uploaded whole; after that only the dirty ranges the
/// mesh hands over. Meshes not drawn for a while (a destroyed level's cloth) give their buffers back.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its buffers are released.</summary>
    public const int EvictAfterFrames = 180;

    private const int SweepInterval = 60;

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _evicted = [];
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private Color[] _colorScratch = new Color[1024];
    private ushort[] _indexScratch = new ushort[3072];
    private uint[] _wideScratch = [];
    private long _frame;

    /// <summary>Vertices uploaded during the current frame (positions, normals and colours counted apart).</summary>
    public long UploadedVertices { get; private set; }

    /// <summary>Meshes currently on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>Starts a frame: buffers of meshes unseen for <see cref="EvictAfterFrames"/> frames are released.</summary>
    public void BeginFrame()
    {
        _frame++;
        UploadedVertices = 0;
        if (_frame % SweepInterval != 0)
        {
            return;
        }

        foreach (KeyValuePair<Mesh, Entry> pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                _evicted.Add(pair.Key);
            }
        }

        foreach (Mesh mesh in _evicted)
        {
            _entries[mesh].Gpu.Dispose();
            _entries.Remove(mesh);
        }

        _evicted.Clear();
    }

    /// <summary>The mesh's buffers, brought up to date; null for a mesh that cannot be drawn (empty or too large).</summary>
    public GpuMesh? Sync(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.SubMeshCount == 0)
        {
            return null;
        }

        if (!_entries.TryGetValue(mesh, out Entry? entry))
        {
            if (mesh.VertexCount > GpuMesh.MaxShortVertices && !GlElements.Available)
            {
                if (_refused.Add(mesh.Name))
                {
                    Log.Warning("Mesh '" + mesh.Name + "' has " + mesh.VertexCount + " vertices, more than the 65,536 a mesh can draw without 32-bit indices, which this GL does not offer; it is not drawn.");
                }

                return null;
            }

            entry = new Entry();
            _entries.Add(mesh, entry);
        }

        entry.LastUsed = _frame;
        if (entry.LayoutVersion != mesh.LayoutVersion || !entry.Gpu.IsLoaded)
        {
            if (mesh.VertexCount > GpuMesh.MaxShortVertices && !GlElements.Available)
            {
                entry.Gpu.Dispose();
                _entries.Remove(mesh);
                return Sync(mesh);
            }

            UploadAll(mesh, entry);
        }
        else
        {
            UploadDirty(mesh, entry.Gpu);
        }

        return entry.Gpu;
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            entry.Gpu.Dispose();
        }

        _entries.Clear();
    }

    private void UploadAll(Mesh mesh, Entry entry)
    {
        int n = mesh.VertexCount;
        GpuMesh gpu = entry.Gpu;
        if (!gpu.IsLoaded || gpu.VertexCount != n)
        {
            gpu.Create(n, mesh.SubMeshCount);
        }
        else
        {
            gpu.SetSubMeshCount(mesh.SubMeshCount);
        }

        gpu.UpdatePositions(mesh.Vertices, 0);
        gpu.UpdateNormals(mesh.Normals, 0);
        gpu.UpdateColors(EncodeColors(mesh, 0, n), 0);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> triangles = mesh.GetTriangles(s);
            if (gpu.WideIndices)
            {
                if (_wideScratch.Length < triangles.Length)
                {
                    _wideScratch = new uint[triangles.Length];
                }

                MemoryMarshal.Cast<int, uint>(triangles).CopyTo(_wideScratch);
                gpu.SetIndices(s, _wideScratch.AsSpan(0, triangles.Length));
                continue;
            }

            if (_indexScratch.Length < triangles.Length)
            {
                _indexScratch = new ushort[triangles.Length];
            }

            for (int i = 0; i < triangles.Length; i++)
            {
                _indexScratch[i] = (ushort)triangles[i];
            }

            gpu.SetIndices(s, _indexScratch.AsSpan(0, triangles.Length));
        }

        mesh.TakeDirtyRange(MeshBuffer.Positions);
        mesh.TakeDirtyRange(MeshBuffer.Normals);
        mesh.TakeDirtyRange(MeshBuffer.Colors);
        entry.LayoutVersion = mesh.LayoutVersion;
        UploadedVertices += 3L * n;
    }

    private void UploadDirty(Mesh mesh, GpuMesh gpu)
    {
        DirtyRange positions = mesh.TakeDirtyRange(MeshBuffer.Positions);
        if (!positions.IsEmpty)
        {
            gpu.UpdatePositions(mesh.Vertices.AsSpan(positions.Start, positions.Count), positions.Start);
            UploadedVertices += positions.Count;
        }

        DirtyRange normals = mesh.TakeDirtyRange(MeshBuffer.Normals);
        if (!normals.IsEmpty)
        {
            gpu.UpdateNormals(mesh.Normals.AsSpan(normals.Start, normals.Count), normals.Start);
            UploadedVertices += normals.Count;
        }

        DirtyRange colors = mesh.TakeDirtyRange(MeshBuffer.Colors);
        if (!colors.IsEmpty && mesh.HasColors)
        {
            gpu.UpdateColors(EncodeColors(mesh, colors.Start, colors.Count), colors.Start);
            UploadedVertices += colors.Count;
        }
    }

    // A mesh without colours gets white with alpha 0: unlit surfaces keep their material colour and the
    // cloth reads "no mark".
    private ReadOnlySpan<Color> EncodeColors(Mesh mesh, int start, int count)
    {
        if (_colorScratch.Length < count)
        {
            _colorScratch = new Color[Math.Max(count, _colorScratch.Length * 2)];
        }

        Span<Color> target = _colorScratch.AsSpan(0, count);
        if (mesh.HasColors)
        {
            VertexColorCodec.EncodeAll(mesh.Colors.AsSpan(start, count), target);
        }
        else
        {
            target.Fill(VertexColorCodec.NoColor);
        }

        return target;
    }

    private sealed class Entry
    {
        public GpuMesh Gpu { get; } = new();

        public int LayoutVersion { get; set; } = -1;

        public long LastUsed { get; set; }
    }
}
