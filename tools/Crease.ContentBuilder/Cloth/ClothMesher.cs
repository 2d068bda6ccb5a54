/*
 * Meshes one garment per call to Build, working from the outline and paint shapes of a
 * ClothDesign. FindSplits and Pieces cut those loops where they cross or turn sharply,
 * SeparatesLabels drops the pieces with one colour on both sides, and Resample spaces points along
 * the rest. Grid points then fill the interior, and the Delaunay step joins both kinds of point.
 * Each triangle takes its sub-mesh from the design's label at its centre, not from the border
 * pieces around it. The grid can only be thinned once all border segments are stored, so that
 * order must stay. No state is kept between calls.
 */
using System.Numerics;
using Crease.ContentBuilder.Geometry;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Cloth;

/// <summary>
/// Turns a garment design into the flat cloth mesh: a regular grid clipped to the outline, plus points
/// placed exactly on every border (outline and colour edges), triangulated together. Grid points too close
/// to a border are dropped so that each border segment comes out as a triangle edge, which keeps the
/// garment's edges and its stripes and prints clean.
/// </summary>
internal static class ClothMesher
{
    /// <summary>
    /// Grid pitch in design units, and also the longest gap between border samples. The other
    /// distances in Build scale with it: 0.002 for the border point set and 0.006 for grid
    /// clearance.
    /// </summary>
    public const double Spacing = 0.01;
    /// <summary>
    /// Step of the integer coordinates handed to the triangulation: 0.26 becomes 26000.
    /// </summary>
    private const double Quantum = 1e-5;
    /// <summary>
    /// A loop is cut at a vertex that turns by more than this, so a sample lands exactly on the
    /// corner and resampling cannot round it off.
    /// </summary>
    private const double CornerDegrees = 25;
    /// <summary>
    /// How far to each side of a border its colours are read. A painted band narrower than this
    /// would be stepped over, both probes would agree, and its edges would be lost.
    /// </summary>
    private const double SideProbe = 2e-4;

