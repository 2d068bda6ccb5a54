using Crease.Engine.Mathematics;

namespace Crease.ContentBuilder.Screens;

/// <summary>The colours the screens' pictures share with the game's text and tints (the game's Palette and art sets hold the same).</summary>
internal static class ScreenColors
{
    public static readonly Color Cream = new(1f, 0.96f, 0.86f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.25f, 1f);
    public static readonly Color Teal = new(0.18f, 0.77f, 0.71f, 1f);
}
