using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Rendering;

/// <summary>
/// Triangle geometry: one vertex set (positions, normals, optional colours) shared by any number of sub-meshes,
/// each a triangle index list drawn with its own material.
/// </summary>
/// <remarks>
/// <para>
/// The arrays <see cref="Vertices"/>, <see cref="Normals"/> and <see cref="Colors"/> are the mesh's own storage:
/// edit them in place, with no allocation, and then say what changed with <see cref="MarkPositionsChanged"/>,
/// <see cref="MarkNormalsChanged"/> or <see cref="MarkColorsChanged"/>. The <c>Set…</c> methods copy into the same
/// storage and mark for you. A change of the vertex count or of the index lists (the layout) replaces the arrays
/// and bumps <see cref="LayoutVersion"/>; references taken before then are stale.
/// </para>
/// <para>
/// Colours have float channels and are never clamped: the cloth keeps alpha −1 ("no scorch mark") in them. A mesh
/// has no colours (<see cref="HasColors"/> false, <see cref="Colors"/> empty) until they are set.
/// </para>
/// <para>
/// Change tracking is for one consumer, the renderer: it uploads the whole mesh when <see cref="LayoutVersion"/>
/// differs from the one it built, and otherwise only the ranges that <see cref="TakeDirtyRange"/> hands it.
/// </para>
/// <para>
/// A frame of the cloth, with no allocation: lower the pressed vertices in <see cref="Vertices"/> and call
/// <see cref="MarkPositionsChanged"/> over their index range; <see cref="RecalculateNormals(ReadOnlySpan{int})"/>
/// with the pressed indices; write <see cref="Colors"/> (or <see cref="SetColors"/> from a buffer) and
/// <see cref="MarkColorsChanged"/>. The renderer then uploads those ranges only.
/// </para>
/// <para>
/// Triangles are wound so that <c>cross(b − a, c − a)</c> points out of the front face, in the engine's frame;
/// <see cref="RecalculateNormals()"/> follows the same rule.
/// </para>
/// <para>
/// A mesh loaded from content is <see cref="IsReadOnly"/>: it is shared by every copy of its template, so editing
/// it would change them all. <see cref="Clone"/> (or <see cref="MeshFilter.Mesh"/>) gives an editable copy.
/// </para>
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private int[][] _subMeshes = [];
    private DirtyRange _dirtyPositions;
    private DirtyRange _dirtyNormals;
    private DirtyRange _dirtyColors;
    private Bounds _bounds;
    private int _boundsVersion = -1;

    // Triangle topology for the partial normal update, rebuilt only when the layout changes. The arrays are
    // never modified once built, so clones share them.
    private Topology? _topology;

    // Scratch space of the partial normal update, sized to the topology.
    private int[] _vertexMark = [];
    private int[] _faceMark = [];
    // Face normals 16 bytes wide (w = 0), so that a sum adds each with one load.
    private Vector4[] _faceNormals = [];

    private int[] _affected = [];
    private int _mark;

    // _faceNormals kept between calls for MarkVerticesMoved: valid once filled, except for the faces with a
    // corner in _staleFaces (positions marked changed since), which are computed again before use.
    private bool _faceNormalsKept;
    private DirtyRange _staleFaces;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh()
        : this(string.Empty)
    {
    }

    /// <summary>Creates an empty mesh named <paramref name="name"/>.</summary>
    public Mesh(string name)
    {
        Name = name;
    }

    /// <summary>A name for logs and content.</summary>
    public string Name { get; set; }

    /// <summary>The number of vertices.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>The vertex positions, in the mesh's own coordinates; the live storage (see the remarks).</summary>
    public Vector3[] Vertices => _vertices;

    /// <summary>The vertex normals, one per vertex; the live storage.</summary>
    public Vector3[] Normals => _normals;

    /// <summary>The vertex colours, one per vertex, or empty when the mesh has none; the live storage.</summary>
    public Color[] Colors => _colors;

    /// <summary>True once vertex colours have been set.</summary>
    public bool HasColors => _colors.Length > 0;

    /// <summary>
    /// The number of sub-meshes. Growing it adds empty index lists; shrinking it drops the last ones.
    /// </summary>
    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ThrowIfReadOnly();
            if (value == _subMeshes.Length)
            {
                return;
            }

            int[][] resized = new int[value][];
            for (int i = 0; i < value; i++)
            {
                resized[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            }

            _subMeshes = resized;
            LayoutChanged();
        }
    }

    /// <summary>The number of triangles over all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (int[] s in _subMeshes)
            {
                n += s.Length / 3;
            }

            return n;
        }
    }

    /// <summary>True for a mesh shared by content templates: every change throws.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Increases on every change of the mesh, whatever it is.</summary>
    public int Version { get; private set; }

    /// <summary>Increases when the vertex count, the presence of colours or any index list changes.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Increases when positions are marked changed.</summary>
    public int PositionsVersion { get; private set; }

    /// <summary>Increases when normals are marked changed.</summary>
    public int NormalsVersion { get; private set; }

    /// <summary>Increases when colours are marked changed.</summary>
    public int ColorsVersion { get; private set; }

    /// <summary>The box around every vertex position (an empty box at the origin for a mesh with no vertices).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsVersion != PositionsVersion)
            {
                _bounds = ComputeBounds();
                _boundsVersion = PositionsVersion;
            }

            return _bounds;
        }
    }

    /// <summary>Forbids every further change (content loaders do this to a mesh they share).</summary>
    public void MakeReadOnly() => IsReadOnly = true;

    /// <summary>
    /// Replaces the positions. With the same vertex count they are copied into the existing storage; with
    /// another count the storage is replaced, normals are zeroed and colours removed (the layout changes),
    /// which is refused while an index list refers to a vertex that would no longer exist.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        ThrowIfReadOnly();
        if (positions.Length == _vertices.Length)
        {
            positions.CopyTo(_vertices);
            MarkPositionsChanged(0, positions.Length);
            return;
        }

        foreach (int[] indices in _subMeshes)
        {
            foreach (int index in indices)
            {
                if (index >= positions.Length)
                {
                    throw new ArgumentException($"Sub-mesh indices refer to vertex {index}, beyond the {positions.Length} vertices given; set the triangles first or clear the mesh.", nameof(positions));
                }
            }
        }

        _vertices = positions.ToArray();
        _normals = new Vector3[positions.Length];
        _colors = [];
        LayoutChanged();
    }

    /// <summary>Copies <paramref name="normals"/>, one per vertex, into the normal storage.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        ThrowIfReadOnly();
        RequireVertexCount(normals.Length, nameof(normals));
        normals.CopyTo(_normals);
        MarkNormalsChanged(0, normals.Length);
    }

    /// <summary>
    /// Copies <paramref name="colors"/>, one per vertex, exactly (channels are not clamped); an empty span
    /// removes the colours.
    /// </summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        ThrowIfReadOnly();
        if (colors.IsEmpty)
        {
            if (_colors.Length > 0)
            {
                _colors = [];
                LayoutChanged();
            }

            return;
        }

        RequireVertexCount(colors.Length, nameof(colors));
        if (_colors.Length != colors.Length)
        {
            _colors = colors.ToArray();
            LayoutChanged();
            return;
        }

        colors.CopyTo(_colors);
        MarkColorsChanged(0, colors.Length);
    }

    /// <summary>The triangle index list of sub-mesh <paramref name="subMesh"/>, three indices per triangle.</summary>
    public ReadOnlySpan<int> GetTriangles(int subMesh) => _subMeshes[CheckSubMesh(subMesh)];

    /// <summary>
    /// Replaces the triangle index list of sub-mesh <paramref name="subMesh"/> with a copy of
    /// <paramref name="indices"/> (three per triangle, each a vertex of this mesh).
    /// </summary>
    public void SetTriangles(int subMesh, ReadOnlySpan<int> indices)
    {
        ThrowIfReadOnly();
        CheckSubMesh(subMesh);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"A triangle list needs a multiple of 3 indices, not {indices.Length}.", nameof(indices));
        }

        foreach (int index in indices)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), index, $"The mesh has {_vertices.Length} vertices.");
            }
        }

        _subMeshes[subMesh] = indices.ToArray();
        LayoutChanged();
    }

    /// <summary>Removes every vertex, colour and sub-mesh.</summary>
    public void Clear()
    {
        ThrowIfReadOnly();
        _vertices = [];
        _normals = [];
        _colors = [];
        _subMeshes = [];
        LayoutChanged();
    }

    /// <summary>
    /// Leaves vertex and index order as they are: game code ties objects to vertex indices (a diamond to its
    /// vertex), so reordering would break them, and the renderer needs no particular order.
    /// </summary>
    public void Optimize() => ThrowIfReadOnly();

    /// <summary>
    /// Recomputes every normal: the area-weighted average of the faces around each vertex, over all sub-meshes
    /// (faces of different sub-meshes meeting at a shared vertex are smoothed together). A vertex on no triangle
    /// (or only on degenerate ones) gets +y. Allocates nothing.
    /// </summary>
    public void RecalculateNormals()
    {
        ThrowIfReadOnly();
        Vector3[] p = _vertices;
        Vector3[] n = _normals;
        Array.Clear(n);
        foreach (int[] indices in _subMeshes)
        {
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                Vector3 face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }

        for (int i = 0; i < n.Length; i++)
        {
            n[i] = Unit(n[i]);
        }

        MarkNormalsChanged(0, n.Length);
    }

    /// <summary>
    /// Recomputes only the normals that moving <paramref name="touchedVertices"/> can change: those of the
    /// touched vertices and of every vertex sharing a triangle with one of them. The result equals
    /// <see cref="RecalculateNormals()"/> wherever the rest of the mesh is unchanged since its normals were
    /// last computed. Uses a vertex-to-triangle table built at the first call after a layout change; later calls
    /// allocate nothing and cost in proportion to the touched neighbourhood, not to the mesh.
    /// </summary>
    public void RecalculateNormals(ReadOnlySpan<int> touchedVertices)
    {
        ThrowIfReadOnly();
        if (touchedVertices.IsEmpty)
        {
            return;
        }

        Topology topo = EnsureTopology();
        int mark = NextMark();

        // The arrays in locals: this runs every frame of the cloth, over a few hundred vertices.
        int[] vertexMark = _vertexMark;
        int[] affected = _affected;
        int[] firstFace = topo.FirstFace;
        int[] faces = topo.Faces;
        int[] corners = topo.Corners;
        int[] faceMark = _faceMark;
        Vector4[] faceNormals = _faceNormals;
        Vector3[] positions = _vertices;
        Vector3[] normals = _normals;
        int count = 0;
        foreach (int v in touchedVertices)
        {
            if ((uint)v >= (uint)positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(touchedVertices), v, $"The mesh has {positions.Length} vertices.");
            }

            if (vertexMark[v] != mark)
            {
                vertexMark[v] = mark;
                affected[count++] = v;
            }

            for (int k = firstFace[v], end = firstFace[v + 1]; k < end; k++)
            {
                int f = 3 * faces[k];
                for (int j = 0; j < 3; j++)
                {
                    int u = corners[f + j];
                    if (vertexMark[u] != mark)
                    {
                        vertexMark[u] = mark;
                        affected[count++] = u;
                    }
                }
            }
        }

        // Each face's normal is computed once a call, and summed in the vertex's face order, as before.
        int min = int.MaxValue, max = -1;
        for (int i = 0; i < count; i++)
        {
            int u = affected[i];
            Vector3 sum = Vector3.Zero;
            for (int k = firstFace[u], end = firstFace[u + 1]; k < end; k++)
            {
                int face = faces[k];
                if (faceMark[face] != mark)
                {
                    faceNormals[face] = FaceNormal(positions, corners, 3 * face);
                    faceMark[face] = mark;
                }

                sum += faceNormals[face].AsVector128().AsVector3();
            }

            normals[u] = Unit(sum);
            min = Math.Min(min, u);
            max = Math.Max(max, u);
        }

        MarkNormalsChanged(min, max - min + 1);
    }

    /// <summary>
    /// Builds what <see cref="MarkVerticesMoved"/> uses (the vertex-to-triangle table and every face normal), so
    /// that its first call costs no more than the next ones. Allocates only after a layout change.
    /// </summary>
    public void PrepareVertexMoves()
    {
        ThrowIfReadOnly();
        EnsureTopology();
        RefreshFaceNormals();
    }

    /// <summary>
    /// Records that exactly the vertices <paramref name="moved"/> changed position since the positions were last
    /// marked, and updates the normals this can change: the same, to the last bit, as
    /// <see cref="MarkPositionsChanged"/> over their index range followed by
    /// <see cref="RecalculateNormals(ReadOnlySpan{int})"/> with them, at less cost. Face normals are kept between
    /// calls, so only the faces of the moved vertices are computed again; the others are taken as kept (those
    /// near positions marked changed by any other call are computed again first). Moving a vertex without saying
    /// so here or with <see cref="MarkPositionsChanged"/> leaves its faces' kept normals stale.
    /// </summary>
    public void MarkVerticesMoved(ReadOnlySpan<int> moved)
    {
        ThrowIfReadOnly();
        if (moved.IsEmpty)
        {
            return;
        }

        Vector3[] positions = _vertices;
        int low = int.MaxValue, high = -1;
        foreach (int v in moved)
        {
            if ((uint)v >= (uint)positions.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(moved), v, $"The mesh has {positions.Length} vertices.");
            }

            low = Math.Min(low, v);
            high = Math.Max(high, v);
        }

        // Faces made stale by other changes are brought up to date before these positions count as marked.
        Topology topo = EnsureTopology();
        RefreshFaceNormals();
        _dirtyPositions = _dirtyPositions.Union(low, high + 1);
        PositionsVersion++;
        Version++;

        int mark = NextMark();

        // The faces of the moved vertices, each computed once; their corners are the normals to update. The
        // indices come from the checked list and the checked topology, so the arrays are read without bounds
        // checks (they cost as much as the work here).
        ref int vertexMark = ref MemoryMarshal.GetArrayDataReference(_vertexMark);
        ref int faceMark = ref MemoryMarshal.GetArrayDataReference(_faceMark);
        ref int list = ref MemoryMarshal.GetArrayDataReference(_affected);
        ref int first = ref MemoryMarshal.GetArrayDataReference(topo.FirstFace);
        ref int faceOf = ref MemoryMarshal.GetArrayDataReference(topo.Faces);
        ref int corners = ref MemoryMarshal.GetArrayDataReference(topo.Corners);
        ref Vector3 points = ref MemoryMarshal.GetArrayDataReference(positions);
        ref Vector4 faceNormal = ref MemoryMarshal.GetArrayDataReference(_faceNormals);
        int count = 0;
        foreach (int v in moved)
        {
            if (Unsafe.Add(ref vertexMark, v) != mark)
            {
                Unsafe.Add(ref vertexMark, v) = mark;
                Unsafe.Add(ref list, count++) = v;
            }

            for (int k = Unsafe.Add(ref first, v), end = Unsafe.Add(ref first, v + 1); k < end; k++)
            {
                int face = Unsafe.Add(ref faceOf, k);
                if (Unsafe.Add(ref faceMark, face) == mark)
                {
                    continue;
                }

                Unsafe.Add(ref faceMark, face) = mark;
                ref int corner = ref Unsafe.Add(ref corners, 3 * face);
                int a = corner, b = Unsafe.Add(ref corner, 1), c = Unsafe.Add(ref corner, 2);
                Vector3 pa = Unsafe.Add(ref points, a);
                Unsafe.Add(ref faceNormal, face) = Wide(Vector3.Cross(Unsafe.Add(ref points, b) - pa, Unsafe.Add(ref points, c) - pa));
                if (Unsafe.Add(ref vertexMark, a) != mark)
                {
                    Unsafe.Add(ref vertexMark, a) = mark;
                    Unsafe.Add(ref list, count++) = a;
                }

                if (Unsafe.Add(ref vertexMark, b) != mark)
                {
                    Unsafe.Add(ref vertexMark, b) = mark;
                    Unsafe.Add(ref list, count++) = b;
                }

                if (Unsafe.Add(ref vertexMark, c) != mark)
                {
                    Unsafe.Add(ref vertexMark, c) = mark;
                    Unsafe.Add(ref list, count++) = c;
                }
            }
        }

        // Each normal summed in the vertex's face order, as the full recalculation does.
        ref Vector3 normal = ref MemoryMarshal.GetArrayDataReference(_normals);
        int min = int.MaxValue, max = -1;
        for (int i = 0; i < count; i++)
        {
            int u = Unsafe.Add(ref list, i);
            Unsafe.Add(ref normal, u) = Unit(SumFaces(ref faceNormal, ref faceOf, Unsafe.Add(ref first, u), Unsafe.Add(ref first, u + 1)));
            min = Math.Min(min, u);
            max = Math.Max(max, u);
        }

        MarkNormalsChanged(min, max - min + 1);
    }

    // The sum of the face normals faces[start] to faces[end − 1], in that order, from +0; most vertices have six
    // faces, whose sum is written out (a loop's own bookkeeping cost more than its additions). The face indices
    // come from the checked topology, so they are read without bounds checks.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 SumFaces(ref Vector4 normals, ref int faces, int start, int end)
    {
        ref int face = ref Unsafe.Add(ref faces, start);
        Vector4 sum = Vector4.Zero;
        if (end - start == 6)
        {
            sum += Unsafe.Add(ref normals, face);
            sum += Unsafe.Add(ref normals, Unsafe.Add(ref face, 1));
            sum += Unsafe.Add(ref normals, Unsafe.Add(ref face, 2));
            sum += Unsafe.Add(ref normals, Unsafe.Add(ref face, 3));
            sum += Unsafe.Add(ref normals, Unsafe.Add(ref face, 4));
            sum += Unsafe.Add(ref normals, Unsafe.Add(ref face, 5));
        }
        else
        {
            for (int k = 0; k < end - start; k++)
            {
                sum += Unsafe.Add(ref normals, Unsafe.Add(ref face, k));
            }
        }

        return sum.AsVector128().AsVector3();
    }

    /// <summary>Records that positions <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/> − 1 changed.</summary>
    public void MarkPositionsChanged(int start, int count)
    {
        ThrowIfReadOnly();
        CheckRange(start, count);
        _dirtyPositions = _dirtyPositions.Union(start, start + count);
        _staleFaces = _staleFaces.Union(start, start + count);
        PositionsVersion++;
        Version++;
    }

    /// <summary>Records that normals <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/> − 1 changed.</summary>
    public void MarkNormalsChanged(int start, int count)
    {
        ThrowIfReadOnly();
        CheckRange(start, count);
        _dirtyNormals = _dirtyNormals.Union(start, start + count);
        NormalsVersion++;
        Version++;
    }

    /// <summary>Records that colours <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/> − 1 changed.</summary>
    public void MarkColorsChanged(int start, int count)
    {
        ThrowIfReadOnly();
        if (_colors.Length == 0 && count > 0)
        {
            throw new InvalidOperationException("The mesh has no colours; set them with SetColors first.");
        }

        CheckRange(start, count);
        _dirtyColors = _dirtyColors.Union(start, start + count);
        ColorsVersion++;
        Version++;
    }

    /// <summary>Records that every buffer changed entirely.</summary>
    public void MarkAllChanged()
    {
        ThrowIfReadOnly();
        MarkEverything();
    }

    /// <summary>The range of <paramref name="buffer"/> changed since it was last taken, left in place.</summary>
    public DirtyRange GetDirtyRange(MeshBuffer buffer) => buffer switch
    {
        MeshBuffer.Positions => _dirtyPositions,
        MeshBuffer.Normals => _dirtyNormals,
        MeshBuffer.Colors => _dirtyColors,
        _ => throw new ArgumentOutOfRangeException(nameof(buffer), buffer, null),
    };

    /// <summary>
    /// The range of <paramref name="buffer"/> changed since it was last taken, which is then cleared: the
    /// renderer calls this when it uploads. Allowed on a read-only mesh.
    /// </summary>
    public DirtyRange TakeDirtyRange(MeshBuffer buffer)
    {
        DirtyRange range = GetDirtyRange(buffer);
        switch (buffer)
        {
            case MeshBuffer.Positions:
                _dirtyPositions = DirtyRange.Empty;
                break;
            case MeshBuffer.Normals:
                _dirtyNormals = DirtyRange.Empty;
                break;
            default:
                _dirtyColors = DirtyRange.Empty;
                break;
        }

        return range;
    }

    /// <summary>
    /// An editable copy: its own arrays and index lists, not read-only, everything marked changed (the renderer
    /// has never seen it).
    /// </summary>
    public Mesh Clone()
    {
        Mesh copy = new(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color[])_colors.Clone(),
            _subMeshes = new int[_subMeshes.Length][],
            _topology = _topology,
        };
        for (int i = 0; i < _subMeshes.Length; i++)
        {
            copy._subMeshes[i] = (int[])_subMeshes[i].Clone();
        }

        copy.MarkEverything();

        // The same positions: the kept face normals hold for the copy as they do here.
        if (_faceNormalsKept && _topology is not null && _faceNormals.Length == _topology.FaceCount)
        {
            copy.EnsureTopology();
            _faceNormals.CopyTo(copy._faceNormals, 0);
            copy._faceNormalsKept = true;
            copy._staleFaces = _staleFaces;
        }

        return copy;
    }

    /// <inheritdoc/>
    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {SubMeshCount} sub-meshes, {TriangleCount} triangles)";

    private static Vector4 Wide(Vector3 v) => new(v, 0f);

    // The unnormalised normal of the face whose corners start at corners[f], 16 bytes wide.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 FaceNormal(Vector3[] positions, int[] corners, int f)
    {
        Vector3 a = positions[corners[f]];
        return Wide(Vector3.Cross(positions[corners[f + 1]] - a, positions[corners[f + 2]] - a));
    }

    // Vector3.LengthSquared's sum, (x² + y²) + z², spelt out: its dot-product instruction is slow on some
    // processors, and this runs for every normal a frame changes.
    private static Vector3 Unit(Vector3 v)
    {
        float lengthSquared = ((v.X * v.X) + (v.Y * v.Y)) + (v.Z * v.Z);
        return lengthSquared > 1e-30f ? v / MathF.Sqrt(lengthSquared) : Vector3.UnitY;
    }

    // Brings the kept face normals up to date: all of them when they were never filled, else those of the faces
    // around the positions marked changed since.
    private void RefreshFaceNormals()
    {
        Topology topo = _topology!;
        int[] corners = topo.Corners;
        Vector3[] positions = _vertices;
        Vector4[] faceNormals = _faceNormals;
        DirtyRange stale = _staleFaces;
        if (!_faceNormalsKept || stale.Count > positions.Length / 4)
        {
            for (int face = 0, f = 0; f + 2 < corners.Length; face++, f += 3)
            {
                faceNormals[face] = FaceNormal(positions, corners, f);
            }
        }
        else if (!stale.IsEmpty)
        {
            int[] firstFace = topo.FirstFace;
            int[] faces = topo.Faces;
            for (int k = firstFace[stale.Start], end = firstFace[stale.End]; k < end; k++)
            {
                faceNormals[faces[k]] = FaceNormal(positions, corners, 3 * faces[k]);
            }
        }

        _faceNormalsKept = true;
        _staleFaces = DirtyRange.Empty;
    }

    private int NextMark()
    {
        if (_mark == int.MaxValue)
        {
            Array.Clear(_vertexMark);
            Array.Clear(_faceMark);
            _mark = 0;
        }

        return ++_mark;
    }

    private Topology EnsureTopology()
    {
        _topology ??= Topology.Build(_subMeshes, _vertices.Length);
        if (_vertexMark.Length != _vertices.Length || _faceMark.Length != _topology.FaceCount)
        {
            _vertexMark = new int[_vertices.Length];
            _affected = new int[_vertices.Length];
            _faceMark = new int[_topology.FaceCount];
            _faceNormals = new Vector4[_topology.FaceCount];
            _faceNormalsKept = false;
            _mark = 0;
        }

        return _topology;
    }

    private Bounds ComputeBounds()
    {
        if (_vertices.Length == 0)
        {
            return default;
        }

        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return Bounds.FromMinMax(min, max);
    }

    private void LayoutChanged()
    {
        _topology = null;
        _faceNormalsKept = false;
        LayoutVersion++;
        MarkEverything();
    }

    private void MarkEverything()
    {
        int n = _vertices.Length;
        _dirtyPositions = new DirtyRange(0, n);
        _staleFaces = new DirtyRange(0, n);
        _dirtyNormals = new DirtyRange(0, n);
        _dirtyColors = _colors.Length > 0 ? new DirtyRange(0, n) : DirtyRange.Empty;
        PositionsVersion++;
        NormalsVersion++;
        ColorsVersion++;
        Version++;
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly)
        {
            throw new InvalidOperationException($"Mesh '{Name}' is shared by a content template and cannot be changed; edit a Clone() (MeshFilter.Mesh makes one).");
        }
    }

    private void RequireVertexCount(int length, string parameter)
    {
        if (length != _vertices.Length)
        {
            throw new ArgumentException($"Expected one entry per vertex ({_vertices.Length}), got {length}.", parameter);
        }
    }

    private void CheckRange(int start, int count)
    {
        if (start < 0 || count < 0 || start > _vertices.Length - count)
        {
            throw new ArgumentOutOfRangeException(nameof(start), $"[{start}, {start}+{count}) is not within the {_vertices.Length} vertices.");
        }
    }

    private int CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"The mesh has {_subMeshes.Length} sub-meshes.");
        }

        return subMesh;
    }

    // Every triangle of every sub-mesh as one list, and for each vertex the triangles it belongs to (compressed
    // rows: the faces of vertex v are Faces[FirstFace[v]] to Faces[FirstFace[v + 1] - 1]).
    private sealed class Topology
    {
        private Topology(int[] corners, int[] firstFace, int[] faces)
        {
            Corners = corners;
            FirstFace = firstFace;
            Faces = faces;
        }

        public int[] Corners { get; }

        public int[] FirstFace { get; }

        public int[] Faces { get; }

        public int FaceCount => Corners.Length / 3;

        public static Topology Build(int[][] subMeshes, int vertexCount)
        {
            int total = 0;
            foreach (int[] s in subMeshes)
            {
                total += s.Length / 3 * 3;
            }

            int[] corners = new int[total];
            int at = 0;
            foreach (int[] s in subMeshes)
            {
                int usable = s.Length / 3 * 3;
                Array.Copy(s, 0, corners, at, usable);
                at += usable;
            }

            int[] firstFace = new int[vertexCount + 1];
            foreach (int v in corners)
            {
                firstFace[v + 1]++;
            }

            for (int v = 0; v < vertexCount; v++)
            {
                firstFace[v + 1] += firstFace[v];
            }

            int[] fill = new int[vertexCount];
            int[] faces = new int[corners.Length];
            for (int c = 0; c < corners.Length; c++)
            {
                int v = corners[c];
                faces[firstFace[v] + fill[v]++] = c / 3;
            }

            return new Topology(corners, firstFace, faces);
        }
    }
}
