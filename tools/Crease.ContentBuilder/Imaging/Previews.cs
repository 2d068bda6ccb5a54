/*
 * Renders meshes into pictures for checking by eye and tiles them into sheets. ClothSheet and
 * ClothWire share TopView, which draws flat shading from above, while Scene draws placed meshes
 * with full lighting from a tilted camera. Each picture gets its own Rasterizer, so no depth
 * carries over between them. Smoothing comes from drawing at a multiple of the size and averaging
 * down.
 */
using System.Numerics;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Imaging;

/// <summary>Review pictures that are not shipped: a contact sheet of the cloths seen from above, and wireframes.</summary>
internal static class Previews
{
    private const float PixelsPerUnit = 400;
    private static readonly Vector4 Table = new(0.80f, 0.62f, 0.43f, 1);

    public static RgbaImage ClothSheet(IReadOnlyList<(string Label, MeshData Mesh)> cloths)
    {
        int cellW = (int)(0.8f * PixelsPerUnit), cellH = (int)(1.64f * PixelsPerUnit);
        // Needs at least one cloth, as the row count below divides by columns.
        int columns = Math.Min(6, cloths.Count);
        // Rounds up: 7 cloths in 6 columns give (7 + 5) / 6 = 2 rows.
        int rows = (cloths.Count + columns - 1) / columns;
        var sheet = new RgbaImage(columns * (cellW + 8), rows * (cellH + 8));
        sheet.Fill(new Vector4(0.2f, 0.2f, 0.24f, 1));
        for (int i = 0; i < cloths.Count; i++)
        {
            RgbaImage cell = TopView(cloths[i].Mesh, cellW, cellH, 2, false);
            // Each cell has 8 spare pixels, 4 on each side, so neighbouring cloths stand 8 apart.
            sheet.Blit(cell, ((i % columns) * (cellW + 8)) + 4, ((i / columns) * (cellH + 8)) + 4);
        }

        return sheet;
    }

    public static RgbaImage Sheet(IReadOnlyList<RgbaImage> pictures, int columns, Vector4 background)
    {
        // The first picture sets the cell size, so the list must not be empty and a larger picture
        // would run into the next cells.
        int w = pictures[0].Width, h = pictures[0].Height;
        int rows = (pictures.Count + columns - 1) / columns;
        var sheet = new RgbaImage(columns * w, rows * h);
        sheet.Fill(background);
        for (int i = 0; i < pictures.Count; i++)
        {
            sheet.Blit(pictures[i], i % columns * w, i / columns * h);
        }

        return sheet;
    }

    /// <summary>
    /// The table as the player roughly sees it, with a cloth, the landed iron (turned and scaled as the game
    /// parents it), a key and diamonds: a check of the relative sizes.
    /// </summary>
    public static RgbaImage Scene(IReadOnlyList<(MeshData Mesh, Matrix4x4 World)> items, int width, int height)
    {
        var r = new Rasterizer(width * 2, height * 2);
        r.Image.Fill(new Vector4(0.37f, 0.58f, 0.99f, 1));
        Matrix4x4 view = Matrix4x4.CreateLookAt(new Vector3(0, 1, -0.7f), Vector3.Zero, Vector3.UnitY);
        // Scale and centre are in doubled pixels, like the canvas; (width, height) is therefore
        // its middle.
        var setup = new ViewSetup(view, width * 2 / 1.0f, new Vector2(width, height));
        foreach ((MeshData mesh, Matrix4x4 world) in items)
        {
            r.Draw(mesh, world, setup, Shading.Lit);
        }

        return r.Image.Downsample(2);
    }

    public static RgbaImage ClothWire(MeshData mesh) => TopView(mesh, (int)(0.8f * 1000), (int)(1.64f * 1000), 1, true);

    private static RgbaImage TopView(MeshData mesh, int width, int height, int supersample, bool wire)
    {
        var r = new Rasterizer(width * supersample, height * supersample);
        r.Image.Fill(Table);
        // Makes 0.8 units fill the width: a 320 pixel cell at supersample 2 gets 800 pixels per
        // unit.
        float scale = width * supersample / 0.8f;
        var view = new ViewSetup(ViewSetup.TopDown, scale, new Vector2(width * supersample / 2f, height * supersample / 2f));
        r.Draw(mesh, Matrix4x4.Identity, view, Shading.Flat);
        if (wire)
        {
            // Drawn after the faces because the lines ignore depth and would otherwise be painted
            // over.
            r.Wire(mesh, Matrix4x4.Identity, view, new Vector4(0, 0, 0, 0.45f));
        }

        return supersample > 1 ? r.Image.Downsample(supersample) : r.Image;
    }
}
