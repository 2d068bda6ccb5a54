namespace Crease.Engine.Rendering;

/// <summary>How the renderer shades a surface drawn with a <see cref="Material"/>.</summary>
public enum ShadingKind
{
    /// <summary>Lit by the scene's directional light: the material colour, darker where the surface turns away.</summary>
    Lit,

    /// <summary>
    /// Lit like <see cref="Lit"/>, with scorch marks from the vertex colours: alpha −1 (or no vertex colours) means
    /// no mark, alpha 0.3 to 1 a mark of growing strength in the vertex colour.
    /// </summary>
    Cloth,

    /// <summary>Lit, with the highlight look (a bright rim), whatever the object's layer.</summary>
    Highlight,

    /// <summary>The material colour, times the vertex colour when the mesh has vertex colours, without light.</summary>
    Unlit,

    /// <summary>
    /// Lit like <see cref="Lit"/>, for a flat surface whose normals are all alike (the table): the normal is taken as
    /// it comes and only the highlight is worked out per pixel, at a fraction of the cost over a whole screen.
    /// </summary>
    LitFlat,
}
