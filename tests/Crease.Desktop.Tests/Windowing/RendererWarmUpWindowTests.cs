/*
 * Compares the frames of two fresh renderers in one real window, one of which first went through
 * `RendererWarmUp.Draw`. Both draw the same scene through `Frames`, which returns the pixels of
 * its third frame, and the two byte arrays must be equal. `TableScene` builds the scene from flat
 * squares made by `Square` and placed by `Add`. The window has to be open before any renderer is
 * made and closed after the last is disposed, as their graphics resources belong to its OpenGL
 * context.
 */
using System.Numerics;
using Crease.Desktop.Rendering;
using Crease.Desktop.Windowing;
using Crease.Engine;
using Crease.Engine.Rendering;
using Raylib_cs;
using Camera = Crease.Engine.Rendering.Camera;
using Color = Crease.Engine.Mathematics.Color;
using Material = Crease.Engine.Rendering.Material;
using Mesh = Crease.Engine.Rendering.Mesh;
using Transform = Crease.Engine.Transform;

namespace Crease.Desktop.Tests.Windowing;

// The throwaway frame drawn while the loading screen waits leaves nothing behind: the game's first frames,
// drawn by renderers that drew it, are those of renderers that did not, pixel for pixel (kept layer, shadow and
// smoothing included).
public sealed class RendererWarmUpWindowTests
{
    private const int Width = 120, Height = 160;

    [RealWindowFact]
    public void TheFirstFramesAfterTheWarmUpAreThoseWithout()
    {
        // Declared outside the try block, so the display is disposed only after the finally block
        // has closed the window on it.
        using var display = WindowDisplay.Start();
        // Set before the window opens, because raylib logs its start-up information during
        // `InitWindow`.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "warm-up");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            (Scene scene, Transform iron) = TableScene();
            byte[] cold, warm;
            using (var renderer = new SceneRenderer(retain: true))
            using (var fxaa = new FxaaPass())
            {
                cold = Frames(renderer, fxaa, scene, iron);
            }

            // A new pair, not the one above: those renderers have already drawn this scene, and
            // state they kept could hide what the warm-up leaves behind.
            using (var renderer = new SceneRenderer(retain: true))
            using (var fxaa = new FxaaPass())
            {
                RendererWarmUp.Draw(renderer, fxaa);
                warm = Frames(renderer, fxaa, scene, iron);
            }

            // The table, the cloth's colours, the iron and its shadow: many colours, not a cleared screen.
            Assert.True(Enumerable.Range(0, cold.Length / 4).Select(i => BitConverter.ToInt32(cold, i * 4)).Distinct().Count() > 20);
            Assert.True(cold.AsSpan().SequenceEqual(warm), "the frames after the warm-up differ from those without it");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Three frames as the window's loop draws them (the kept layer takes over from the second), the last read back.
    private static unsafe byte[] Frames(SceneRenderer renderer, FxaaPass fxaa, Scene scene, Transform iron)
    {
        var frame = new RenderScene(scene);
        byte[] pixels = [];
        for (int i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            fxaa.Begin(Width, Height);
            frame.Collect();
            // Set anew for each frame, before the draw that uses it.
            renderer.ShadowCaster = iron;
            renderer.Draw(frame, Width, Height, fxaa.Framebuffer);
            SceneRenderer.EndScene();
            fxaa.End(renderer.ForegroundPixels);
            // raylib queues its draw calls, so the batch is flushed first; otherwise the read-back
            // could miss what is still waiting in it.
            Rlgl.DrawRenderBatchActive();
            if (i == 2)
            {
                // Read before `EndDrawing`, which swaps the buffers and would leave the finished
                // frame no longer the one being read.
                Image shot = Raylib.LoadImageFromScreen();
                // Copies four bytes per pixel into managed memory, because `UnloadImage` frees the
                // native block right after.
                pixels = new Span<byte>(shot.Data, shot.Width * shot.Height * 4).ToArray();
                Raylib.UnloadImage(shot);
            }

            Raylib.EndDrawing();
        }

        return pixels;
    }

    // A lit table, a cloth coloured at its vertices and a lit iron over it.
    private static (Scene Scene, Transform Iron) TableScene()
    {
        var scene = new Scene();
        SceneObject eye = scene.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 1.5f, -1f);
        eye.Transform.LocalEulerAngles = new Vector3(55f, 0f, 0f);
        eye.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.1f, 0.2f, 1f);
        scene.CreateObject("Light").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        // The heights 0, 0.01 and 0.15 stack the squares without sharing a plane, where their
        // depths would tie, and leave a gap under the iron for its shadow.
        Add(scene, "Table", Square(2f), ShadingKind.LitFlat, new Color(0.7f, 0.5f, 0.3f, 1f), 0f);
        Add(scene, "Cloth", Square(0.8f), ShadingKind.Cloth, new Color(1f, 1f, 1f, 1f), 0.01f);
        Transform iron = Add(scene, "Iron", Square(0.3f), ShadingKind.Lit, new Color(0.3f, 0.6f, 0.9f, 1f), 0.15f);
        return (scene, iron);
    }

    private static Transform Add(Scene scene, string name, Mesh mesh, ShadingKind shading, Color color, float height)
    {
        SceneObject item = scene.CreateObject(name);
        item.Transform.Position = new Vector3(0f, height, 0f);
        item.AddComponent<MeshFilter>().SharedMesh = mesh;
        item.AddComponent<MeshRenderer>().Material = new Material(name, color, shading);
        // The caller needs only the iron's transform, to name it as the shadow caster.
        return item.Transform;
    }

    private static Mesh Square(float side)
    {
        // The square is centred on its origin: a side of 2 gives corners at -1 and 1 on x and z.
        float h = side / 2f;
        var mesh = new Mesh("Square");
        mesh.SetVertices([new(-h, 0f, -h), new(h, 0f, -h), new(-h, 0f, h), new(h, 0f, h)]);
        mesh.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        // The corners differ in colour, so a shading that uses vertex colours gives a gradient and
        // many distinct pixel values.
        mesh.SetColors([new Color(1f, 0.4f, 0.6f, 1f), Color.White, Color.White, new Color(0.5f, 0.8f, 1f, 1f)]);
        mesh.SubMeshCount = 1;
        // Both triangles share the edge from corner 1 to corner 2 and wind the same way, so they
        // face the same side.
        mesh.SetTriangles(0, [0, 2, 1, 1, 2, 3]);
        return mesh;
    }
}
