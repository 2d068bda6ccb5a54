namespace Crease.Desktop.Rendering;

/// <summary>How a frame uses the <see cref="RetainedLayer"/>.</summary>
internal enum LayerState
{
    /// <summary>No layer: the scene is drawn whole.</summary>
    Whole,

    /// <summary>The layer is drawn whole, then copied into the frame.</summary>
    Rebuild,

    /// <summary>The layer is drawn again where it changed, then copied into the frame.</summary>
    Update,
}
