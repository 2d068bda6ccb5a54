using System.Numerics;
using Crease.Engine.Rendering;
using Raylib_cs;
using Material = Crease.Engine.Rendering.Material;
using Mesh = Crease.Engine.Rendering.Mesh;
using Transform = Crease.Engine.Transform;
using EngineColor = Crease.Engine.Mathematics.Color;

namespace Crease.Desktop.Rendering;

/// <summary>
/// What does not move kept drawn between frames: the table and the cloth at rest under a still camera and light
/// stay in the frame's render target (colour and depth), which is not cleared. Each frame clears and draws again
/// only the rectangle where something changed: the cloth's changed vertices (their triangles where they were and
/// where they are), the shadow where it fell and where it falls (it is drawn into the kept pixels, as a whole frame
/// draws it), and what was drawn over them the frame before (the iron, the props, the particles). Only the triangles
/// over that rectangle are drawn, scissored to it, and then the rest of the scene as usual. The layer is drawn anew
/// once what it holds (the camera, the light, the window's size, its renderers, their transforms, materials or
/// meshes' layout) has stayed the same for a frame after a change; while that changes every frame (the cloth's
/// flight to the camera, the light's pulse) the scene is drawn whole as before.
/// </summary>
internal sealed class RetainedLayer : IDisposable
{
    // The shadow darkens what lies below this height (its shader's fade ends there).
    private const float ShadowTop = 0.2f;

    // Pixels added around a rectangle that is drawn again, beyond the triangles' own bounds (the rasteriser's
    // rounding, and the GL's projection against this one's).
    private const int Margin = 2;

    private readonly List<Member> _members = [];
    private int _count;
    private Key _key;
    private bool _valid;
    private bool _refused;
    private RenderTexture2D _blank;
    private bool _blankCleared;
    private Shadow _shadow;
    private PixelRect _shadowPixels;

    /// <summary>Renderers kept in the layer, in the order they are drawn (the cloth before the backdrop).</summary>
    public int Count => _count;

    /// <summary>Times the layer was drawn whole (tests read it).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The renderer kept at <paramref name="index"/>.</summary>
    public MeshRenderer Renderer(int index) => _members[index].Renderer!;

    /// <summary>The mesh of the renderer kept at <paramref name="index"/>.</summary>
    public Mesh MeshOf(int index) => _members[index].Mesh!;

    /// <summary>True when the renderer kept at <paramref name="index"/> is drawn with the flat backdrop's materials.</summary>
    public bool IsBackdrop(int index) => _members[index].Backdrop;

    /// <summary>True when <paramref name="renderer"/> is kept in the layer this frame.</summary>
    public bool Holds(MeshRenderer renderer)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_members[i].Renderer, renderer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets what the layer holds: the next frames draw the scene whole until it is drawn anew.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>
    /// Takes this frame's scene and tells how to draw it: <see cref="LayerState.Whole"/> (no layer: draw
    /// everything as usual), <see cref="LayerState.Rebuild"/> (draw the layer whole, then copy it) or
    /// <see cref="LayerState.Update"/> (draw <paramref name="changed"/> again in the layer, then copy it).
    /// The meshes' changed vertices are read here, so this comes before the renderer uploads them.
    /// </summary>
    public LayerState Prepare(ReadOnlySpan<MeshRenderer> renderers, Transform? caster, in Matrix4x4 viewProjection, Vector3 towardsLight, Vector3 lightColor, Vector3 eye, EngineColor background, int width, int height, uint framebuffer, out PixelRect changed)
    {
        changed = default;
        var key = new Key(viewProjection, towardsLight, lightColor, eye, background, width, height, framebuffer);
        bool same = key.Equals(_key) & Collect(renderers, caster, backdrop: false, 0, out int count);
        same &= Collect(renderers, caster, backdrop: true, count, out count);
        same &= count == _count;
        _count = count;
        _key = key;
        if (!same)
        {
            _valid = false;
            _refused = false;
            return LayerState.Whole;
        }

        if (_count == 0 || _refused)
        {
            return LayerState.Whole;
        }

        if (!_valid)
        {
            if (!Rebuild(width, height))
            {
                _refused = true;
                return LayerState.Whole;
            }

            changed = new PixelRect(0, 0, width, height);
            _valid = true;

            // Drawn whole, with the shadow as it is now: the next change of it redraws what it covered.
            _shadow = new Shadow(new Vector4(float.NaN), default, -1f);
            _shadowPixels = changed;
            Rebuilds++;
            return LayerState.Rebuild;
        }

        var box = Box.Empty;
        for (int i = 0; i < _count; i++)
        {
            if (!_members[i].TakeChanges(ref box, viewProjection, width, height))
            {
                _valid = false;
                _refused = true;
                return LayerState.Whole;
            }
        }

        changed = box.ToPixels(width, height);
        return LayerState.Update;
    }

