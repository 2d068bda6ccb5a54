using System.Numerics;
using Raylib_cs;

namespace Crease.Desktop.Windowing;

/// <summary>
/// What the window shows while the game gets ready: the table's warm wood, the game's name, an iron seen from
/// above with its shadow, and three dots that light one after the other. The first frame is drawn with raylib's
/// shapes alone, so it needs no font, texture or shader of the game's and is on screen as soon as the window is;
/// the name joins it once the game's font is uploaded, a moment later.
/// </summary>
internal static class LoadingScreen
{
    private static readonly Color WoodTop = new(222, 170, 112, 255);
    private static readonly Color WoodBottom = new(176, 112, 62, 255);
    private static readonly Color Shadow = new(60, 30, 10, 70);
    private static readonly Color Plate = new(246, 246, 250, 255);
    private static readonly Color Rim = new(190, 196, 210, 255);
    private static readonly Color Handle = new(61, 139, 255, 255);
    private static readonly Color DotLit = new(255, 245, 220, 255);
    private static readonly Color DotDim = new(255, 245, 220, 110);
    private static readonly Color Name = new(255, 250, 240, 255);
    private static readonly Color NameShadow = new(90, 45, 15, 150);

    /// <summary>The game's name as the loading screen shows it.</summary>
    public const string Title = "Crease";

    /// <summary>
    /// Draws one frame of the loading screen at <paramref name="seconds"/> since it first showed, with the name
    /// in <paramref name="font"/> when one is given (a font without a texture is skipped).
    /// </summary>
    public static void Draw(double seconds, Font? font = null)
    {
        int width = Math.Max(Raylib.GetScreenWidth(), 1);
        int height = Math.Max(Raylib.GetScreenHeight(), 1);
        float unit = Math.Min(width / 540f, height / 960f);
        var centre = new Vector2(width * 0.5f, height * 0.45f);

        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, width, height, WoodTop, WoodBottom);
        Iron(centre + (new Vector2(14f, 18f) * unit), unit, Shadow, Shadow, Shadow);
        Iron(centre, unit, Rim, Plate, Handle);
        if (font is { } face && face.Texture.Id != 0)
        {
            float size = 132f * unit;
            Vector2 measured = Raylib.MeasureTextEx(face, Title, size, 0f);
            var at = new Vector2((width - measured.X) * 0.5f, (height * 0.2f) - (measured.Y * 0.5f));
            Raylib.DrawTextEx(face, Title, at + (new Vector2(5f, 7f) * unit), size, 0f, NameShadow);
            Raylib.DrawTextEx(face, Title, at, size, 0f, Name);
        }

        int lit = (int)(seconds * 3.0) % 3;
        for (int i = 0; i < 3; i++)
        {
            var dot = new Vector2(centre.X + ((i - 1) * 36f * unit), centre.Y + (190f * unit));
            Raylib.DrawCircleV(dot, 10f * unit, i == lit ? DotLit : DotDim);
        }

        Raylib.EndDrawing();
    }

    // A soleplate pointed at the top, its rim a little larger, and the handle along its middle.
    private static void Iron(Vector2 c, float unit, Color rim, Color plate, Color handle)
    {
        Sole(c, unit * 1.06f, rim);
        Sole(c, unit, plate);
        var bar = new Rectangle(c.X - (14f * unit), c.Y - (70f * unit), 28f * unit, 150f * unit);
        Raylib.DrawRectangleRounded(bar, 1f, 8, handle);
    }

    private static void Sole(Vector2 c, float unit, Color color)
    {
        var body = new Rectangle(c.X - (80f * unit), c.Y - (20f * unit), 160f * unit, 130f * unit);
        Raylib.DrawRectangleRounded(body, 0.35f, 8, color);

        // raylib wants the triangle's corners counter-clockwise on screen.
        Raylib.DrawTriangle(
            new Vector2(c.X, c.Y - (130f * unit)),
            new Vector2(c.X - (80f * unit), c.Y),
            new Vector2(c.X + (80f * unit), c.Y),
            color);
    }
}
