using System.Numerics;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.UI;
using Raylib_cs;
using EngineColor = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Interface;

/// <summary>
/// Draws the engine's UI over the 3D scene: the scene's <see cref="UIDrawList"/>, back to front, quads as
/// textured (or plain) parallelograms through raylib's batch and texts glyph by glyph, with a scissor
/// rectangle wherever a scroll view clips. A quad wholly outside the window (or its clip) draws no pixel, so it
/// is left out, and its picture is not uploaded for it: the skin menu waits beside the screen, drawn every frame.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UIDrawList _list = new();
    private readonly TextureCache _textures;
    private readonly TextPainter _text;

    /// <summary>A renderer drawing with <paramref name="fonts"/>, uploading the chains of <paramref name="chains"/> where it has them.</summary>
    public UiRenderer(FontLibrary fonts, MipChains? chains = null)
    {
        _text = new TextPainter(fonts);
        _textures = new TextureCache(chains);
    }

    /// <summary>The GPU copies of the textures it draws.</summary>
    public TextureCache Textures => _textures;

    /// <summary>Items drawn during the last frame.</summary>
    public int DrawnItems { get; private set; }

    /// <summary>Texture uploads during the last frame.</summary>
    public int TextureUploads => _textures.Uploads;

    /// <summary>Draws the UI of <paramref name="scene"/>; the screen size must already be set on the scene's <see cref="Screen"/>.</summary>
    public void Draw(Scene scene)
    {
        _textures.BeginFrame();
        _text.BeginFrame();
        _list.Build(scene);
        ReadOnlySpan<UIDrawItem> items = _list.Items;
        DrawnItems = items.Length;
        if (items.IsEmpty)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        bool clipping = false;
        Rect clip = default;

        // The window in the UI's units (its pixels; the larger of the two where they differ, to leave out only
        // what surely falls outside).
        var window = new Rect(0f, 0f, Math.Max(Raylib.GetScreenWidth(), Raylib.GetRenderWidth()), Math.Max(Raylib.GetScreenHeight(), Raylib.GetRenderHeight()));
        Rect visible = window;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly UIDrawItem item = ref items[i];
            if (item.HasClip != clipping || (clipping && item.ClipRect != clip))
            {
                if (clipping)
                {
                    Raylib.EndScissorMode();
                }

                clipping = item.HasClip;
                clip = item.ClipRect;
                visible = window;
                if (clipping)
                {
                    visible = Overlap(window, BeginScissor(clip));
                }
            }

            if (item.Kind == UIDrawKind.Quad)
            {
                DrawQuad(item, visible);
            }
            else if (item.Graphic is Text text)
            {
                _text.Draw(item, text);
            }
        }

        if (clipping)
        {
            Raylib.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _text.Dispose();
        _textures.Dispose();
    }

    internal static Color ToColor(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    // The rectangle the scissor lets through.
    private static Rect BeginScissor(Rect clip)
    {
        int x = (int)MathF.Floor(clip.X);
        int y = (int)MathF.Floor(clip.Y);
        int right = (int)MathF.Ceiling(clip.XMax);
        int bottom = (int)MathF.Ceiling(clip.YMax);
        int width = Math.Max(right - x, 0), height = Math.Max(bottom - y, 0);
        Raylib.BeginScissorMode(x, y, width, height);
        return new Rect(x, y, width, height);
    }

    // The part of a that b covers too (empty where they do not meet).
    private static Rect Overlap(Rect a, Rect b)
    {
        float left = MathF.Max(a.X, b.X);
        float top = MathF.Max(a.Y, b.Y);
        return new Rect(left, top, MathF.Max(MathF.Min(a.XMax, b.XMax) - left, 0f), MathF.Max(MathF.Min(a.YMax, b.YMax) - top, 0f));
    }

    // True when visible is empty or the quad's bounds lie wholly on the far side of one of its edges: no pixel
    // centre (nor sample) can fall inside it. A quad that is not a number anywhere is drawn as it always was.
    internal static bool OutOfSight(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect visible)
    {
        float left = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float right = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float top = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float bottom = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return visible.Width <= 0f || visible.Height <= 0f || right <= visible.X || left >= visible.XMax || bottom <= visible.Y || top >= visible.YMax;
    }

    private void DrawQuad(in UIDrawItem item, Rect visible)
    {
        if (OutOfSight(item.TopLeft, item.TopRight, item.BottomRight, item.BottomLeft, visible))
        {
            // Kept as drawn, so that its copy (if it has one) is not released while it waits out of sight.
            if (item.Texture is { } hidden)
            {
                _textures.Touch(hidden);
            }

            return;
        }

        uint textureId;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (item.Texture is { } texture)
        {
            Raylib_cs.Texture2D gpu = _textures.Get(texture);
            textureId = gpu.Id;
            Rect source = item.SourceRect;
            u0 = source.X / texture.Width;
            v0 = source.Y / texture.Height;
            u1 = source.XMax / texture.Width;
            v1 = source.YMax / texture.Height;
        }
        else
        {
            textureId = Rlgl.GetTextureIdDefault();
        }

        Color tint = ToColor(item.Color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(item.TopLeft, u0, v0);
        Vertex(item.BottomLeft, u0, v1);
        Vertex(item.BottomRight, u1, v1);
        Vertex(item.TopRight, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
