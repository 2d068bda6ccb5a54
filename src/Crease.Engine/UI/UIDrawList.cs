using System.Numerics;
using System.Runtime.InteropServices;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// The flattened UI of a scene: what to draw, back to front, and what the pointer can hit, front to back. The
/// backend calls <see cref="Build"/> once per frame after the scene has stepped and draws <see cref="Items"/>;
/// the input system builds its own to hit-test presses. Building reuses the list's storage, so a steady UI
/// allocates nothing.
/// </summary>
/// <remarks>
/// Canvases on root objects are visited by <see cref="Canvas.SortOrder"/>, then in scene order; inside each,
/// objects in hierarchy order (an object before its children, children in sibling order). Inactive objects,
/// disabled components and objects that are not UI objects are skipped with everything below them.
/// </remarks>
public sealed class UIDrawList
{
    private readonly List<UIDrawItem> _items = [];
    private readonly List<HitItem> _hits = [];
    private readonly List<Canvas> _canvases = [];

    /// <summary>The items to draw, back to front.</summary>
    public ReadOnlySpan<UIDrawItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>Number of items to draw.</summary>
    public int Count => _items.Count;

    /// <summary>Number of things the pointer can hit (graphics that are raycast targets, buttons, scroll views).</summary>
    public int HitCount => _hits.Count;

