using Crease.ContentBuilder.Geometry;

namespace Crease.ContentBuilder.Cloth;

/// <summary>
/// One coat of paint over a garment: the points it covers go to its sub-mesh, over earlier layers.
/// <see cref="Shapes"/> are its borders; the rule, when given,, decides coverage instead of
/// "inside any shape" (gingham crossings, say).
/// </summary>
internal sealed class PaintLayer(int subMesh, IReadOnlyList<Polygon> shapes, Func<Point2, bool>? rule = null)
{
    public int SubMesh { get; } = subMesh;

    public IReadOnlyList<Polygon> Shapes { get; } = shapes;

    public PaintLayer Translated(Point2 d)
    {
        Polygon[] moved = Shapes.Select(s => s.Translated(d.X, d.Z)).ToArray();
        return rule is null ? new PaintLayer(SubMesh, moved) : new PaintLayer(SubMesh, moved, p => rule(p - d));
    }

    public bool Covers(Point2 p)
    {
        if (rule is not null)
        {
            return rule(p);
        }

        foreach (Polygon s in Shapes)
        {
            if (s.Contains(p))
            {
                return true;
            }
        }

        return false;
    }
}