    /// <summary>
    /// Needs at least one outline polygon, since Outline[0] seeds the bounds. Throws when a layer
    /// names a sub-mesh without a material, or when a material ends up with no triangles.
    /// </summary>
    public static MeshData Build(ClothDesign design, out ClothStats stats)
    {
        var polylines = new List<Point2[]>();
        Polygon first = design.Outline[0];
        double minX = first.MinX, maxX = first.MaxX, minZ = first.MinZ, maxZ = first.MaxZ;
        foreach (Polygon o in design.Outline)
        {
            polylines.Add(o.Points);
            minX = Math.Min(minX, o.MinX);
            maxX = Math.Max(maxX, o.MaxX);
            minZ = Math.Min(minZ, o.MinZ);
            maxZ = Math.Max(maxZ, o.MaxZ);
        }

        foreach (PaintLayer layer in design.Layers)
        {
            foreach (Polygon s in layer.Shapes)
            {
                // Compares bounding boxes only: a shape wholly beside the garment has no border to
                // give and would just cost crossing tests.
                if (s.MaxX >= minX && s.MinX <= maxX && s.MaxZ >= minZ && s.MinZ <= maxZ)
                {
                    polylines.Add(s.Points);
                }
            }
        }

        List<double>[] splits = FindSplits(polylines);
        var boundary = new PointSet(Spacing * 0.2);
        var segments = new SegmentGrid(Spacing * 2);
        for (int i = 0; i < polylines.Count; i++)
        {
            foreach (List<Point2> piece in Pieces(polylines[i], splits[i], out bool closed))
            {
                if (!SeparatesLabels(design, piece))
                {
                    continue;
                }

                List<Point2> samples = Resample(piece, closed);
                int prev = -1;
                int firstIndex = -1;
                foreach (Point2 s in samples)
                {
                    int id = boundary.Add(s);
                    // Add can hand back the index of an earlier point, so two samples in a row may
                    // share one; joining them would make a segment of no length.
                    if (prev >= 0 && prev != id)
                    {
                        segments.Add(boundary[prev], boundary[id]);
                    }

                    if (firstIndex < 0)
                    {
                        firstIndex = id;
                    }

                    prev = id;
                }

                // Resample leaves out the repeated start point of a closed loop, so the last edge
                // is added here.
                if (closed && prev != firstIndex)
                {
                    segments.Add(boundary[prev], boundary[firstIndex]);
                }
            }
        }

        var points = new List<Point2>(boundary.Points);
        int boundaryCount = points.Count;
        // Grid lines sit on whole multiples of Spacing, not on the garment's edge: a minimum of
        // -0.305 gives -30.5, rounded up to -30, so the first line is at -0.30.
        for (long iz = (long)Math.Ceiling(minZ / Spacing); iz * Spacing <= maxZ; iz++)
        {
            for (long ix = (long)Math.Ceiling(minX / Spacing); ix * Spacing <= maxX; ix++)
            {
                var p = new Point2(ix * Spacing, iz * Spacing);
                // Without the clearance of 0.6 spacing, grid points next to a border could pull
                // triangles across it or leave slivers.
                if (design.Inside(p) && segments.Distance(p, Spacing) >= Spacing * 0.6)
                {
                    points.Add(p);
                }
            }
        }

        // Insertion in row order keeps the point location walk short.
        var order = Enumerable.Range(0, points.Count).ToArray();
        // From here on the rounded integers are the true positions: sorting, triangulation and the
        // final vertices all use them, so the mesh matches what was triangulated.
        var qx = points.Select(p => (long)Math.Round(p.X / Quantum)).ToArray();
        var qz = points.Select(p => (long)Math.Round(p.Z / Quantum)).ToArray();
        Array.Sort(order, (a, b) => qz[a] != qz[b] ? qz[a].CompareTo(qz[b]) : qx[a].CompareTo(qx[b]));
        var dt = new Delaunay();
        // Points go in sorted, so the index returned by Insert differs from the index in points;
        // this array leads back.
        var fromDt = new int[points.Count + 3];
        foreach (int i in order)
        {
            fromDt[dt.Insert(qx[i], qz[i])] = i;
        }

        int subCount = design.Materials.Count;
        var kept = new List<(int A, int B, int C, int Sub)>();
        int straddling = 0;
        foreach ((int a0, int b0, int c0) in dt.Triangles())
        {
            int a = fromDt[a0], b = fromDt[b0], c = fromDt[c0];
            Point2 pa = Q(qx[a], qz[a]), pb = Q(qx[b], qz[b]), pc = Q(qx[c], qz[c]);
            // The centroid decides for the whole triangle. Triangles that bridge a hole or a
            // hollow in the outline have it off the garment, get -1 and are dropped.
            Point2 centre = (pa + pb + pc) * (1.0 / 3);
            int label = design.Label(centre);
            if (label < 0)
            {
                continue;
            }

            // Labels must run from 0 to subCount - 1. Without this check the triangle would match
            // no sub-mesh in the loop below and leave a silent gap.
            if (label >= subCount)
            {
                throw new InvalidOperationException($"{design.Name}: paint layer {label} has no colour.");
            }

            // Looks 80% of the way to each corner, because the corner itself may lie on a border
            // where the label is ambiguous. A mismatch is counted once per triangle and the
            // triangle is still kept.
            foreach (Point2 corner in new[] { pa, pb, pc })
            {
                if (design.Label(Point2.Lerp(centre, corner, 0.8)) != label)
                {
                    straddling++;
                    break;
                }
            }

            kept.Add((a, b, c, label));
        }

        // Vertices in rows from the near edge to the far edge: a stable order that also places
        // the bonus level's diamonds in an even pattern.
        var used = new bool[points.Count];
        foreach ((int a, int b, int c, _) in kept)
        {
            used[a] = used[b] = used[c] = true;
        }

        // Filtering the sorted order keeps the rows and leaves out points that no kept triangle
        // uses, so each output vertex is referenced.
        int[] vertexOrder = order.Where(i => used[i]).ToArray();
        var remap = new int[points.Count];
        var positions = new Vector3[vertexOrder.Length];
        var normals = new Vector3[vertexOrder.Length];
        for (int i = 0; i < vertexOrder.Length; i++)
        {
            int src = vertexOrder[i];
            remap[src] = i;
            positions[i] = new Vector3((float)(qx[src] * Quantum), 0, (float)(qz[src] * Quantum));
            normals[i] = Vector3.UnitY;
        }

        var prims = new List<PrimitiveData>();
        var perSub = new int[subCount];
        for (int s = 0; s < subCount; s++)
        {
            // Sorted by lowest vertex index, then A and B, so the index order does not depend on
            // the order in which the triangulation lists its triangles.
            var tris = kept.Where(t => t.Sub == s)
                .Select(t => Upward(remap[t.A], remap[t.B], remap[t.C], positions))
                .OrderBy(t => Math.Min(t.A, Math.Min(t.B, t.C))).ThenBy(t => t.A).ThenBy(t => t.B)
                .ToList();
            // Each colour must stay visible somewhere: a material that is never painted, or is
            // wholly painted over, stops the build.
            if (tris.Count == 0)
            {
                throw new InvalidOperationException($"{design.Name}: sub-mesh {s} ({design.Materials[s].Name}) is empty.");
            }

            perSub[s] = tris.Count;
            var idx = new int[tris.Count * 3];
            for (int i = 0; i < tris.Count; i++)
            {
                idx[3 * i] = tris[i].A;
                idx[(3 * i) + 1] = tris[i].B;
                idx[(3 * i) + 2] = tris[i].C;
            }

            prims.Add(new PrimitiveData(design.Materials[s], idx));
        }

        // The border count is taken before unused points are removed, so it can include points
        // that are not in the mesh.
        stats = new ClothStats(positions.Length, boundaryCount, perSub, straddling);
        return new MeshData(design.Name, positions, normals, prims);
    }