    /// <summary>Rebuilds the lists from the scene's current state.</summary>
    public void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _items.Clear();
        _hits.Clear();
        _canvases.Clear();
        IReadOnlyList<SceneObject> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject root = roots[i];
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { Enabled: true } canvas && root.Transform is RectTransform)
            {
                // Insertion by sort order keeps scene order among equals.
                int at = _canvases.Count;
                while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder)
                {
                    at--;
                }

                _canvases.Insert(at, canvas);
            }
        }

        float scale = Screen.Of(scene).Height / Canvas.ReferenceHeight;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var state = new VisitState(1f, true, false, default, Vector2.Zero, 1f);
            Visit((RectTransform)_canvases[i].Transform, Matrix4x4.Identity, scale, state);
        }
    }

    /// <summary>
    /// The front-most thing at <paramref name="screenPoint"/> (pixels, y down): a <see cref="Graphic"/> that is a
    /// raycast target, or a <see cref="Button"/> or <see cref="ScrollRect"/> by its own rectangle; null when the
    /// point hits no UI. Uses the state of the last <see cref="Build"/>.
    /// </summary>
    public Component? HitTest(Vector2 screenPoint)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            HitItem h = _hits[i];
            if (h.HasClip && !h.Clip.Contains(screenPoint))
            {
                continue;
            }

            if (Inside(screenPoint, h.TopLeft, h.TopRight, h.BottomLeft))
            {
                return h.Target;
            }
        }

        return null;
    }

    /// <summary>
    /// Adds to <paramref name="buttons"/> every button the pointer could reach by its own rectangle, in hit order
    /// (back to front), as of the last <see cref="Build"/>. A button may still lie under another thing.
    /// </summary>
    public void CollectButtons(List<Button> buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].Target is Button button)
            {
                buttons.Add(button);
            }
        }
    }

    internal void AddQuad(Graphic graphic, in UIGeometry g, Rect local, Texture2D? texture, Rect source, Color color)
    {
        if (!(local.Width > 0f) || !(local.Height > 0f) || !(color.a > 0f))
        {
            return;
        }

        var item = new UIDrawItem
        {
            Kind = UIDrawKind.Quad,
            Graphic = graphic,
            Texture = texture,
            SourceRect = source,
            TopLeft = g.Drawn(local.XMin, local.YMax),
            TopRight = g.Drawn(local.XMax, local.YMax),
            BottomRight = g.Drawn(local.XMax, local.YMin),
            BottomLeft = g.Drawn(local.XMin, local.YMin),
            Color = color,
            HasClip = g.HasClip,
            ClipRect = g.Clip,
            Scale = g.VerticalScale * g.PressScale,
        };
        if (g.HasClip && Rect.Intersect(item.Bounds, g.Clip).IsEmpty)
        {
            return;
        }

        _items.Add(item);
    }

    internal void AddText(Text text, in UIGeometry g, Color color)
    {
        Rect local = g.Rect;
        if (string.IsNullOrEmpty(text.Content) || !(color.a > 0f) || !(text.FontSize > 0f))
        {
            return;
        }

        float scale = g.VerticalScale * g.PressScale;
        var item = new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Graphic = text,
            TopLeft = g.Drawn(local.XMin, local.YMax),
            TopRight = g.Drawn(local.XMax, local.YMax),
            BottomRight = g.Drawn(local.XMax, local.YMin),
            BottomLeft = g.Drawn(local.XMin, local.YMin),
            Color = color,
            HasClip = g.HasClip,
            ClipRect = g.Clip,
            Scale = scale,
            FontSize = text.FontSize * scale,
            OutlineWidth = text.OutlineWidth * scale,
            OutlineColor = text.OutlineColor.WithAlpha(text.OutlineColor.a * text.Color.a * text.Tint.a * g.Alpha),
        };
        if (g.HasClip && Rect.Intersect(item.Bounds, g.Clip).IsEmpty)
        {
            return;
        }

        _items.Add(item);
    }

    // Whether p lies in the parallelogram spanned from a by the edges to b and to c.
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 e1 = b - a, e2 = c - a, d = p - a;
        float det = (e1.X * e2.Y) - (e1.Y * e2.X);
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        float u = ((d.X * e2.Y) - (d.Y * e2.X)) / det;
        float v = ((e1.X * d.Y) - (e1.Y * d.X)) / det;
        return u >= 0f && u <= 1f && v >= 0f && v <= 1f;
    }

    private static Rect ScreenBounds(in UIGeometry g)
    {
        Rect r = g.Rect;
        Vector2 a = g.Layout(r.XMin, r.YMin), b = g.Layout(r.XMax, r.YMin), c = g.Layout(r.XMax, r.YMax), d = g.Layout(r.XMin, r.YMax);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private void AddHit(Component target, in UIGeometry g)
    {
        Rect r = g.Rect;
        _hits.Add(new HitItem(target, g.Layout(r.XMin, r.YMax), g.Layout(r.XMax, r.YMax), g.Layout(r.XMin, r.YMin), g.HasClip, g.Clip));
    }

    private void Visit(RectTransform node, in Matrix4x4 parentWorld, float screenScale, VisitState state)
    {
        SceneObject obj = node.SceneObject;
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        Matrix4x4 world = Matrix4x4.CreateScale(node.LocalScale)
            * Matrix4x4.CreateFromQuaternion(node.LocalRotation)
            * Matrix4x4.CreateTranslation(node.LocalPosition)
            * parentWorld;

        IReadOnlyList<Component> components = obj.Components;
        bool hasMask = false;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case CanvasGroup group:
                    state.Alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                    state.Blocks &= group.BlocksRaycasts;
                    break;
                case RectMask:
                    hasMask = true;
                    break;
                case Button { IsPressed: true, PressedScale: not 1f } button when state.PressScale == 1f:
                    Vector3 pivot = Vector3.Transform(Vector3.Zero, world);
                    state.PressCenter = new Vector2(pivot.X * screenScale, (Canvas.ReferenceHeight - pivot.Y) * screenScale);
                    state.PressScale = button.PressedScale;
                    break;
            }
        }

        var geometry = new UIGeometry(world, screenScale, node.Rect, state.Alpha, state.HasClip, state.Clip, state.PressCenter, state.PressScale);
        if (hasMask)
        {
            Rect bounds = ScreenBounds(geometry);
            state.Clip = state.HasClip ? Rect.Intersect(state.Clip, bounds) : bounds;
            state.HasClip = true;
            geometry = new UIGeometry(world, screenScale, node.Rect, state.Alpha, true, state.Clip, state.PressCenter, state.PressScale);
        }

        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            if (c is Graphic graphic)
            {
                graphic.Emit(this, geometry);
                if (graphic.RaycastTarget && state.Blocks)
                {
                    AddHit(graphic, geometry);
                }
            }
            else if ((c is Button || c is ScrollRect) && state.Blocks)
            {
                AddHit(c, geometry);
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is RectTransform child)
            {
                Visit(child, world, screenScale, state);
            }
        }
    }

    private readonly record struct HitItem(Component Target, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft, bool HasClip, Rect Clip);

    private record struct VisitState(float Alpha, bool Blocks, bool HasClip, Rect Clip, Vector2 PressCenter, float PressScale);
}
