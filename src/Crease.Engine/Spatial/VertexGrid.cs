using System.Numerics;
using System.Runtime.Intrinsics;

namespace Crease.Engine.Spatial;

/// <summary>
/// A mesh's vertex indices bucketed by their world x/z on a square grid, so that the vertices within a reach of a
/// point are found at a cost that follows the reach, not the mesh. Built once from the positions and a pose; a
/// query then returns exactly the vertices whose world position, taken through the query's pose, lies strictly
/// within the reach, in ascending index order.
/// </summary>
/// <remarks>
/// <para>
/// The vertices may move after the build by up to the drift given to <see cref="Build"/> (in world x/z): the
/// buckets are searched that much wider, and every candidate is then tested exactly, so a query's answer is the
/// one a test of every vertex in index order would give. Build again when a vertex may have moved further, or when
/// the mesh's pose changed (<see cref="Pose"/>).
/// </para>
/// <para>
/// Each cell holds its vertices in ascending order; a query merges the runs of the cells it visits into index
/// order through a bit set over the vertices, so it never sorts. Building may run on any thread; a query
/// allocates nothing and uses scratch space of the grid, so one grid answers one query at a time.
/// </para>
/// </remarks>
public sealed class VertexGrid
{
    // Slack for rounding between the world positions bucketed and those a query computes.
    private const float RoundingSlack = 1e-4f;

    private int[] _cellStart = [];
    private int[] _cellVertices = [];
    private int[] _fill = [];
    private float[] _worldX = [];
    private float[] _worldZ = [];

    // The world x/z again in cell order, beside _cellVertices, so that a query reads them in sequence.
    private float[] _cellX = [];
    private float[] _cellZ = [];
    private ulong[] _found = [];

    // Each vertex's place in cell order and its cell, for masks.
    private int[] _slot = [];
    private int[] _cellOfVertex = [];
    private int _cellsX;
    private int _cellsZ;
    private float _minX;
    private float _minZ;
    private float _margin;

