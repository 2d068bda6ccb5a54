using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// The backdrops of what lies over another screen (the key chest, the big gift, the skin menu and every popup):
/// nothing of the screen below, text or model, can be read through them.
/// </summary>
internal static class Cover
{
    /// <summary>A popup's backdrop: opaque, as even a dim of 98 % leaves large white text below it readable on a dark screen.</summary>
    public static readonly Color Popup = new(0.05f, 0.05f, 0.12f, 1f);

    /// <summary>
    /// Lays a second copy of a nearly opaque backdrop picture over it, as its first child: what showed through
    /// one copy (a few hundredths) is squared away, and the screen's own parts stay drawn above.
    /// </summary>
    public static void Thicken(RectTransform backdrop, Sprite picture)
    {
        Image cover = UIFactory.CreateImage(backdrop, "Cover", picture);
        cover.Type = ImageType.Simple;
        cover.RectTransform.Stretch();
        cover.RaycastTarget = false;
    }
}
