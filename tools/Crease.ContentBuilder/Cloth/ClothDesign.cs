using Crease.ContentBuilder.Geometry;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Cloth;

/// <summary>A garment seen from above: its outline (even-odd, so a loop can have a hole), its paint layers and the colours of its sub-meshes.</summary>
internal sealed class ClothDesign(string name, string title, IReadOnlyList<Polygon> outline, IReadOnlyList<PaintLayer> layers, IReadOnlyList<MaterialDef> materials)
{
    public string Name { get; } = name;

    public string Title { get; } = title;

    public IReadOnlyList<Polygon> Outline { get; } = outline;

    public IReadOnlyList<PaintLayer> Layers { get; } = layers;

    public IReadOnlyList<MaterialDef> Materials { get; } = materials;

    public bool Inside(Point2 p)
    {
        bool inside = false;
        foreach (Polygon o in Outline)
        {
            if (o.Contains(p))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>The sub-mesh a point belongs to, or -1 off the garment.</summary>
    public int Label(Point2 p)
    {
        if (!Inside(p))
        {
            return -1;
        }

        int label = 0;
        foreach (PaintLayer layer in Layers)
        {
            if (layer.Covers(p))
            {
                label = layer.SubMesh;
            }
        }

        return label;
    }
}
