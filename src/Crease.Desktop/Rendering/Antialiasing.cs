namespace Crease.Desktop.Rendering;

/// <summary>How the window smooths the edges of the 3D scene.</summary>
internal enum Antialiasing
{
    /// <summary>Four samples a pixel where the GL offers a multisampled window (Mesa's software renderer does).</summary>
    Msaa,

    /// <summary>The scene drawn into a texture, then smoothed where the brightness has an edge (FXAA) on its way to the screen.</summary>
    Fxaa,

    /// <summary>No smoothing.</summary>
    Off,
}
