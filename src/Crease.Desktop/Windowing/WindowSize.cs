namespace Crease.Desktop.Windowing;

/// <summary>The window's size rules: portrait by default, never smaller than the layouts can take.</summary>
internal static class WindowSize
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    // X cannot make a window wider or taller than 32767 pixels (asking kills the process with an X error), and
    // graphics drivers commonly stop at framebuffers of 16384.
    public const int MaxSide = 16384;

    /// <summary>The size to open with: the requested one (or the default) raised to the minimum and cut to <see cref="MaxSide"/>.</summary>
    public static (int Width, int Height) Initial(int? width, int? height) =>
        (Math.Clamp(width ?? DefaultWidth, MinWidth, MaxSide), Math.Clamp(height ?? DefaultHeight, MinHeight, MaxSide));

    /// <summary>
    /// The size to put the window back to when a window manager ignored the minimum, or null when
    /// <paramref name="width"/> × <paramref name="height"/> is fine.
    /// </summary>
    public static (int Width, int Height)? Enforced(int width, int height) =>
        width >= MinWidth && height >= MinHeight ? null : (Math.Max(width, MinWidth), Math.Max(height, MinHeight));
}
