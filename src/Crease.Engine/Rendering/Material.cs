using Crease.Engine.Mathematics;

namespace Crease.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour and a <see cref="ShadingKind"/>. Renderers hold materials by reference, so a
/// material shared by several renderers changes them all; <see cref="Clone"/> gives one to tint alone.
/// </summary>
public sealed class Material
{
    /// <summary>Creates a material.</summary>
    public Material(string name, Color color, ShadingKind shading = ShadingKind.Lit)
    {
        Name = name;
        Color = color;
        Shading = shading;
    }

    /// <summary>Creates a copy of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Shading = source.Shading;
    }

    /// <summary>A name for logs and content.</summary>
    public string Name { get; set; }

    /// <summary>The base colour (display colour, not linear), channels in [0, 1].</summary>
    public Color Color { get; set; }

    /// <summary>How the renderer shades it.</summary>
    public ShadingKind Shading { get; set; }

    /// <summary>A copy with the same name, colour and shading.</summary>
    public Material Clone() => new(this);

    /// <inheritdoc/>
    public override string ToString() => $"Material '{Name}' {Color} {Shading}";
}
