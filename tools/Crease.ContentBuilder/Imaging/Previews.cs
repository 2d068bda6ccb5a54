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
        int columns = Math.Min(6, cloths.Count);
        int rows = (cloths.Count + columns - 1) / columns;
        var sheet = new RgbaImage(columns * (cellW + 8), rows * (cellH + 8));
        sheet.Fill(new Vector4(0.2f, 0.2f, 0.24f, 1));
        for (int i = 0; i < cloths.Count; i++)
        {
            RgbaImage cell = TopView(cloths[i].Mesh, cellW, cellH, 2, false);
            sheet.Blit(cell, ((i % columns) * (cellW + 8)) + 4, ((i / columns) * (cellH + 8)) + 4);
        }

        return sheet;
    }

    public static RgbaImage ClothWire(MeshData mesh) => TopView(mesh, (int)(0.8f * 1000), (int)(1.64f * 1000), 1, true);

    private static RgbaImage TopView(MeshData mesh, int width, int height, int supersample, bool wire)
    {
        var r = new Rasterizer(width * supersample, height * supersample);
        r.Image.Fill(Table);
        float scale = width * supersample / 0.8f;
        var view = new ViewSetup(ViewSetup.TopDown, scale, new Vector2(width * supersample / 2f, height * supersample / 2f));
        r.Draw(mesh, Matrix4x4.Identity, view, Shading.Flat);
        if (wire)
        {
            r.Wire(mesh, Matrix4x4.Identity, view, new Vector4(0, 0, 0, 0.45f));
        }

        return supersample > 1 ? r.Image.Downsample(supersample) : r.Image;
    }
}
