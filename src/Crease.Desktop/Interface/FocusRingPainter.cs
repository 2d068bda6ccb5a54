using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Input;
using Crease.Engine.UI;
using Raylib_cs;

namespace Crease.Desktop.Interface;

/// <summary>
/// Draws the keyboard's and gamepad's focus ring over the UI: a rounded outline a little outside the focused
/// button, light on dark so it shows on every screen's colours.
/// </summary>
internal static class FocusRingPainter
{
    private static readonly Color _light = new(255, 236, 120, 255);
    private static readonly Color _dark = new(40, 24, 60, 230);

    /// <summary>Draws the ring of <paramref name="scene"/>'s focus, when one shows.</summary>
    public static void Draw(Scene scene)
    {
        if (scene.GetSystem<InputSystem>()?.Focus.Focused?.Transform is not RectTransform rect)
        {
            return;
        }

        Rect r = rect.GetScreenRect();
        if (r.IsEmpty)
        {
            return;
        }

        // Thickness follows the window's size, as the UI does.
        float unit = MathF.Max(2f, Screen.Of(scene).Height / 320f);
        var outer = new Rectangle(r.XMin - (3f * unit), r.YMin - (3f * unit), r.Width + (6f * unit), r.Height + (6f * unit));
        var inner = new Rectangle(r.XMin - (1.6f * unit), r.YMin - (1.6f * unit), r.Width + (3.2f * unit), r.Height + (3.2f * unit));
        Raylib.DrawRectangleRoundedLinesEx(outer, 0.3f, 12, 1.2f * unit, _dark);
        Raylib.DrawRectangleRoundedLinesEx(inner, 0.3f, 12, 1.4f * unit, _light);
    }
}
