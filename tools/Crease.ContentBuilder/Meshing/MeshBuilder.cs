/*
 * Gathers loose triangles in two parallel lists and turns them into an indexed mesh at the end.
 * Triangle is the single entry through which geometry arrives: Quad, Fan, Surface and Append all
 * reduce to it, and TransformAll moves what is already stored. Build reads the lists without
 * changing them, so more triangles may be added and Build called again. Corners are not shared
 * until Build welds them by rounded position and normal.
 */
using System.Numerics;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Meshing;

/// <summary>
/// Collects triangles (counter-clockwise seen from outside) with a material each, then welds them into a
/// mesh whose normals are smooth across edges flatter than the crease angle and hard elsewhere.
/// </summary>
internal sealed class MeshBuilder(string name)
{
    /// <summary>
    /// Holds three entries per triangle: triangle t owns corners 3t, 3t + 1 and 3t + 2, and its
    /// material sits at index t of the other list. Adding to one list alone would break every loop
    /// here.
    /// </summary>
    private readonly List<Vector3> _corners = [];
    private readonly List<MaterialDef> _materials = [];

    public string Name { get; } = name;

    /// <summary>
    /// Counts degenerate triangles too, which Build later drops, so the finished mesh may have
    /// fewer.
    /// </summary>
    public int TriangleCount => _materials.Count;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, MaterialDef material)
    {
        _corners.Add(a);
        _corners.Add(b);
        _corners.Add(c);
        _materials.Add(material);
    }

    /// <summary>
    /// Splits along the a–c diagonal, so the corners must go round the outline in order; a quad
    /// that is not flat gets its fold there.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, MaterialDef material)
    {
        Triangle(a, b, c, material);
        Triangle(a, c, d, material);
    }

    /// <summary>A closed fan: the ring's points run counter-clockwise seen from the side the face looks to.</summary>
    public void Fan(Vector3 centre, IReadOnlyList<Vector3> ring, MaterialDef material)
    {
        // The modulo joins the last point to the first, so the ring should not repeat its starting
        // point.
        for (int i = 0; i < ring.Count; i++)
        {
            Triangle(centre, ring[i], ring[(i + 1) % ring.Count], material);
        }
    }

    /// <summary>A grid over f(u, v); the face normal is du × dv, or its opposite when flipped.</summary>
    public void Surface(Func<float, float, Vector3> f, IReadOnlyList<float> us, IReadOnlyList<float> vs, Func<float, float, MaterialDef> material, bool flip)
    {
        // Each grid point is evaluated once and shared by its neighbouring cells, so their corners
        // are identical and weld exactly.
        var grid = new Vector3[us.Count, vs.Count];
        for (int i = 0; i < us.Count; i++)
        {
            for (int j = 0; j < vs.Count; j++)
            {
                grid[i, j] = f(us[i], vs[j]);
            }
        }

        for (int i = 0; i + 1 < us.Count; i++)
        {
            for (int j = 0; j + 1 < vs.Count; j++)
            {
                // The colour is asked for at the cell's middle, so a cell has one material. A
                // colour change is sharp only where it falls on a grid line, which Sampling.With
                // can arrange.
                MaterialDef m = material((us[i] + us[i + 1]) / 2, (vs[j] + vs[j + 1]) / 2);
                if (flip)
                {
                    Quad(grid[i, j], grid[i, j + 1], grid[i + 1, j + 1], grid[i + 1, j], m);
                }
                else
                {
                    Quad(grid[i, j], grid[i + 1, j], grid[i + 1, j + 1], grid[i, j + 1], m);
                }
            }
        }
    }

    /// <summary>Adds every triangle of another builder, moved by a transform.</summary>
    public void Append(MeshBuilder other, Matrix4x4 transform)
    {
        for (int t = 0; t < other._materials.Count; t++)
        {
            // Corner order is kept, so a mirroring transform would leave the triangles facing
            // inwards.
            Triangle(
                Vector3.Transform(other._corners[3 * t], transform),
                Vector3.Transform(other._corners[(3 * t) + 1], transform),
                Vector3.Transform(other._corners[(3 * t) + 2], transform),
                other._materials[t]);
        }
    }

    public void TransformAll(Func<Vector3, Vector3> map)
    {
        for (int i = 0; i < _corners.Count; i++)
        {
            // Corners shared by several triangles are mapped once per copy; the map must give
            // equal results for equal points, or the surface tears open.
            _corners[i] = map(_corners[i]);
        }
    }

    /// <summary>Six times the enclosed volume: positive when the triangles face outwards.</summary>
    public float SignedVolume()
    {
        float v = 0;
        for (int t = 0; t < _materials.Count; t++)
        {
            // Each term is six times the signed volume of the tetrahedron from the origin to the
            // triangle. For a closed mesh the parts outside cancel, so the position of the origin
            // does not matter.
            v += Vector3.Dot(_corners[3 * t], Vector3.Cross(_corners[(3 * t) + 1], _corners[(3 * t) + 2]));
        }

        return v;
    }

    public MeshData Build(float creaseDegrees)
    {
        // Angles are compared by cosine: at 40 degrees the limit is about 0.766, so faces 30
        // degrees apart (0.866) blend while those at 90 degrees (0) keep a hard edge.
        float cosCrease = MathF.Cos(creaseDegrees * MathF.PI / 180);
        int count = _materials.Count;
        var faceNormals = new Vector3[count];
        var valid = new bool[count];
        var groups = new Dictionary<(long, long, long), List<int>>();
        for (int t = 0; t < count; t++)
        {
            Vector3 a = _corners[3 * t], b = _corners[(3 * t) + 1], c = _corners[(3 * t) + 2];
            Vector3 n = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the area. A triangle that has collapsed to a
            // line or point has no usable normal, and normalising it would spread NaN to its
            // neighbours.
            if (n.Length() < 1e-12f)
            {
                continue;
            }

            valid[t] = true;
            // Stored unnormalised on purpose of the sum below: larger faces weigh more in a smooth
            // normal.
            faceNormals[t] = n;
            for (int k = 0; k < 3; k++)
            {
                (long, long, long) key = Key(_corners[(3 * t) + k]);
                if (!groups.TryGetValue(key, out List<int>? list))
                {
                    list = [];
                    groups[key] = list;
                }

                list.Add(t);
            }
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var lookup = new Dictionary<((long, long, long), (int, int, int)), int>();
        var byMaterial = new List<(MaterialDef Material, List<int> Indices)>();
        for (int t = 0; t < count; t++)
        {
            if (!valid[t])
            {
                continue;
            }

            Vector3 own = Vector3.Normalize(faceNormals[t]);
            var tri = new int[3];
            for (int k = 0; k < 3; k++)
            {
                Vector3 p = _corners[(3 * t) + k];
                (long, long, long) key = Key(p);
                Vector3 sum = Vector3.Zero;
                foreach (int o in groups[key])
                {
                    // Compared with this triangle's own normal, not the running sum, so the result
                    // does not depend on the order of the faces. The small slack keeps coplanar
                    // faces together despite rounding.
                    if (Vector3.Dot(own, Vector3.Normalize(faceNormals[o])) >= cosCrease - 1e-6f)
                    {
                        sum += faceNormals[o];
                    }
                }

                Vector3 n = Vector3.Normalize(sum);
                // Corners become one vertex only if position and rounded normal both agree. A box
                // with hard edges thus gets three vertices per corner, 24 in all. Material is not
                // part of the key, so primitives may share vertices.
                var nKey = ((int)MathF.Round(n.X * 10000), (int)MathF.Round(n.Y * 10000), (int)MathF.Round(n.Z * 10000));
                if (!lookup.TryGetValue((key, nKey), out int index))
                {
                    index = positions.Count;
                    positions.Add(p);
                    normals.Add(n);
                    lookup[(key, nKey)] = index;
                }

                tri[k] = index;
            }

            int slot = byMaterial.FindIndex(m => m.Material == _materials[t]);
            if (slot < 0)
            {
                byMaterial.Add((_materials[t], []));
                slot = byMaterial.Count - 1;
            }

            byMaterial[slot].Indices.AddRange(tri);
        }

        var prims = byMaterial.Select(m => new PrimitiveData(m.Material, m.Indices.ToArray())).ToList();
        return new MeshData(Name, positions.ToArray(), normals.ToArray(), prims);
    }

    /// <summary>
    /// Snaps to a grid of one millionth of a unit, absorbing float noise. Near a rounding boundary
    /// even closer points stay apart: 0.0500004 gives 50000 but 0.0500006 gives 50001.
    /// </summary>
    private static (long, long, long) Key(Vector3 p) =>
        ((long)MathF.Round(p.X * 1e6f), (long)MathF.Round(p.Y * 1e6f), (long)MathF.Round(p.Z * 1e6f));
}