    private static Point2 Q(long x, long z) => new(x * Quantum, z * Quantum);

    /// <summary>Winds a triangle so that its face normal points up (+y), as glTF front faces are counter-clockwise.</summary>
    private static (int A, int B, int C) Upward(int a, int b, int c, Vector3[] p)
    {
        // With x to the right and z up the page, counter-clockwise order faces down: (0,0), (1,0),
        // (0,1) gives n.Y = -1, so b and c are swapped.
        Vector3 n = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        return n.Y >= 0 ? (a, b, c) : (a, c, b);
    }

    /// <summary>Positions (segment index + fraction) where each polyline must be cut: crossings with other polylines and its own corners.</summary>
    private static List<double>[] FindSplits(List<Point2[]> lines)
    {
        var splits = new List<double>[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            splits[i] = [];
            Point2[] p = lines[i];
            for (int j = 0; j < p.Length; j++)
            {
                // The edges into and out of vertex j; both indices wrap because the polylines are
                // closed without repeating their first point.
                Point2 d0 = p[j] - p[(j + p.Length - 1) % p.Length];
                Point2 d1 = p[(j + 1) % p.Length] - p[j];
                double turn = Math.Abs(Math.Atan2(Point2.Cross(d0, d1), Point2.Dot(d0, d1))) * 180 / Math.PI;
                if (turn > CornerDegrees)
                {
                    splits[i].Add(j);
                }
            }
        }

        var boxes = lines.Select(Box).ToArray();
        for (int i = 0; i < lines.Count; i++)
        {
            // Visits each pair of polylines once and records a hit on both, so that both are cut
            // at the same place.
            for (int k = i + 1; k < lines.Count; k++)
            {
                if (!Overlap(boxes[i], boxes[k]))
                {
                    continue;
                }

                Point2[] a = lines[i], b = lines[k];
                for (int j = 0; j < a.Length; j++)
                {
                    Point2 a0 = a[j], a1 = a[(j + 1) % a.Length];
                    double sx0 = Math.Min(a0.X, a1.X), sx1 = Math.Max(a0.X, a1.X), sz0 = Math.Min(a0.Z, a1.Z), sz1 = Math.Max(a0.Z, a1.Z);
                    // Skips an edge that misses the other polyline's box before going through all
                    // of that polyline's edges.
                    if (sx1 < boxes[k].X0 || sx0 > boxes[k].X1 || sz1 < boxes[k].Z0 || sz0 > boxes[k].Z1)
                    {
                        continue;
                    }

                    for (int l = 0; l < b.Length; l++)
                    {
                        Point2 b0 = b[l], b1 = b[(l + 1) % b.Length];
                        if (Math.Max(b0.X, b1.X) < sx0 || Math.Min(b0.X, b1.X) > sx1 || Math.Max(b0.Z, b1.Z) < sz0 || Math.Min(b0.Z, b1.Z) > sz1)
                        {
                            continue;
                        }

                        if (Intersect(a0, a1, b0, b1, out double t, out double u))
                        {
                            // Edge 3 crossed a quarter of the way along gives 3.25. A crossing on
                            // a vertex can be found from both edges that meet there; Pieces merges
                            // such doubles.
                            splits[i].Add(j + t);
                            splits[k].Add(l + u);
                        }
                    }
                }
            }
        }

        foreach (List<double> s in splits)
        {
            // Pieces compares neighbouring cuts and walks from one to the next, so it needs them
            // ascending.
            s.Sort();
        }

        return splits;
    }

