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
/// (opaque first, then materials whose colour is see-through), and leaves the frame ready for the particles and
/// the UI. Objects on the highlight layer get the highlight look and a glowing outline; the shadow caster (the
/// iron) darkens what lies near the table under it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // The directional light's share and the ambient light: a light of intensity 1 brings a surface facing it
    // just above its material colour, so the win's pulse to 1.8 reads as a flash.
    private const float LightScale = 0.72f;

    // The contact shadow: how dark it is under a caster resting on the table, and how it fades and spreads as
    // the caster rises.
    private const float ShadowOpacity = 0.55f;
    private const float ShadowFadeHeight = 0.45f;
    private const float ShadowSpread = 1.6f;

    // The footprint's half-axes as a share of the caster's extent: a little over half, so the soft rim shows
    // around the iron's sides.
    private const float ShadowFootprint = 0.6f;

    // Pixels added around the foreground: the smoothing reads a few pixels beyond an edge.
    private const int ForegroundMargin = 4;

    // How far the highlight's outline shell reaches beyond its object (its shader pushes it out by 0.009).
    private const float OutlineReach = 0.01f;

    private static readonly Vector3 Ambient = new(0.40f, 0.40f, 0.43f);
    private static readonly Vector3 GlowColor = new(1f, 0.93f, 0.55f);

    private readonly MeshShader _surface = new(ShaderSources.MeshVertex, ShaderSources.MeshFragment);
    private readonly MeshShader _cloth = new(ShaderSources.ClothVertex, ShaderSources.ClothFragment);
    private readonly MeshShader _flat = new(ShaderSources.FlatVertex, ShaderSources.FlatFragment);
    private readonly MeshShader _outline = new(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
    private readonly MeshCache _meshes = new();
    private readonly RetainedLayer? _layer;
    private MeshShader? _current;
    private bool _layered;
    private Raylib_cs.Color _background;
    private int _width;
    private int _height;
    private long _frame;
    private Vector3 _towardsLight;
    private Vector3 _lightColor;
    private Vector3 _eye;
    private float _glow;
    private Vector4 _shadow;
    private Vector2 _foregroundMin;
    private Vector2 _foregroundMax;
    private PixelAreas _drawn = new();
    private PixelAreas _overdrawn = new();
    private readonly PixelAreas _redraw = new();
    private readonly PixelAreas _changed = new();
    private Vector2 _shadowReach;
    private float _shadowOpacity;
    private Transform? _caster;

    /// <summary>
    /// A renderer; with <paramref name="retain"/>, what does not move (the table, the cloth at rest) is kept drawn
    /// between frames (see <see cref="RetainedLayer"/>) whenever the frame is drawn into a render target.
    /// </summary>
    public SceneRenderer(bool retain = false)
    {
        _layer = retain ? new RetainedLayer() : null;
    }

    /// <summary>The object (the iron) whose meshes cast a soft shadow on the table (y = 0) under them, or null.</summary>
    public Transform? ShadowCaster { get; set; }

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

    /// <summary>
    /// The window pixels (x, y from the bottom left, width, height) that the last frame's renderers other than the
    /// flat backdrop cover, a little widened: where their edges are. Empty when there were none.
    /// </summary>
    public (int X, int Y, int Width, int Height) ForegroundPixels { get; private set; }

    /// <summary>Times the kept layer was drawn whole (0 without one).</summary>
    public int LayerRebuilds => _layer?.Rebuilds ?? 0;

    /// <summary>How the last frame used the kept layer.</summary>
    public LayerState LayerState { get; private set; }

    /// <summary>
    /// Clears the frame and draws the scene's meshes for a window of <paramref name="width"/> × <paramref name="height"/>
    /// pixels. <paramref name="framebuffer"/> is the render target being drawn into (0: the window), which the kept
    /// layer needs to be copied into.
    /// </summary>
    public void Draw(RenderScene scene, int width, int height, uint framebuffer = 0)
    {
        _meshes.BeginFrame();
        _frame++;
        DrawnRenderers = 0;
        ForegroundPixels = default;
        _foregroundMin = new Vector2(float.MaxValue);
        _foregroundMax = new Vector2(float.MinValue);

        // What the last frame drew over the kept renderers is drawn again under this frame's.
        (_overdrawn, _drawn) = (_drawn, _overdrawn);
        _drawn.Clear();
        Camera = scene.Camera;
        LayerState = LayerState.Whole;
        if (Camera is null)
        {
            _layer?.Invalidate();
            Raylib.ClearBackground(Color.Black);
            return;
        }

        _background = ToColor(Camera.BackgroundColor);
        _width = width;
        _height = height;
        Transform eye = Camera.Transform;
        View = Rendering.ViewProjection.View(eye.Position, eye.Rotation);
        Projection = Rendering.ViewProjection.Perspective(Camera.FieldOfView, width / (float)Math.Max(height, 1), Camera.NearClipPlane, Camera.FarClipPlane);
        ViewProjection = View * Projection;

        Light? light = scene.Light;
        _towardsLight = light is null ? Vector3.Normalize(new Vector3(0.3f, 1f, -0.4f)) : -SafeNormalize(light.Direction);
        _lightColor = light is null ? new Vector3(LightScale) : ToVector3(light.Color) * (light.Intensity * LightScale);
        _eye = eye.Position;
        _glow = 0.8f + (0.2f * MathF.Sin(scene.Scene.Clock.UnscaledTime * 6f));
        _caster = ShadowCaster is { SceneObject.ActiveInHierarchy: true } active ? active : null;
        PlaceShadow(scene);

        PixelRect changed = default;
        if (_layer is not null && framebuffer != 0)
        {
            LayerState = _layer.Prepare(scene.MeshRenderers, _caster, ViewProjection, _towardsLight, _lightColor, _eye, Camera.BackgroundColor, width, height, framebuffer, out changed);
        }
        else
        {
            _layer?.Invalidate();
        }

        _layered = LayerState != LayerState.Whole;
        if (!_layered)
        {
            Raylib.ClearBackground(_background);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (_layered)
        {
            DrawLayer(changed, framebuffer, width, height);
        }

        DrawPass(scene, transparent: false);
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawPass(scene, transparent: true);
        Rlgl.EnableDepthMask();
        _current?.End();
        _current = null;
        Rlgl.EnableBackfaceCulling();
        PixelRect foreground = ToPixels(_foregroundMin, _foregroundMax, width, height, ForegroundMargin);
        if (!foreground.IsEmpty)
        {
            ForegroundPixels = (foreground.X, foreground.Y, foreground.Width, foreground.Height);
        }
    }

    /// <summary>
    /// Where the last frame differs from the one before (the kept layer drawn again and what was drawn over it,
    /// the particles included once added), or null when it was drawn whole.
    /// </summary>
    public PixelAreas? ChangedPixels()
    {
        if (LayerState != LayerState.Update)
        {
            return null;
        }

        _changed.Clear();
        _changed.Add(_redraw);
        _changed.Add(_drawn);
        return _changed;
    }

    /// <summary>
    /// Adds what was drawn over the scene after <see cref="Draw"/> (the particles), as screen bounds 0..1 from
    /// the bottom left: the next frame draws the kept renderers again there.
    /// </summary>
    public void AddDrawn(Vector2 min, Vector2 max) => _drawn.Add(ToPixels(min, max, _width, _height, 0));

    /// <summary>Call after the 3D effects: restores raylib's 2D state for the UI.</summary>
    public static void EndScene() => Rlgl.DisableDepthTest();

    public void Dispose()
    {
        _layer?.Dispose();
        _meshes.Dispose();
        _outline.Dispose();
        _flat.Dispose();
        _cloth.Dispose();
        _surface.Dispose();
    }

    internal static Color ToColor(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    private static Vector3 ToVector3(EngineColor c) => new(c.r, c.g, c.b);

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : -Vector3.UnitY;

    // The window pixels of a box 0..1 from the bottom left, widened by margin; empty for an empty box.
    private static PixelRect ToPixels(Vector2 min, Vector2 max, int width, int height, int margin)
    {
        if (min.X > max.X)
        {
            return default;
        }

        int x0 = Math.Clamp((int)MathF.Floor(min.X * width) - margin, 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(min.Y * height) - margin, 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling(max.X * width) + margin, 0, width);
        int y1 = Math.Clamp((int)MathF.Ceiling(max.Y * height) + margin, 0, height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    // Widens the foreground by a mesh's bounds as seen on the screen (0..1 from the bottom left).
    private void AddToForeground(Bounds bounds, in Matrix4x4 model)
    {
        (Vector2 min, Vector2 max) = OnScreen(bounds, model, 0f);
        _foregroundMin = Vector2.Min(_foregroundMin, min);
        _foregroundMax = Vector2.Max(_foregroundMax, max);
    }

    // Widens what this frame drew over the kept renderers by a mesh's bounds on the screen, grown in the world
    // by reach; a pixel more on each side for the rasteriser's rounding.
    private void AddToDrawn(Bounds bounds, in Matrix4x4 model, float reach)
    {
        (Vector2 min, Vector2 max) = OnScreen(bounds, model, reach);
        _drawn.Add(ToPixels(min, max, _width, _height, 1));
    }

    // A mesh's bounds as seen on the screen (0..1 from the bottom left), grown in the world by reach (their box
    // in the world, then); bounds reaching behind the eye take the whole screen.
    private (Vector2 Min, Vector2 Max) OnScreen(Bounds bounds, in Matrix4x4 model, float reach)
    {
        Vector3 low = bounds.Min, high = bounds.Max;
        Matrix4x4 toClip = model * ViewProjection;
        if (reach > 0f)
        {
            low = new Vector3(float.MaxValue);
            high = new Vector3(float.MinValue);
            for (int corner = 0; corner < 8; corner++)
            {
                Vector3 world = Vector3.Transform(Corner(bounds.Min, bounds.Max, corner), model);
                low = Vector3.Min(low, world);
                high = Vector3.Max(high, world);
            }

            low -= new Vector3(reach);
            high += new Vector3(reach);
            toClip = ViewProjection;
        }

        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int corner = 0; corner < 8; corner++)
        {
            if (!Rendering.ViewProjection.ToScreenShare(Corner(low, high, corner), toClip, out Vector2 share))
            {
                return (Vector2.Zero, Vector2.One);
            }

            var screen = Vector2.Clamp(share, Vector2.Zero, Vector2.One);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }

        return (min, max);
    }

    private static Vector3 Corner(Vector3 min, Vector3 max, int corner) => new(
        (corner & 1) == 0 ? min.X : max.X,
        (corner & 2) == 0 ? min.Y : max.Y,
        (corner & 4) == 0 ? min.Z : max.Z);

    private static bool Drawn(Material? material, bool transparent, bool? backdrop) =>
        material is not null
        && (material.Color.a < 0.999f) == transparent
        && material.Color.a > 0.001f
        && (backdrop is null || (material.Shading == ShadingKind.LitFlat) == backdrop);

    private static bool IsUnder(Transform t, Transform ancestor) => ReferenceEquals(t, ancestor) || t.IsChildOf(ancestor);

    // The shadow lies on the table along the light: the caster's footprint, from under its base (where a resting
    // iron touches the table) swept to where the light carries its middle height, so that it stays attached to
    // the iron and moves with it. It fades and spreads as the caster rises. The receivers' shaders darken what
    // lies near the table inside it, so it falls on the table and the cloth but never on the caster nor on the
    // cloth flying to the camera.
    private void PlaceShadow(RenderScene scene)
    {
        _shadowOpacity = 0f;
        if (_caster is null)
        {
            return;
        }

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer renderer in scene.MeshRenderers)
        {
            if (renderer.Mesh is { VertexCount: > 0 } mesh && IsUnder(renderer.Transform, _caster))
            {
                Bounds bounds = mesh.Bounds;
                Matrix4x4 toWorld = renderer.Transform.LocalToWorldMatrix;
                for (int corner = 0; corner < 8; corner++)
                {
                    Vector3 local = new(
                        (corner & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                        (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                        (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                    Vector3 world = Vector3.Transform(local, toWorld);
                    min = Vector3.Min(min, world);
                    max = Vector3.Max(max, world);
                }
            }
        }

        if (min.X > max.X)
        {
            return;
        }

        (Vector4 disc, Vector2 reach, float opacity) = ShadowOnTable(min, max, -_towardsLight);
        _shadow = disc;
        _shadowReach = reach;
        _shadowOpacity = opacity;
    }

    /// <summary>
    /// The shadow of a caster whose world bounds are <paramref name="min"/>..<paramref name="max"/> under a light
    /// travelling along <paramref name="travel"/>: the start of its sweep with the footprint's inverse half-axes,
    /// the end of the sweep (x, z), and its opacity.
    /// </summary>
    internal static (Vector4 Disc, Vector2 Reach, float Opacity) ShadowOnTable(Vector3 min, Vector3 max, Vector3 travel)
    {
        float height = MathF.Max(min.Y, 0f);
        float middle = MathF.Max((min.Y + max.Y) * 0.5f, 0f);

        // A light nearly level would throw the shadow across the table: it then stays under the caster.
        Vector2 perHeight = travel.Y < -0.2f ? new Vector2(travel.X, travel.Z) / -travel.Y : Vector2.Zero;
        var centre = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
        Vector2 start = centre + (perHeight * height);
        Vector2 reach = centre + (perHeight * middle);
        float spread = 1f + (height * ShadowSpread);
        float halfX = MathF.Max((max.X - min.X) * ShadowFootprint * spread, 1e-3f);
        float halfZ = MathF.Max((max.Z - min.Z) * ShadowFootprint * spread, 1e-3f);
        float opacity = ShadowOpacity * MathF.Max(0f, 1f - (height / ShadowFadeHeight));
        return (new Vector4(start.X, start.Y, 1f / halfX, 1f / halfZ), reach, opacity);
    }

    // Opaque or see-through renderers. Among opaque ones the flat backdrop (the table, which fills the screen)
    // comes after what stands on it, so that the depth test spares its pixels under the cloth and the props;
    // highlighted renderers come last, after their glowing outlines, so that nothing drawn later covers the glow
    // and the outlines of one object's parts do not cross its other parts.
    private void DrawPass(RenderScene scene, bool transparent)
    {
        bool anyHighlighted = false;
        foreach (MeshRenderer renderer in scene.MeshRenderers)
        {
            if (!transparent && renderer.Layer == RenderLayers.HighLight)
            {
                anyHighlighted = true;
                continue;
            }

            DrawRenderer(renderer, transparent, transparent ? null : false);
        }

        if (!transparent)
        {
            foreach (MeshRenderer renderer in scene.MeshRenderers)
            {
                if (renderer.Layer != RenderLayers.HighLight)
                {
                    DrawRenderer(renderer, transparent, backdrop: true);
                }
            }
        }

        if (!anyHighlighted)
        {
            return;
        }

        foreach (MeshRenderer renderer in scene.MeshRenderers)
        {
            if (renderer.Layer == RenderLayers.HighLight)
            {
                DrawOutline(renderer);
            }
        }

        foreach (MeshRenderer renderer in scene.MeshRenderers)
        {
            if (renderer.Layer == RenderLayers.HighLight)
            {
                DrawRenderer(renderer, transparent, backdrop: null);
            }
        }
    }

    // Makes the program current, with this frame's light and this renderer's matrices, setting only what changed.
    private void Use(MeshShader program, MeshRenderer renderer, in Matrix4x4 model)
    {
        if (!ReferenceEquals(program, _current))
        {
            _current?.End();
            program.Begin();
            _current = program;
        }

        if (program.Frame != _frame)
        {
            program.SetFrame(_towardsLight, _lightColor, Ambient, _eye, GlowColor, _glow, ViewProjection);
            program.SetShadow(_shadow, _shadowReach);
            program.Frame = _frame;
            program.Object = null;
            program.ShadowOpacity = -1f;
        }

        float opacity = _caster is not null && IsUnder(renderer.Transform, _caster) ? 0f : _shadowOpacity;
        if (program.ShadowOpacity != opacity)
        {
            program.SetShadowOpacity(opacity);
            program.ShadowOpacity = opacity;
        }

        if (!ReferenceEquals(program.Object, renderer))
        {
            program.SetObject(model, ViewProjection);
            program.Object = renderer;
        }
    }

    // The glowing rim around a highlighted object: its pushed-out shell, blended, leaving depth untouched.
    private void DrawOutline(MeshRenderer renderer)
    {
        Mesh? mesh = renderer.Mesh;
        GpuMesh? gpu = mesh is null ? null : _meshes.Sync(mesh);
        if (gpu is null)
        {
            return;
        }

        int count = Math.Min(mesh!.SubMeshCount, renderer.Materials.Length);
        AddToDrawn(mesh.Bounds, renderer.Transform.LocalToWorldMatrix, OutlineReach);
        Use(_outline, renderer, renderer.Transform.LocalToWorldMatrix);
        Rlgl.DisableDepthMask();
        for (int s = 0; s < count; s++)
        {
            if (renderer.GetMaterial(s) is not null)
            {
                gpu.Draw(s);
            }
        }

        Rlgl.EnableDepthMask();
    }

    // Draws the sub-meshes whose material is opaque or see-through as asked and, unless backdrop is null, only
    // those whose material is (or is not) the flat backdrop.
    private void DrawRenderer(MeshRenderer renderer, bool transparent, bool? backdrop)
    {
        Mesh? mesh = renderer.Mesh;
        if (mesh is null || (_layered && _layer!.Holds(renderer)))
        {
            return;
        }

        bool any = false;
        int count = Math.Min(mesh.SubMeshCount, renderer.Materials.Length);
        for (int s = 0; s < count; s++)
        {
            Material? material = renderer.GetMaterial(s);
            if (Drawn(material, transparent, backdrop))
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
        if (backdrop != true)
        {
            AddToForeground(mesh.Bounds, model);
        }

        AddToDrawn(mesh.Bounds, model, 0f);

        bool highlighted = renderer.Layer == RenderLayers.HighLight;
        for (int s = 0; s < count; s++)
        {
            Material? material = renderer.GetMaterial(s);
            if (!Drawn(material, transparent, backdrop))
            {
                continue;
            }

            UseMaterial(renderer, material!, highlighted, model);
            gpu.Draw(s);
        }
    }

    // Makes the material's program current with its colour and shading kind.
    private void UseMaterial(MeshRenderer renderer, Material material, bool highlighted, in Matrix4x4 model)
    {
        EngineColor c = material.Color;
        int shading = highlighted ? ShaderSources.Highlight : material.Shading switch
        {
            ShadingKind.Cloth => ShaderSources.Cloth,
            ShadingKind.Highlight => ShaderSources.Highlight,
            ShadingKind.Unlit => ShaderSources.Unlit,
            ShadingKind.LitFlat => ShaderSources.Flat,
            _ => ShaderSources.Lit,
        };
        MeshShader program = shading switch
        {
            ShaderSources.Cloth => _cloth,
            ShaderSources.Flat => _flat,
            _ => _surface,
        };
        Use(program, renderer, model);
        program.SetMaterial(new Vector4(c.r, c.g, c.b, Math.Clamp(c.a, 0f, 1f)), shading);
    }

    // The kept renderers: drawn again where they changed, where the shadow moved and where the last frame drew
    // over them. They count as drawn and as foreground as they would when drawn whole.
    private void DrawLayer(PixelRect changed, uint framebuffer, int width, int height)
    {
        RetainedLayer layer = _layer!;
        for (int i = 0; i < layer.Count; i++)
        {
            _meshes.Sync(layer.MeshOf(i));
            DrawnRenderers++;
            if (!layer.IsBackdrop(i))
            {
                AddToForeground(layer.MeshOf(i).Bounds, layer.Renderer(i).Transform.LocalToWorldMatrix);
            }
        }

        PixelRect shadow = layer.TakeShadow(_shadow, _shadowReach, _shadowOpacity, ViewProjection, width, height);
        _redraw.Clear();
        _redraw.Add(changed);
        _redraw.Add(shadow);
        _redraw.Add(_overdrawn);

        // The rectangles do not overlap and each is drawn scissored to it, so clearing them all first and then
        // drawing one renderer into all of them before the next leaves the same pixels as taking one rectangle
        // after the other, with fewer waits and fewer changes of program.
        layer.Clear(_redraw.Rects, _background, framebuffer);
        Rlgl.EnableScissorTest();
        for (int i = 0; i < layer.Count; i++)
        {
            DrawKept(i, LayerState == LayerState.Rebuild);
        }

        Rlgl.DisableScissorTest();
    }

    // Draws the renderer kept at index over every cleared rectangle, scissored to it: all its triangles, or only
    // those that overlap the rectangle (with the vertices they use).
    private void DrawKept(int index, bool whole)
    {
        RetainedLayer layer = _layer!;
        MeshRenderer renderer = layer.Renderer(index);
        Mesh mesh = layer.MeshOf(index);
        GpuMesh? gpu = _meshes.Sync(mesh);
        if (gpu is null)
        {
            return;
        }

        Matrix4x4 model = renderer.Transform.LocalToWorldMatrix;
        int count = Math.Min(mesh.SubMeshCount, renderer.Materials.Length);
        foreach (PixelRect rect in _redraw.Rects)
        {
            Rlgl.Scissor(rect.X, rect.Y, rect.Width, rect.Height);
            bool part = !whole && layer.PreparePart(index, rect);
            for (int s = 0; s < count; s++)
            {
                Material? material = renderer.GetMaterial(s);
                if (!Drawn(material, transparent: false, backdrop: null))
                {
                    continue;
                }

                UseMaterial(renderer, material!, highlighted: false, model);
                if (part)
                {
                    layer.DrawPart(index, s);
                }
                else
                {
                    gpu.Draw(s);
                }
            }
        }
    }
}