    /// <summary>
    /// Takes this frame's shadow (as <see cref="SceneRenderer.ShadowOnTable"/> gives it; opacity 0: none) and
    /// returns the window pixels to draw again for it: where it fell in the layer and where it falls now, on the
    /// layer's renderers; empty when it did not change.
    /// </summary>
    public PixelRect TakeShadow(Vector4 disc, Vector2 reach, float opacity, in Matrix4x4 viewProjection, int width, int height)
    {
        Shadow shadow = opacity > 0f ? new Shadow(disc, reach, opacity) : default;
        if (shadow == _shadow)
        {
            return default;
        }

        var box = Box.Empty;
        if (opacity > 0f)
        {
            for (int i = 0; i < _count; i++)
            {
                _members[i].AddShadow(ref box, shadow, viewProjection, width, height);
            }
        }

        PixelRect now = box.ToPixels(width, height);
        PixelRect redraw = PixelRect.Union(now, _shadowPixels);
        _shadow = shadow;
        _shadowPixels = now;
        return redraw;
    }

    /// <summary>
    /// Picks the triangles of the renderer kept at <paramref name="index"/> that overlap <paramref name="rect"/>
    /// and uploads them with the vertices they use, for <see cref="DrawPart"/>; false when they use more vertices
    /// than a part holds (the renderer is then drawn whole).
    /// </summary>
    public bool PreparePart(int index, PixelRect rect) => _members[index].PreparePart(rect);

    /// <summary>Draws sub-mesh <paramref name="subMesh"/>'s triangles of the part last prepared for the renderer kept at <paramref name="index"/>.</summary>
    public void DrawPart(int index, int subMesh) => _members[index].DrawPart(subMesh);

    /// <summary>
    /// Clears every rectangle of <paramref name="rects"/> in <paramref name="framebuffer"/> (bound, and left bound)
    /// to <paramref name="background"/> and the far depth: copies from a target kept cleared, which the software
    /// renderer does as plain memory copies where a scissored clear costs as much as drawing. All of them come
    /// before anything is drawn into them: a copy waits for what is drawn into the target before it, so one
    /// wait covers them all.
    /// </summary>
    public void Clear(ReadOnlySpan<PixelRect> rects, Raylib_cs.Color background, uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        if (!_blankCleared)
        {
            Rlgl.DisableScissorTest();
            Rlgl.EnableFramebuffer(_blank.Id);
            Rlgl.ClearColor(background.R, background.G, background.B, background.A);
            Rlgl.ClearScreenBuffers();
            _blankCleared = true;
        }

        foreach (PixelRect rect in rects)
        {
            FramebufferCopy.Copy(_blank.Id, framebuffer, rect, FramebufferCopy.Color | FramebufferCopy.Depth);
        }

        Rlgl.EnableFramebuffer(framebuffer);
    }

    public void Dispose()
    {
        foreach (Member member in _members)
        {
            member.Part.Dispose();
        }

        ReleaseTargets();
    }

    private void ReleaseTargets()
    {
        if (_blank.Id != 0)
        {
            Raylib.UnloadRenderTexture(_blank);
            _blank = default;
        }
    }

