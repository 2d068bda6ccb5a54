using System.Numerics;
using Crease.Engine.Rendering;
using Raylib_cs;
using Camera = Crease.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using Material = Crease.Engine.Rendering.Material;
using Mesh = Crease.Engine.Rendering.Mesh;
using Transform = Crease.Engine.Transform;
using EngineColor = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Rendering;

/// <summary>
/// Draws the engine's 3D scene: clears to the camera's background colour, draws every visible mesh renderer
/// with the mesh shader (opaque first, then materials whose colour is see-through), and leaves the frame ready
/// for the effects and the UI. Objects on the highlight layer get the highlight look.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // The directional light's share and the ambient light: a light of intensity 1 brings a surface facing it
    // just above its material colour, so the win's pulse to 1.8 reads as a flash.
    private const float LightScale = 0.72f;
    private static readonly Vector3 Ambient = new(0.40f, 0.40f, 0.43f);
    private static readonly Vector3 GlowColor = new(1f, 0.93f, 0.55f);

    private readonly MeshShader _shader = new();
    private readonly MeshCache _meshes = new();

    /// <summary>The camera drawn last frame, or null.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>The view and projection of the last frame, row-vector layout.</summary>
    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Vertices uploaded during the last frame.</summary>
    public long UploadedVertices => _meshes.UploadedVertices;

    /// <summary>Renderers drawn during the last frame.</summary>
    public int DrawnRenderers { get; private set; }

    /// <summary>Clears the frame and draws the scene's meshes for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(RenderScene scene, int width, int height)
    {
        _meshes.BeginFrame();
        DrawnRenderers = 0;
        Camera = scene.Camera;
        if (Camera is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }

        Raylib.ClearBackground(ToColor(Camera.BackgroundColor));
        Transform eye = Camera.Transform;
        View = Rendering.ViewProjection.View(eye.Position, eye.Rotation);
        Projection = Rendering.ViewProjection.Perspective(Camera.FieldOfView, width / (float)Math.Max(height, 1), Camera.NearClipPlane, Camera.FarClipPlane);
        ViewProjection = View * Projection;

        Light? light = scene.Light;
        Vector3 towardsLight = light is null ? Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)) : -SafeNormalize(light.Direction);
        Vector3 lightColor = light is null ? new Vector3(LightScale) : ToVector3(light.Color) * (light.Intensity * LightScale);
        float glow = 0.8f + (0.2f * MathF.Sin(scene.Scene.Clock.UnscaledTime * 6f));

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _shader.Begin();
        _shader.SetFrame(towardsLight, lightColor, Ambient, eye.Position, GlowColor, glow);
        DrawPass(scene, transparent: false);
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawPass(scene, transparent: true);
        Rlgl.EnableDepthMask();
        _shader.End();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Call after the 3D effects: restores raylib's 2D state for the UI.</summary>
    public static void EndScene() => Rlgl.DisableDepthTest();

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }

    internal static Color ToColor(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    private static Vector3 ToVector3(EngineColor c) => new(c.r, c.g, c.b);

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    private void DrawPass(RenderScene scene, bool transparent)
    {
        foreach (MeshRenderer renderer in scene.MeshRenderers)
        {
            DrawRenderer(renderer, transparent);
        }
    }

    private void DrawRenderer(MeshRenderer renderer, bool transparent)
    {
        Mesh? mesh = renderer.Mesh;
        if (mesh is null)
        {
            return;
        }

        bool any = false;
        int count = Math.Min(mesh.SubMeshCount, renderer.Materials.Length);
        for (int s = 0; s < count; s++)
        {
            Material? material = renderer.GetMaterial(s);
            if (material is not null && (material.Color.a < 0.999f) == transparent && material.Color.a > 0.001f)
            {
                any = true;
                break;
            }
        }

        if (!any)
        {
            return;
        }

        GpuMesh? gpu = _meshes.Sync(mesh);
        if (gpu is null)
        {
            return;
        }

        DrawnRenderers++;
        Matrix4x4 model = renderer.Transform.LocalToWorldMatrix;
        _shader.SetObject(model, ViewProjection);
        bool highlighted = renderer.Layer == RenderLayers.HighLight;
        for (int s = 0; s < count; s++)
        {
            Material? material = renderer.GetMaterial(s);
            if (material is null || (material.Color.a < 0.999f) != transparent || material.Color.a <= 0.001f)
            {
                continue;
            }

            EngineColor c = material.Color;
            int shading = highlighted ? ShaderSources.Highlight : material.Shading switch
            {
                ShadingKind.Cloth => ShaderSources.Cloth,
                ShadingKind.Highlight => ShaderSources.Highlight,
                ShadingKind.Unlit => ShaderSources.Unlit,
                _ => ShaderSources.Lit,
            };
            _shader.SetMaterial(new Vector4(c.r, c.g, c.b, Math.Clamp(c.a, 0f, 1f)), shading);
            gpu.Draw(s);
        }
    }
}
