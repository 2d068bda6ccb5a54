namespace Crease.Engine.Graphics;

/// <summary>
/// The widths, in sprite pixels, of a sprite's edges that keep their size when a sliced image stretches
/// (nine-slice scaling): corners stay as drawn, edges stretch along one axis, the middle along both.
/// </summary>
/// <param name="Left">Left edge width.</param>
/// <param name="Top">Top edge height.</param>
/// <param name="Right">Right edge width.</param>
/// <param name="Bottom">Bottom edge height.</param>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    /// <summary>The same width on all four edges.</summary>
    public static SpriteBorder All(float width) => new(width, width, width, width);

    /// <summary>True when every edge is zero (the sprite does not slice).</summary>
    public bool IsZero => Left == 0f && Top == 0f && Right == 0f && Bottom == 0f;
}
