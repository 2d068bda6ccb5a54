namespace Crease.Desktop.Rendering;

/// <summary>How the window smooths the edges of the 3D scene.</summary>
internal enum Antialiasing
{
    /// <summary>The scene drawn into a texture, then smoothed where the brightness has an edge (FXAA) on its way to the screen.</summary>
    Fxaa,

    /// <summary>
    /// Four samples a pixel where the GL offers a multisampled window. Mesa's software renderer does, at about 2.5
    /// times the frame's work, and its screenshots read the frame unsmoothed.
    /// </summary>
    Msaa,

    /// <summary>No smoothing.</summary>
    Off,
}
