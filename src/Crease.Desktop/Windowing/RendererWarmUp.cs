using System.Numerics;
using Crease.Desktop.Rendering;
using Crease.Engine;
using Crease.Engine.Rendering;
using Color = Crease.Engine.Mathematics.Color;
using Mesh = Crease.Engine.Rendering.Mesh;

namespace Crease.Desktop.Windowing;

/// <summary>
/// A throwaway frame of a small scene (one square of each kind of surface, opaque and see-through, under a
/// shadow caster) drawn through the window's own renderers into a corner of the back buffer: the software
/// renderer compiles each of their programs at its first draw, which would otherwise be in the game's first
/// frame. Drawn while the loading screen waits on the scene's build; the loading screen's next frame covers it.
/// </summary>
internal static class RendererWarmUp
{
    private const int Side = 16;

    private static readonly (ShadingKind Shading, float Alpha)[] Surfaces =
    [
        (ShadingKind.LitFlat, 1f), (ShadingKind.Lit, 1f), (ShadingKind.Cloth, 1f), (ShadingKind.Unlit, 1f),
        (ShadingKind.Highlight, 1f), (ShadingKind.Lit, 0.5f), (ShadingKind.Unlit, 0.5f),
    ];

    /// <summary>Draws the frame; the scene renderer's kept layer is left out (and dropped).</summary>
    public static void Draw(SceneRenderer renderer, FxaaPass? fxaa)
    {
        var scene = new Scene();
        SceneObject eye = scene.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 2f, 0f);
        eye.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        eye.AddComponent<Camera>();
        scene.CreateObject("Light").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        Mesh square = Square();
        Transform? caster = null;
        for (int i = 0; i < Surfaces.Length; i++)
        {
            SceneObject item = scene.CreateObject("Surface " + i);
            item.Transform.Position = new Vector3((i - (Surfaces.Length / 2f)) * 0.1f, i == 1 ? 0.05f : 0f, 0f);
            item.AddComponent<MeshFilter>().SharedMesh = square;
            (ShadingKind shading, float alpha) = Surfaces[i];
            item.AddComponent<MeshRenderer>().Material = new Material("Warm-up", new Color(0.8f, 0.6f, 0.4f, alpha), shading);
            caster = i == 1 ? item.Transform : caster;
        }

        var frame = new RenderScene(scene);
        frame.Collect();
        fxaa?.Begin(Side, Side);
        renderer.ShadowCaster = caster;
        renderer.Draw(frame, Side, Side);
        renderer.ShadowCaster = null;
        SceneRenderer.EndScene();
        fxaa?.End(renderer.ForegroundPixels);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
    }

    // A square of two triangles, coloured at its corners (as the cloth is), facing up.
    private static Mesh Square()
    {
        var mesh = new Mesh("Warm-up square");
        mesh.SetVertices([new(-0.05f, 0f, -0.05f), new(0.05f, 0f, -0.05f), new(-0.05f, 0f, 0.05f), new(0.05f, 0f, 0.05f)]);
        mesh.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        mesh.SetColors([Color.White, Color.White, Color.White, Color.White]);
        mesh.SubMeshCount = 1;
        mesh.SetTriangles(0, [0, 2, 1, 1, 2, 3]);
        return mesh;
    }
}