    private static (double X0, double Z0, double X1, double Z1) Box(Point2[] p) =>
        (p.Min(q => q.X), p.Min(q => q.Z), p.Max(q => q.X), p.Max(q => q.Z));

    private static bool Overlap((double X0, double Z0, double X1, double Z1) a, (double X0, double Z0, double X1, double Z1) b) =>
        a.X0 <= b.X1 && b.X0 <= a.X1 && a.Z0 <= b.Z1 && b.Z0 <= a.Z1;

    private static bool Intersect(Point2 a, Point2 b, Point2 c, Point2 d, out double t, out double u)
    {
        Point2 r = b - a, s = d - c;
        double denom = Point2.Cross(r, s);
        t = u = 0;
        // Parallel edges, including ones that lie on each other, and edges of no length have no
        // single crossing point and count as no hit.
        if (Math.Abs(denom) < 1e-15)
        {
            return false;
        }

        Point2 ac = c - a;
        // Solves a + t*r = c + u*s: crossing both sides with s removes u, and crossing with r
        // removes t. Touching end points count as hits.
        t = Point2.Cross(ac, s) / denom;
        u = Point2.Cross(ac, r) / denom;
        return t >= 0 && t <= 1 && u >= 0 && u <= 1;
    }

    private static Point2 At(Point2[] p, double s)
    {
        // The whole part picks the edge and the fraction the place on it. A value equal to the
        // point count wraps round to point 0.
        int j = (int)Math.Floor(s);
        double f = s - j;
        j %= p.Length;
        return Point2.Lerp(p[j], p[(j + 1) % p.Length], f);
    }

