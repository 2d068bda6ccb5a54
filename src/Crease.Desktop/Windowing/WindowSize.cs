namespace Crease.Desktop.Windowing;

/// <summary>The window's size rules: portrait by default, never smaller or narrower than the layouts can take.</summary>
internal static class WindowSize
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    // X cannot make a window wider or taller than 32767 pixels (asking kills the process with an X error), and
    // graphics drivers commonly stop at framebuffers of 16384.
    public const int MaxSide = 16384;

    // The screens are laid out as high as the window and as wide as its shape makes them: past twice as tall as
    // wide the HUD's corners run into each other and the hint is cut at both sides.
    public const int MaxTallness = 2;

    /// <summary>The size to open with: the requested one (or the default) raised to the minimum and cut to <see cref="MaxSide"/>.</summary>
    public static (int Width, int Height) Initial(int? width, int? height)
    {
        int w = Math.Clamp(width ?? DefaultWidth, MinWidth, MaxSide);
        return (w, Math.Clamp(height ?? DefaultHeight, MinHeight, Math.Min(MaxSide, w * MaxTallness)));
    }

    /// <summary>
    /// The size to put the window back to when a window manager ignored the minimum or the window was made
    /// taller than <see cref="MaxTallness"/> times its width, or null when <paramref name="width"/> ×
    /// <paramref name="height"/> is fine.
    /// </summary>
    public static (int Width, int Height)? Enforced(int width, int height)
    {
        int w = Math.Max(width, MinWidth);
        int h = Math.Clamp(height, MinHeight, Math.Max(MinHeight, w * MaxTallness));
        return (w, h) == (width, height) ? null : (w, h);
    }
}