    /// <summary>
    /// True when <paramref name="renderer"/> may be kept: drawn opaque with the cloth's or the flat backdrop's
    /// shading only, not highlighted and not part of the shadow's caster. Its category comes out in
    /// <paramref name="backdrop"/>.
    /// </summary>
    internal static bool Keeps(MeshRenderer renderer, Transform? caster, out bool backdrop)
    {
        backdrop = false;
        Mesh? mesh = renderer.Mesh;
        if (mesh is null || mesh.VertexCount == 0 || renderer.Layer == RenderLayers.HighLight
            || (caster is not null && (ReferenceEquals(renderer.Transform, caster) || renderer.Transform.IsChildOf(caster))))
        {
            return false;
        }

        int count = Math.Min(mesh.SubMeshCount, renderer.Materials.Length);
        int cloth = 0, flat = 0;
        for (int s = 0; s < count; s++)
        {
            Material? material = renderer.GetMaterial(s);
            if (material is null || material.Color.a <= 0.001f)
            {
                continue;
            }

            if (material.Color.a < 0.999f)
            {
                return false;
            }

            switch (material.Shading)
            {
                case ShadingKind.Cloth:
                    cloth++;
                    break;
                case ShadingKind.LitFlat:
                    flat++;
                    break;
                default:
                    return false;
            }
        }

        backdrop = flat > 0;
        return (cloth > 0) != (flat > 0);
    }

    // Takes the renderers of one category into the members from position first on; false when any differs from
    // what the member there held.
    private bool Collect(ReadOnlySpan<MeshRenderer> renderers, Transform? caster, bool backdrop, int first, out int count)
    {
        bool same = true;
        count = first;
        foreach (MeshRenderer renderer in renderers)
        {
            if (!Keeps(renderer, caster, out bool isBackdrop) || isBackdrop != backdrop)
            {
                continue;
            }

            if (count == _members.Count)
            {
                _members.Add(new Member());
            }

            bool took = _members[count].Take(renderer, backdrop);
            same &= count < _count && took;
            count++;
        }

        return same;
    }

    private bool Rebuild(int width, int height)
    {
        for (int i = 0; i < _count; i++)
        {
            if (!_members[i].Capture(_key.ViewProjection, width, height))
            {
                return false;
            }
        }

        if (_blank.Id == 0 || _blank.Texture.Width != width || _blank.Texture.Height != height)
        {
            ReleaseTargets();
            _blank = Raylib.LoadRenderTexture(width, height);
        }

        // The background may have changed with the rest.
        _blankCleared = false;
        return _blank.Id != 0;
    }

    /// <summary>The shadow's sweep start with its inverse half-axes, its far end, and its opacity.</summary>
    internal readonly record struct Shadow(Vector4 Disc, Vector2 Reach, float Opacity)
    {
        // The rectangle (x, z) the sweep covers, a little widened.
        public (Vector2 Min, Vector2 Max) Footprint()
        {
            var start = new Vector2(Disc.X, Disc.Y);
            var half = new Vector2(1f / Disc.Z, 1f / Disc.W) + new Vector2(1e-3f);
            return (Vector2.Min(start, Reach) - half, Vector2.Max(start, Reach) + half);
        }

        // True when the shader's shadow is above 0 at p (x, z), as its shadowAt works it out, a little widened.
        public bool Covers(Vector3 p)
        {
            var start = new Vector2(Disc.X, Disc.Y);
            Vector2 along = Reach - start;
            var q = new Vector2(p.X, p.Z) - start;
            float k = Math.Clamp(Vector2.Dot(q, along) / MathF.Max(along.LengthSquared(), 1e-8f), 0f, 1f);
            Vector2 off = (q - (along * k)) * new Vector2(Disc.Z, Disc.W);
            return off.LengthSquared() < 1.0001f;
        }
    }

    private readonly record struct Key(Matrix4x4 ViewProjection, Vector3 TowardsLight, Vector3 LightColor, Vector3 Eye, EngineColor Background, int Width, int Height, uint Framebuffer);

    // A rectangle of window pixels (from the bottom left) grown point by point.
    private struct Box
    {
        public float MinX, MinY, MaxX, MaxY;

        public static Box Empty => new() { MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };

        public readonly bool IsEmpty => MinX > MaxX;

        public void Add(Vector2 p)
        {
            MinX = MathF.Min(MinX, p.X);
            MinY = MathF.Min(MinY, p.Y);
            MaxX = MathF.Max(MaxX, p.X);
            MaxY = MathF.Max(MaxY, p.Y);
        }

        public void Add(in Box other)
        {
            MinX = MathF.Min(MinX, other.MinX);
            MinY = MathF.Min(MinY, other.MinY);
            MaxX = MathF.Max(MaxX, other.MaxX);
            MaxY = MathF.Max(MaxY, other.MaxY);
        }

