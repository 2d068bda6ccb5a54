/*
 * Collects points under stable indices and hands back an existing index when a new point falls
 * closer than mergeDistance, which must be positive. The first point of a cluster keeps its
 * position.
 */
using Crease.ContentBuilder.Geometry;

namespace Crease.ContentBuilder.Cloth;

/// <summary>Points with near-duplicates merged (border pieces meet at shared ends computed twice).</summary>
internal sealed class PointSet(double mergeDistance)
{
    private readonly Dictionary<(long, long), List<int>> _cells = [];
    private readonly List<Point2> _points = [];

    public IReadOnlyList<Point2> Points => _points;

    public Point2 this[int index] => _points[index];

    public int Add(Point2 p)
    {
        // Cells are mergeDistance wide, so a near point is at most one cell away. With 0.01, the
        // points 0.0099 and 0.0101 fall in cells 0 and 1 yet still merge.
        long cx = (long)Math.Floor(p.X / mergeDistance), cz = (long)Math.Floor(p.Z / mergeDistance);
        for (long dx = -1; dx <= 1; dx++)
        {
            for (long dz = -1; dz <= 1; dz++)
            {
                if (_cells.TryGetValue((cx + dx, cz + dz), out List<int>? list))
                {
                    foreach (int i in list)
                    {
                        if (Point2.Distance(_points[i], p) < mergeDistance)
                        {
                            return i;
                        }
                    }
                }
            }
        }

        _points.Add(p);
        if (!_cells.TryGetValue((cx, cz), out List<int>? cell))
        {
            cell = [];
            _cells[(cx, cz)] = cell;
        }

        cell.Add(_points.Count - 1);
        return _points.Count - 1;
    }
}
