/*
 * Answers how far a point is from the nearest border segment without testing them all. Add files a
 * segment under each cell its bounding box touches, and Distance looks only in the nine cells
 * around the point, so all segments must be added before the first query.
 */
using Crease.ContentBuilder.Geometry;

namespace Crease.ContentBuilder.Cloth;

/// <summary>Border segments bucketed on a grid, for the distance from a grid point to the nearest border.</summary>
internal sealed class SegmentGrid(double cell)
{
    private readonly Dictionary<(long, long), List<(Point2 A, Point2 B)>> _cells = [];

    public void Add(Point2 a, Point2 b)
    {
        long x0 = Cell(Math.Min(a.X, b.X)), x1 = Cell(Math.Max(a.X, b.X));
        long z0 = Cell(Math.Min(a.Z, b.Z)), z1 = Cell(Math.Max(a.Z, b.Z));
        for (long x = x0; x <= x1; x++)
        {
            for (long z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue((x, z), out List<(Point2, Point2)>? list))
                {
                    list = [];
                    _cells[(x, z)] = list;
                }

                list.Add((a, b));
            }
        }
    }

    /// <summary>Distance to the nearest segment, or <paramref name="reach"/> when none is that close.</summary>
    public double Distance(Point2 p, double reach)
    {
        // Starting at reach caps the result. Keep reach no larger than cell: a segment further
        // away than one cell may lie outside the nine searched.
        double best = reach;
        long cx = Cell(p.X), cz = Cell(p.Z);
        for (long dx = -1; dx <= 1; dx++)
        {
            for (long dz = -1; dz <= 1; dz++)
            {
                if (!_cells.TryGetValue((cx + dx, cz + dz), out List<(Point2 A, Point2 B)>? list))
                {
                    continue;
                }

                foreach ((Point2 a, Point2 b) in list)
                {
                    best = Math.Min(best, ToSegment(p, a, b));
                }
            }
        }

        return best;
    }

    private long Cell(double v) => (long)Math.Floor(v / cell);

    private static double ToSegment(Point2 p, Point2 a, Point2 b)
    {
        Point2 ab = b - a;
        double len2 = Point2.Dot(ab, ab);
        // Clamping keeps the nearest point between the ends; a segment of zero length counts as
        // the point a.
        double t = len2 > 0 ? Math.Clamp(Point2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Point2.Distance(p, a + (ab * t));
    }
}