        public void Intersect(in Box other)
        {
            MinX = MathF.Max(MinX, other.MinX);
            MinY = MathF.Max(MinY, other.MinY);
            MaxX = MathF.Min(MaxX, other.MaxX);
            MaxY = MathF.Min(MaxY, other.MaxY);
        }

        public readonly PixelRect ToPixels(int width, int height)
        {
            if (IsEmpty)
            {
                return default;
            }

            int x0 = (int)Math.Clamp(MathF.Floor(MinX) - Margin, 0f, width);
            int y0 = (int)Math.Clamp(MathF.Floor(MinY) - Margin, 0f, height);
            int x1 = (int)Math.Clamp(MathF.Ceiling(MaxX) + Margin, 0f, width);
            int y1 = (int)Math.Clamp(MathF.Ceiling(MaxY) + Margin, 0f, height);
            return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
        }
    }

    // One kept renderer: what it was drawn with, and a copy of its mesh's vertices as the layer shows them, with
    // where each lies on the screen and which triangles use it.
    private sealed class Member
    {
        private readonly List<(Material? Material, EngineColor Color, ShadingKind Shading)> _materials = [];
        private Vector3[] _positions = [];
        private Vector3[] _normals = [];
        private EngineColor[] _colors = [];
        private Vector3[] _world = [];
        private Vector2[] _screen = [];

        // Each triangle's bounds on the screen, by side, kept up to date with the screen positions, so that picking
        // the triangles over a rectangle reads four floats a triangle, several triangles at a time.
        private float[] _left = [];
        private float[] _right = [];
        private float[] _bottom = [];
        private float[] _top = [];
        private int[] _corners = [];
        private int[] _subMeshStart = [];
        private int[] _firstTriangle = [];
        private int[] _triangles = [];
        private int[] _changed = [];
        private ushort[] _partIndices = [];
        private int[] _partStart = [];
        private int[] _partVertices = [];
        private int[] _slot = [];
        private int[] _slotStamp = [];
        private int _stamp;
        private Vector3[] _partPositions = [];
        private Vector3[] _partNormals = [];
        private Raylib_cs.Color[] _partColors = [];
        private int _builtLayout = -1;
        private Mesh? _builtMesh;
        private Vector3[] _lowCorner = [];
        private Vector3[] _highCorner = [];
        private Box _bounds;
        private Matrix4x4 _model;
        private int _layout;

        public MeshRenderer? Renderer { get; private set; }

        public Mesh? Mesh { get; private set; }

        public bool Backdrop { get; private set; }

        // Takes the renderer's state; true when it is what this member held.
        public bool Take(MeshRenderer renderer, bool backdrop)
        {
            Mesh mesh = renderer.Mesh!;
            Matrix4x4 model = renderer.Transform.LocalToWorldMatrix;
            bool same = ReferenceEquals(Renderer, renderer) && ReferenceEquals(Mesh, mesh) && _layout == mesh.LayoutVersion
                && Backdrop == backdrop && _model.Equals(model);
            Renderer = renderer;
            Mesh = mesh;
            _layout = mesh.LayoutVersion;
            Backdrop = backdrop;
            _model = model;
            int count = Math.Min(mesh.SubMeshCount, renderer.Materials.Length);
            same &= _materials.Count == count;
            for (int s = 0; s < count; s++)
            {
                Material? material = renderer.GetMaterial(s);
                (Material?, EngineColor, ShadingKind) entry = (material, material?.Color ?? default, material?.Shading ?? default);
                if (s < _materials.Count)
                {
                    same &= _materials[s].Equals(entry);
                    _materials[s] = entry;
                }
                else
                {
                    _materials.Add(entry);
                }
            }

            if (_materials.Count > count)
            {
                _materials.RemoveRange(count, _materials.Count - count);
            }

            return same;
        }

