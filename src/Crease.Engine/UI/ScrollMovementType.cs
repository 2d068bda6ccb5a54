namespace Crease.Engine.UI;

/// <summary>What a <see cref="ScrollRect"/> does when its content is pulled past its edges.</summary>
public enum ScrollMovementType
{
    /// <summary>No limit: the content goes wherever it is dragged.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past the edges with growing resistance and springs back when let go.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
