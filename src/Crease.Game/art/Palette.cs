using Crease.Engine.Mathematics;

namespace Quazel;

/// <summary>The colours every screen's art shares: the dark ink of outlines and titles, the cream of cards, gold.</summary>
internal static class Palette
{
    public static readonly Color Ink = new(0.16f, 0.09f, 0.3f, 1f);
    public static readonly Color Cream = new(1f, 0.96f, 0.86f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.25f, 1f);
}