        // Copies the mesh as it is now and where its vertices lie on the screen; false when one lies behind the eye.
        public bool Capture(in Matrix4x4 viewProjection, int width, int height)
        {
            Mesh mesh = Mesh!;
            int n = mesh.VertexCount;
            Resize(ref _positions, n);
            Resize(ref _normals, n);
            Resize(ref _world, n);
            Resize(ref _screen, n);
            Resize(ref _changed, n);
            mesh.Vertices.AsSpan(0, n).CopyTo(_positions);
            mesh.Normals.AsSpan(0, n).CopyTo(_normals);
            Resize(ref _colors, mesh.HasColors ? n : 0);
            mesh.Colors.AsSpan(0, _colors.Length).CopyTo(_colors);

            // What is taken now is in the copy; the renderer's upload takes the ranges after this.
            Matrix4x4 toClip = _model * viewProjection;
            _bounds = Box.Empty;
            for (int v = 0; v < n; v++)
            {
                _world[v] = Vector3.Transform(_positions[v], _model);
                if (!Project(_positions[v], toClip, width, height, out _screen[v]))
                {
                    return false;
                }

                _bounds.Add(_screen[v]);
            }

            if (_builtLayout != mesh.LayoutVersion || !ReferenceEquals(_builtMesh, mesh))
            {
                BuildTriangles(mesh);
            }

            for (int t = 0; t < _left.Length; t++)
            {
                BoundTriangle(t);
            }

            // A backdrop's triangles' bounds in the world, for its shadow.
            int triangles = Backdrop ? _corners.Length / 3 : 0;
            Resize(ref _lowCorner, triangles);
            Resize(ref _highCorner, triangles);
            for (int t = 0; t < triangles; t++)
            {
                MeasureTriangle(t);
            }

            return true;
        }

        // Brings the copy up to date with the mesh's changed ranges and grows the box by the triangles whose
        // pixels changed (where they were and where they are); false when a vertex went behind the eye.
        public bool TakeChanges(ref Box box, in Matrix4x4 viewProjection, int width, int height)
        {
            Mesh mesh = Mesh!;
            DirtyRange positions = mesh.GetDirtyRange(MeshBuffer.Positions);
            DirtyRange normals = mesh.GetDirtyRange(MeshBuffer.Normals);
            DirtyRange colors = mesh.HasColors ? mesh.GetDirtyRange(MeshBuffer.Colors) : DirtyRange.Empty;
            int start = int.MaxValue, end = int.MinValue;
            foreach (DirtyRange range in (ReadOnlySpan<DirtyRange>)[positions, normals, colors])
            {
                if (!range.IsEmpty)
                {
                    start = Math.Min(start, range.Start);
                    end = Math.Max(end, range.End);
                }
            }

            if (start >= end)
            {
                return true;
            }

            Vector3[] meshPositions = mesh.Vertices, meshNormals = mesh.Normals;
            EngineColor[] meshColors = mesh.Colors;
            bool hasColors = _colors.Length > 0;
            Matrix4x4 toClip = _model * viewProjection;
            int changed = 0;
            for (int v = start; v < end; v++)
            {
                if (_positions[v] == meshPositions[v] && _normals[v] == meshNormals[v] && (!hasColors || _colors[v] == meshColors[v]))
                {
                    continue;
                }

                _positions[v] = meshPositions[v];
                _normals[v] = meshNormals[v];
                if (hasColors)
                {
                    _colors[v] = meshColors[v];
                }

                box.Add(_screen[v]);
                if (!Project(_positions[v], toClip, width, height, out _screen[v]))
                {
                    return false;
                }

                _world[v] = Vector3.Transform(_positions[v], _model);
                box.Add(_screen[v]);
                _changed[changed++] = v;
            }

            for (int k = 0; k < changed; k++)
            {
                AddTrianglesOf(ref box, _changed[k]);
                int v = _changed[k];
                for (int j = _firstTriangle[v]; j < _firstTriangle[v + 1]; j++)
                {
                    BoundTriangle(_triangles[j]);
                    if (Backdrop)
                    {
                        MeasureTriangle(_triangles[j]);
                    }
                }
            }

            return true;
        }