    /// <summary>Cuts a closed polyline at its split positions; with no split it is one closed piece.</summary>
    private static IEnumerable<List<Point2>> Pieces(Point2[] p, List<double> splits, out bool closed)
    {
        var cuts = new List<double>();
        foreach (double s in splits)
        {
            // Compares places, not parameters, since 2 + 1.0 and 3 + 0.0 are the same point.
            if (cuts.Count == 0 || Point2.Distance(At(p, s), At(p, cuts[^1])) > 1e-7)
            {
                cuts.Add(s);
            }
        }

        // The list is circular too: a cut at 0 and one at p.Length are the same point, which the
        // loop above cannot notice.
        if (cuts.Count > 1 && Point2.Distance(At(p, cuts[0]), At(p, cuts[^1])) <= 1e-7)
        {
            cuts.RemoveAt(cuts.Count - 1);
        }

        var pieces = new List<List<Point2>>();
        closed = cuts.Count == 0;
        if (closed)
        {
            pieces.Add([.. p]);
            return pieces;
        }

        for (int c = 0; c < cuts.Count; c++)
        {
            double s0 = cuts[c];
            // The last piece runs on past the start. With a single cut at 2.5 on a four-point loop
            // it goes from 2.5 to 6.5, through points 3, 0, 1 and 2.
            double s1 = c + 1 < cuts.Count ? cuts[c + 1] : cuts[0] + p.Length;
            var piece = new List<Point2> { At(p, s0) };
            for (int j = (int)Math.Floor(s0) + 1; j < s1; j++)
            {
                Point2 v = p[j % p.Length];
                if (Point2.Distance(v, piece[^1]) > 1e-9)
                {
                    piece.Add(v);
                }
            }

            Point2 end = At(p, s1 % p.Length);
            if (Point2.Distance(end, piece[^1]) > 1e-9 || piece.Count == 1)
            {
                piece.Add(end);
            }

            if (piece.Count >= 2)
            {
                pieces.Add(piece);
            }
        }

        return pieces;
    }

    private static double Length(List<Point2> piece, bool closed)
    {
        double l = 0;
        for (int i = 1; i < piece.Count; i++)
        {
            l += Point2.Distance(piece[i - 1], piece[i]);
        }

        return closed ? l + Point2.Distance(piece[^1], piece[0]) : l;
    }

    /// <summary>True when the colours on the two sides of the piece differ: only such pieces are borders of the mesh.</summary>
    private static bool SeparatesLabels(ClothDesign design, List<Point2> piece)
    {
        // One probe at half length is enough, because pieces are already cut where other loops
        // cross them. The middle also stays away from the ends, where a third colour may meet.
        double half = Length(piece, false) / 2;
        double run = 0;
        for (int i = 1; i < piece.Count; i++)
        {
            double seg = Point2.Distance(piece[i - 1], piece[i]);
            if (run + seg >= half && seg > 0)
            {
                Point2 m = Point2.Lerp(piece[i - 1], piece[i], (half - run) / seg);
                Point2 n = (piece[i] - piece[i - 1]).Normalized().Perpendicular * SideProbe;
                return design.Label(m + n) != design.Label(m - n);
            }

            run += seg;
        }

        // Reached only by a piece of no length, which has no sides to compare.
        return false;
    }

    /// <summary>Evenly spaced points along the piece, no further apart than the grid spacing, ends included.</summary>
    private static List<Point2> Resample(List<Point2> piece, bool closed)
    {
        double total = Length(piece, closed);
        // An open piece 0.034 long gives n = 4, so five points 0.0085 apart. A closed loop 0.08
        // long would get 8, and the minimum of 12 below keeps small dots round.
        int n = Math.Max(1, (int)Math.Ceiling(total / Spacing));
        if (closed)
        {
            n = Math.Max(n, 12);
        }

        var path = new List<Point2>(piece);
        if (closed)
        {
            path.Add(piece[0]);
        }

        var result = new List<Point2>();
        int seg = 1;
        double run = 0;
        int count = closed ? n : n + 1;
        for (int k = 0; k < count; k++)
        {
            double target = total * k / n;
            // Targets only grow, so seg and run carry over from sample to sample and the path is
            // walked once.
            while (seg < path.Count - 1 && run + Point2.Distance(path[seg - 1], path[seg]) < target)
            {
                run += Point2.Distance(path[seg - 1], path[seg]);
                seg++;
            }

            double len = Point2.Distance(path[seg - 1], path[seg]);
            double f = len > 0 ? Math.Clamp((target - run) / len, 0, 1) : 0;
            // Uses the exact end point of an open piece, so that pieces meeting there give the
            // boundary set the same point and stay joined.
            result.Add(k == count - 1 && !closed ? path[^1] : Point2.Lerp(path[seg - 1], path[seg], f));
        }

        return result;
    }
}