    /// <summary>Creates an empty grid with square cells <paramref name="cellSize"/> wide, in world units.</summary>
    public VertexGrid(float cellSize)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell must be a finite positive size.");
        }

        CellSize = cellSize;
    }

    /// <summary>The width of a cell, in world units.</summary>
    public float CellSize { get; }

    /// <summary>The number of vertices bucketed at the last build.</summary>
    public int VertexCount { get; private set; }

    /// <summary>How many times the grid was built; a <see cref="VertexMask"/> is bound to one build.</summary>
    public int BuildCount { get; private set; }

    /// <summary>True once built.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>The local-to-world matrix of the pose the grid was built with.</summary>
    public Matrix4x4 Pose { get; private set; }

    /// <summary>The number of cells along world x.</summary>
    public int CellsX => _cellsX;

    /// <summary>The number of cells along world z.</summary>
    public int CellsZ => _cellsZ;

    /// <summary>
    /// Buckets <paramref name="positions"/> (local coordinates) by their world x/z through <paramref name="pose"/>.
    /// <paramref name="drift"/> is how far, in world x/z, a vertex may move from where it is now before the next
    /// build. Allocates only when the vertex count or the cell count grows.
    /// </summary>
    public void Build(ReadOnlySpan<Vector3> positions, PoseChain pose, float drift)
    {
        ArgumentNullException.ThrowIfNull(pose);
        ArgumentOutOfRangeException.ThrowIfNegative(drift);
        int n = positions.Length;
        IsBuilt = true;
        BuildCount++;
        Pose = pose.Matrix;
        VertexCount = n;
        _margin = drift + RoundingSlack;
        if (_worldX.Length != n)
        {
            _worldX = new float[n];
            _worldZ = new float[n];
            _cellVertices = new int[n];
            _cellX = new float[n];
            _cellZ = new float[n];
            _slot = new int[n];
            _cellOfVertex = new int[n];
            _found = new ulong[(n + 63) >> 6];
        }

        if (n == 0)
        {
            _cellsX = _cellsZ = 0;
            return;
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            Vector3 w = pose.TransformPoint(positions[i]);
            _worldX[i] = w.X;
            _worldZ[i] = w.Z;
            minX = MathF.Min(minX, w.X);
            maxX = MathF.Max(maxX, w.X);
            minZ = MathF.Min(minZ, w.Z);
            maxZ = MathF.Max(maxZ, w.Z);
        }

        _minX = minX;
        _minZ = minZ;
        _cellsX = Math.Max(1, (int)MathF.Floor((maxX - minX) / CellSize) + 1);
        _cellsZ = Math.Max(1, (int)MathF.Floor((maxZ - minZ) / CellSize) + 1);
        int cells = _cellsX * _cellsZ;
        if (_cellStart.Length != cells + 1)
        {
            _cellStart = new int[cells + 1];
            _fill = new int[cells];
        }
        else
        {
            Array.Clear(_cellStart);
            Array.Clear(_fill);
        }

        for (int i = 0; i < n; i++)
        {
            _cellStart[CellOf(i) + 1]++;
        }

        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        // Filled in index order, so every cell's run is ascending.
        for (int i = 0; i < n; i++)
        {
            int c = CellOf(i);
            int at = _cellStart[c] + _fill[c]++;
            _cellVertices[at] = i;
            _slot[i] = at;
            _cellOfVertex[i] = c;
            _cellX[at] = _worldX[i];
            _cellZ[at] = _worldZ[i];
        }
    }

    /// <summary>
    /// Writes into <paramref name="into"/>, in ascending order, every vertex i whose world position
    /// <c>pose.TransformPoint(positions[i])</c> lies strictly less than <paramref name="radius"/> from
    /// <paramref name="center"/>, and returns their number. <paramref name="positions"/> are the vertices now (the
    /// same count as built); <paramref name="into"/> needs room for <see cref="VertexCount"/> indices at most.
    /// </summary>
    public int Collect(ReadOnlySpan<Vector3> positions, PoseChain pose, Vector3 center, float radius, Span<int> into) =>
        Collect(positions, pose, center, radius, into, null);

    /// <summary>
    /// As <see cref="Collect(ReadOnlySpan{Vector3}, PoseChain, Vector3, float, Span{int})"/>, leaving out the
    /// vertices that <paramref name="mask"/> (made for this build of the grid) has switched off; null leaves out none.
    /// </summary>
    public int Collect(ReadOnlySpan<Vector3> positions, PoseChain pose, Vector3 center, float radius, Span<int> into, VertexMask? mask)
    {
        ArgumentNullException.ThrowIfNull(pose);
        if (mask is not null && !mask.IsFor(this))
        {
            throw new ArgumentException("The mask was made for another grid, or for an earlier build of this one.", nameof(mask));
        }

        if (!IsBuilt)
        {
            throw new InvalidOperationException("The grid is collected from before it was built.");
        }

        if (positions.Length != VertexCount)
        {
            throw new ArgumentException($"The grid was built over {VertexCount} vertices, not {positions.Length}.", nameof(positions));
        }

        if (_cellsX == 0)
        {
            return 0;
        }

        float cell = CellSize;
        float reach = radius + _margin;
        float reachSquared = reach * reach;
        int x0 = Math.Max(0, (int)MathF.Floor((center.X - reach - _minX) / cell));
        int x1 = Math.Min(_cellsX - 1, (int)MathF.Floor((center.X + reach - _minX) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((center.Z - reach - _minZ) / cell));
        int z1 = Math.Min(_cellsZ - 1, (int)MathF.Floor((center.Z + reach - _minZ) / cell));
        int[] cellStart = _cellStart;
        int[] cellVertices = _cellVertices;

        // With a mask, the x of the vertices off are +∞: they fail the reach test below like any vertex too far
        // (all but with an infinite reach or centre, so a vertex that passes is still looked up).
        float[] cellXs = mask?.SlotX ?? _cellX;
        float[] cellZs = _cellZ;
        ulong[] found = _found;
        bool[]? slotOn = mask?.SlotOn;
        int[]? cellOn = mask?.CellOn;

        float within = SquaredBound(radius);

        // A pose at rest gives the positions back as they are: no transform to run.
        bool atRest = pose.Levels == 0;
        int lowWord = int.MaxValue, highWord = -1;
        for (int cz = z0; cz <= z1; cz++)
        {
            float cellZ = _minZ + (cz * cell);
            float dz = Math.Max(0f, Math.Max(cellZ - center.Z, center.Z - (cellZ + cell)));
            for (int cx = x0; cx <= x1; cx++)
            {
                float cellX = _minX + (cx * cell);
                float dx = Math.Max(0f, Math.Max(cellX - center.X, center.X - (cellX + cell)));
                if ((dx * dx) + (dz * dz) > reachSquared)
                {
                    continue;
                }

                int c = (cz * _cellsX) + cx;
                if (cellOn is not null && cellOn[c] == 0)
                {
                    continue;
                }

                // The cell's run eight slots at a time where the vectors allow: the same products and sums as the
                // one-slot test below, so the same slots pass.
                int k = cellStart[c], end = cellStart[c + 1];
                if (Vector256.IsHardwareAccelerated)
                {
                    Vector256<float> centerX = Vector256.Create(center.X), centerZ = Vector256.Create(center.Z);
                    Vector256<float> bound = Vector256.Create(reachSquared);
                    for (; k + Vector256<float>.Count <= end; k += Vector256<float>.Count)
                    {
                        Vector256<float> ox = Vector256.LoadUnsafe(ref cellXs[k]) - centerX;
                        Vector256<float> oz = Vector256.LoadUnsafe(ref cellZs[k]) - centerZ;
                        uint near = ~Vector256.GreaterThan((ox * ox) + (oz * oz), bound).ExtractMostSignificantBits() & 0xFFu;
                        while (near != 0)
                        {
                            int slot = k + BitOperations.TrailingZeroCount(near);
                            near &= near - 1;
                            if (slotOn is not null && !slotOn[slot])
                            {
                                continue;
                            }

                            int i = cellVertices[slot];
                            Vector3 world = atRest ? positions[i] : pose.TransformPoint(positions[i]);
                            if (SquaredDistance(world, center) < within)
                            {
                                int word = i >> 6;
                                found[word] |= 1UL << i;
                                lowWord = Math.Min(lowWord, word);
                                highWord = Math.Max(highWord, word);
                            }
                        }
                    }
                }

                for (; k < end; k++)
                {
                    float ox = cellXs[k] - center.X;
                    float oz = cellZs[k] - center.Z;
                    if ((ox * ox) + (oz * oz) > reachSquared || (slotOn is not null && !slotOn[k]))
                    {
                        continue;
                    }

                    int i = cellVertices[k];
                    Vector3 world = atRest ? positions[i] : pose.TransformPoint(positions[i]);
                    if (SquaredDistance(world, center) < within)
                    {
                        int word = i >> 6;
                        found[word] |= 1UL << i;
                        lowWord = Math.Min(lowWord, word);
                        highWord = Math.Max(highWord, word);
                    }
                }
            }
        }

        int count = 0;
        for (int word = lowWord; word <= highWord; word++)
        {
            ulong bits = found[word];
            if (bits == 0)
            {
                continue;
            }

            found[word] = 0;
            int first = word << 6;
            do
            {
                into[count++] = first + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
            while (bits != 0);
        }

        return count;
    }

    // Vector3.DistanceSquared's sum, (x² + y²) + z², without its dot-product instruction (slow on some processors).
    private static float SquaredDistance(Vector3 a, Vector3 b)
    {
        Vector3 d = a - b;
        return ((d.X * d.X) + (d.Y * d.Y)) + (d.Z * d.Z);
    }

    // The least t with sqrt(t) >= radius: the square root rounds monotonically, so a distance
    // (sqrt of the squared distance) is below the radius exactly when the squared distance is below t.
    private static float SquaredBound(float radius)
    {
        if (!(radius > 0f))
        {
            // No distance is below 0 (or NaN); and no squared distance below 0.
            return float.IsNaN(radius) ? float.NaN : 0f;
        }

        float t = radius * radius;
        while (t > 0f && MathF.Sqrt(MathF.BitDecrement(t)) >= radius)
        {
            t = MathF.BitDecrement(t);
        }

        while (MathF.Sqrt(t) < radius)
        {
            t = MathF.BitIncrement(t);
        }

        return t;
    }

    internal int SlotOf(int vertex) => _slot[vertex];

    // The world x of every vertex in cell order, into `into`.
    internal void CopyCellX(float[] into) => _cellX.AsSpan(0, VertexCount).CopyTo(into);

    internal int CellOfVertex(int vertex) => _cellOfVertex[vertex];

    // Each cell's vertex count, into `counts`.
    internal void CountCells(int[] counts)
    {
        for (int c = 0; c < counts.Length; c++)
        {
            counts[c] = _cellStart[c + 1] - _cellStart[c];
        }
    }

    private int CellOf(int i)
    {
        int cx = Math.Clamp((int)MathF.Floor((_worldX[i] - _minX) / CellSize), 0, _cellsX - 1);
        int cz = Math.Clamp((int)MathF.Floor((_worldZ[i] - _minZ) / CellSize), 0, _cellsZ - 1);
        return (cz * _cellsX) + cx;
    }
}