        // Grows the box by where the shadow can fall on this renderer. The cloth takes it per vertex: its triangles
        // with a vertex under it. A backdrop takes it per pixel: a triangle's pixels in it lie in the part of the
        // triangle's bounds under the sweep and below the shadow's top, whose outline on the screen is taken.
        public void AddShadow(ref Box box, in Shadow shadow, in Matrix4x4 viewProjection, int width, int height)
        {
            (Vector2 min, Vector2 max) = shadow.Footprint();
            if (!Backdrop)
            {
                for (int v = 0; v < _world.Length; v++)
                {
                    Vector3 p = _world[v];
                    if (p.Y < ShadowTop && p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y && shadow.Covers(p))
                    {
                        AddTrianglesOf(ref box, v);
                    }
                }

                return;
            }

            var low = new Vector3(min.X, float.MinValue, min.Y);
            var high = new Vector3(max.X, ShadowTop, max.Y);
            for (int t = 0; t < _lowCorner.Length; t++)
            {
                Vector3 a = Vector3.Max(_lowCorner[t], low), b = Vector3.Min(_highCorner[t], high);
                if (a.X > b.X || a.Y > b.Y || a.Z > b.Z)
                {
                    continue;
                }

                for (int corner = 0; corner < 8; corner++)
                {
                    var world = new Vector3((corner & 1) == 0 ? a.X : b.X, (corner & 2) == 0 ? a.Y : b.Y, (corner & 4) == 0 ? a.Z : b.Z);
                    if (!Project(world, viewProjection, width, height, out Vector2 screen))
                    {
                        box.Add(_bounds);
                        return;
                    }

                    box.Add(screen);
                }
            }
        }

        public GpuPart Part { get; } = new();

        public bool PreparePart(PixelRect rect)
        {
            // A pixel is drawn by a triangle whose bounds hold the pixel's centre; a pixel more on each side
            // covers the GL's rounding against this projection.
            float x0 = rect.X - 1f, y0 = rect.Y - 1f, x1 = rect.X + rect.Width + 1f, y1 = rect.Y + rect.Height + 1f;
            if (++_stamp == int.MaxValue)
            {
                Array.Clear(_slotStamp);
                _stamp = 1;
            }

            int vertices = 0, indices = 0;
            int lanes = Vector<float>.Count;
            var fromX = new Vector<float>(x0);
            var toX = new Vector<float>(x1);
            var fromY = new Vector<float>(y0);
            var toY = new Vector<float>(y1);
            for (int s = 0; s + 1 < _subMeshStart.Length; s++)
            {
                _partStart[s] = indices;
                int t = _subMeshStart[s], end = _subMeshStart[s + 1];
                if (Vector.IsHardwareAccelerated)
                {
                    for (; t + lanes <= end; t += lanes)
                    {
                        Vector<int> outside = Vector.LessThan(new Vector<float>(_right, t), fromX) | Vector.GreaterThan(new Vector<float>(_left, t), toX)
                            | Vector.LessThan(new Vector<float>(_top, t), fromY) | Vector.GreaterThan(new Vector<float>(_bottom, t), toY);
                        if (Vector.EqualsAll(outside, Vector<int>.AllBitsSet))
                        {
                            continue;
                        }

                        for (int k = 0; k < lanes; k++)
                        {
                            if (outside[k] == 0 && !Take(t + k, ref vertices, ref indices))
                            {
                                return false;
                            }
                        }
                    }
                }

                for (; t < end; t++)
                {
                    if (_right[t] < x0 || _left[t] > x1 || _top[t] < y0 || _bottom[t] > y1)
                    {
                        continue;
                    }

                    if (!Take(t, ref vertices, ref indices))
                    {
                        return false;
                    }
                }
            }

            _partStart[^1] = indices;
            bool hasColors = _colors.Length > 0;
            for (int k = 0; k < vertices; k++)
            {
                int v = _partVertices[k];
                _partPositions[k] = _positions[v];
                _partNormals[k] = _normals[v];

                // As the mesh cache uploads them: a mesh without colours reads white with no mark.
                _partColors[k] = hasColors ? VertexColorCodec.Encode(_colors[v]) : VertexColorCodec.NoColor;
            }

            Part.SetVertices(_partPositions.AsSpan(0, vertices), _partNormals.AsSpan(0, vertices), _partColors.AsSpan(0, vertices));
            return true;
        }

        // Adds triangle t to the part, its vertices packed in the order first used; false when the part is full.
        private bool Take(int t, ref int vertices, ref int indices)
        {
            for (int k = 3 * t; k < (3 * t) + 3; k++)
            {
                int v = _corners[k];
                if (_slotStamp[v] != _stamp)
                {
                    if (vertices == GpuMesh.MaxShortVertices)
                    {
                        return false;
                    }

                    _slotStamp[v] = _stamp;
                    _slot[v] = vertices;
                    _partVertices[vertices++] = v;
                }

                _partIndices[indices++] = (ushort)_slot[v];
            }

            return true;
        }

