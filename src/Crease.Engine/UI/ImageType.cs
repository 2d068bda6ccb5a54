namespace Crease.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with <see cref="Image.PreserveAspect"/>).</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's <see cref="Graphics.Sprite.Border"/> keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the left part is drawn, <see cref="Image.FillAmount"/> of the width: a progress bar.</summary>
    Filled,
}
