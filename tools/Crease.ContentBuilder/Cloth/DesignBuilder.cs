/*
 * Collects outline parts and paint layers through chained calls and turns them into a ClothDesign
 * in Build. Shift, naming and copying to new lists happen only there, so Shift may stand anywhere
 * in the chain.
 */
using Crease.ContentBuilder.Geometry;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Cloth;

/// <summary>Fluent helper for writing garment designs.</summary>
internal sealed class DesignBuilder(string name, string title, params MaterialDef[] colours)
{
    private readonly List<Polygon> _outline = [];
    private readonly List<PaintLayer> _layers = [];
    private Point2 _shift;

    /// <summary>Moves the whole design, so that it can be drawn in convenient numbers and centred afterwards.</summary>
    public DesignBuilder Shift(double dx, double dz)
    {
        // Replaces an earlier shift; two calls do not add up.
        _shift = new Point2(dx, dz);
        return this;
    }

    public DesignBuilder Outline(params Polygon[] parts)
    {
        _outline.AddRange(parts);
        return this;
    }

    public DesignBuilder Paint(int subMesh, params Polygon[] shapes)
    {
        // Order matters: where layers overlap, the one added last gives the colour.
        _layers.Add(new PaintLayer(subMesh, shapes));
        return this;
    }

    public DesignBuilder Paint(int subMesh, IEnumerable<Polygon> shapes) => Paint(subMesh, shapes.ToArray());

    /// <summary>
    /// The mesher traces polygons, not rules, so the edge of the rule's area must be passed as
    /// borders to become mesh edges.
    /// </summary>
    public DesignBuilder PaintWhere(int subMesh, Func<Point2, bool> rule, params Polygon[] borders)
    {
        _layers.Add(new PaintLayer(subMesh, borders, rule));
        return this;
    }

    public ClothDesign Build()
    {
        var mats = new MaterialDef[colours.Length];
        // Indexed by colour, so a design can have at most three.
        string[] roles = ["Base", "Trim", "Print"];
        for (int i = 0; i < colours.Length; i++)
        {
            mats[i] = colours[i].Named($"{name}.{roles[i]}");
        }

        Point2 d = _shift;
        var outline = _outline.Select(o => o.Translated(d.X, d.Z)).ToList();
        var layers = _layers.Select(l => l.Translated(d)).ToList();
        return new ClothDesign(name, title, outline, layers, mats);
    }
}