        public void DrawPart(int subMesh) => Part.Draw(subMesh, _partIndices.AsSpan(_partStart[subMesh], _partStart[subMesh + 1] - _partStart[subMesh]));

        private static void Resize<T>(ref T[] array, int length)
        {
            if (array.Length != length)
            {
                array = new T[length];
            }
        }

        private static bool Project(Vector3 point, in Matrix4x4 toClip, int width, int height, out Vector2 screen)
        {
            bool placed = ViewProjection.ToScreenShare(point, toClip, out Vector2 share);
            screen = placed ? new Vector2(share.X * width, share.Y * height) : default;
            return placed;
        }

        private void BoundTriangle(int t)
        {
            Vector2 a = _screen[_corners[3 * t]], b = _screen[_corners[(3 * t) + 1]], c = _screen[_corners[(3 * t) + 2]];
            _left[t] = MathF.Min(a.X, MathF.Min(b.X, c.X));
            _right[t] = MathF.Max(a.X, MathF.Max(b.X, c.X));
            _bottom[t] = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
            _top[t] = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        }

        private void MeasureTriangle(int t)
        {
            Vector3 a = _world[_corners[3 * t]], b = _world[_corners[(3 * t) + 1]], c = _world[_corners[(3 * t) + 2]];
            _lowCorner[t] = Vector3.Min(a, Vector3.Min(b, c));
            _highCorner[t] = Vector3.Max(a, Vector3.Max(b, c));
        }

        private void AddTrianglesOf(ref Box box, int v)
        {
            for (int k = _firstTriangle[v]; k < _firstTriangle[v + 1]; k++)
            {
                int t = _triangles[k];
                box.Add(_screen[_corners[3 * t]]);
                box.Add(_screen[_corners[(3 * t) + 1]]);
                box.Add(_screen[_corners[(3 * t) + 2]]);
            }
        }

        // The triangles of every sub-mesh in one list, and per vertex the triangles that use it.
        private void BuildTriangles(Mesh mesh)
        {
            int n = mesh.VertexCount;
            int subMeshes = mesh.SubMeshCount;
            int total = 0;
            for (int s = 0; s < subMeshes; s++)
            {
                total += mesh.GetTriangles(s).Length / 3;
            }

            // Arrays of the same size are used again: a level's new cloth is the size of the last.
            Resize(ref _corners, total * 3);
            Resize(ref _subMeshStart, subMeshes + 1);
            int at = 0;
            for (int s = 0; s < subMeshes; s++)
            {
                ReadOnlySpan<int> indices = mesh.GetTriangles(s);
                int whole = indices.Length - (indices.Length % 3);
                indices[..whole].CopyTo(_corners.AsSpan(at));
                at += whole;
                _subMeshStart[s + 1] = at / 3;
            }

            Resize(ref _firstTriangle, n + 1);
            Array.Clear(_firstTriangle);
            foreach (int v in _corners)
            {
                _firstTriangle[v + 1]++;
            }

            for (int v = 0; v < n; v++)
            {
                _firstTriangle[v + 1] += _firstTriangle[v];
            }

            Resize(ref _triangles, total * 3);
            Resize(ref _left, total);
            Resize(ref _right, total);
            Resize(ref _bottom, total);
            Resize(ref _top, total);
            int[] fill = _changed;
            Array.Clear(fill);
            for (int k = 0; k < _corners.Length; k++)
            {
                int v = _corners[k];
                _triangles[_firstTriangle[v] + fill[v]++] = k / 3;
            }

            Resize(ref _partIndices, total * 3);
            Resize(ref _partStart, subMeshes + 1);
            Resize(ref _partVertices, n);
            Resize(ref _slot, n);
            Resize(ref _partPositions, n);
            Resize(ref _partNormals, n);
            Resize(ref _partColors, n);
            if (_slotStamp.Length != n)
            {
                _slotStamp = new int[n];
                _stamp = 0;
            }
            _builtLayout = mesh.LayoutVersion;
            _builtMesh = mesh;
        }
    }
}
