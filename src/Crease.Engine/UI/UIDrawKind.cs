namespace Crease.Engine.UI;

/// <summary>What a <see cref="UIDrawItem"/> asks the backend to draw.</summary>
public enum UIDrawKind
{
    /// <summary>A quadrilateral filled with a part of a texture (or a plain colour when there is no texture), tinted.</summary>
    Quad,

    /// <summary>A <see cref="Text"/> laid out in the item's rectangle.</summary>
    Text,
}
