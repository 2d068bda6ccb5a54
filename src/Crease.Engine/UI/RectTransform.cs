using System.Numerics;
using Crease.Engine.Graphics;

namespace Crease.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed within its parent's rectangle by anchors, a pivot, an
/// anchored position and a size delta, all in canvas units (2688 to the screen's height, y up).
/// </summary>
/// <remarks>
/// <para>
/// The anchors are fractions of the parent's rectangle (0 left or bottom, 1 right or top). When
/// <see cref="AnchorMin"/> equals <see cref="AnchorMax"/> the element has a fixed size (<see cref="SizeDelta"/>);
/// when they differ, it stretches with the parent and <see cref="SizeDelta"/> is what it has more than the
/// anchored span. <see cref="AnchoredPosition"/> is the position of the pivot relative to the anchor point (the
/// anchors' point taken at the pivot's fraction), so an element anchored to the top right corner stays there as
/// the canvas widens.
/// </para>
/// <para>
/// The local origin of the object is its pivot: <see cref="Transform.LocalPosition"/> is kept equal to the
/// pivot's place in the parent's local space, so rotation and scale apply around the pivot, world positions are
/// canvas positions (origin at the canvas's bottom left corner, y up), and transform tweens work on UI objects.
/// Writing <see cref="Transform.LocalPosition"/> or <see cref="Transform.Position"/> directly moves the
/// anchored position with it. When the parent's rectangle changes (a resized window, a tweened size) the
/// anchored position is kept and the local position follows.
/// </para>
/// Create UI objects with <see cref="UIFactory.CreateUIObject"/> (or pass <c>o =&gt; new RectTransform(o)</c> as
/// the transform factory of <see cref="Scene.CreateObject(string, Transform?, bool, Func{SceneObject, Transform}?)"/>).
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The size and the anchor point last derived from the parent, and the local position written from them;
    // a local position that differs from it was written from outside and is taken into the anchored position.
    private Vector2 _size = new(100f, 100f);
    private Vector2 _reference;
    private Vector3 _written;
    private Vector2? _drivenSize;
    private Vector2 _laidPivot = new(0.5f);

    /// <summary>Creates the transform of <paramref name="owner"/>; pass it as the object's transform factory.</summary>
    public RectTransform(SceneObject owner)
        : base(owner)
    {
    }

    /// <summary>The lower left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Absorb();
            _anchorMin = value;
            Relayout();
        }
    }

    /// <summary>The upper right anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Absorb();
            _anchorMax = value;
            Relayout();
        }
    }

    /// <summary>The point of the rectangle that the position places and that rotation and scale turn around, as fractions of it (0.5, 0.5 the middle).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Absorb();
            _pivot = value;
            Relayout();
        }
    }

    /// <summary>The pivot's position relative to the anchor point, in canvas units (y up).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Absorb();
            return _anchoredPosition;
        }

        set
        {
            Absorb();
            _anchoredPosition = value;
            Write();
        }
    }

    /// <summary>The size beyond the anchored span, in canvas units: the plain size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Relayout();
        }
    }

    /// <summary>The rectangle's size in canvas units (before this object's scale).</summary>
    public Vector2 Size => _size;

    /// <summary>The rectangle in local space: relative to the pivot, in canvas units, y up.</summary>
    public Rect Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>The canvas at the root of this object's hierarchy, or null when it is not under one.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t.SceneObject.GetComponent<Canvas>();
        }
    }

    /// <summary>Sets both anchors at once (one layout pass instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Absorb();
        _anchorMin = min;
        _anchorMax = max;
        Relayout();
    }

    /// <summary>
    /// Places a fixed-size element: both anchors at <paramref name="anchor"/>, the pivot there too, the given
    /// anchored position and size. <c>Place(new(0.5f, 1f), new(0, -100), new(600, 200))</c> centres an element
    /// 100 units below the top of its parent.
    /// </summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        _written = LocalPosition;
        Relayout();
    }

    /// <summary>Makes the element fill its parent, less the given insets (canvas units) on each side.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        _written = LocalPosition;
        Relayout();
    }

    /// <summary>Changes <see cref="SizeDelta"/> so that the rectangle gets <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize * (_anchorMax - _anchorMin));

    /// <summary>The four corners in world (canvas) space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0f));
    }

    /// <summary>
    /// The smallest screen rectangle holding the element, in pixels with y down (the top left corner of the
    /// window is (0, 0)); empty when the element is not under a canvas.
    /// </summary>
    public Rect GetScreenRect()
    {
        if (RootCanvas is not { } canvas)
        {
            return default;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector2 s = canvas.CanvasToScreen(new Vector2(corners[i].X, corners[i].Y));
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }

        return Rect.FromMinMax(min, max);
    }

    /// <summary>The screen point (pixels, y down) of the rectangle's middle: where a player taps the element.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            Canvas? canvas = RootCanvas;
            if (canvas is null)
            {
                return Vector2.Zero;
            }

            Vector3 world = TransformPoint(new Vector3(Rect.Center, 0f));
            return canvas.CanvasToScreen(new Vector2(world.X, world.Y));
        }
    }

    /// <summary>Whether the screen point (pixels, y down) lies within the element's rectangle as drawn (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (RootCanvas is not { } canvas)
        {
            return false;
        }

        Vector2 c = canvas.ScreenToCanvas(screenPoint);
        Vector3 local = InverseTransformPoint(new Vector3(c, 0f));
        Rect r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    // Set by a root canvas: its rectangle is the canvas, whatever its anchors say.
    internal void SetDrivenSize(Vector2? size)
    {
        _drivenSize = size;
        Relayout();
    }

    // The parent's local rectangle, or a point at the origin for a root or a parent that is not a UI object.
    private Vector2 ParentSize => Parent is RectTransform p ? p._size : Vector2.Zero;

    private Vector2 ParentMin => Parent is RectTransform p ? -p._pivot * p._size : Vector2.Zero;

    /// <inheritdoc />
    private protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // The pose was kept: derive the anchored position from where the object now is.
            _reference = ComputeReference();
            Vector3 lp = LocalPosition;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _reference;
            _written = lp;
            UpdateSize();
        }
        else
        {
            Absorb();
            Relayout();
        }
    }

    private Vector2 ComputeReference()
    {
        if (_drivenSize is { } driven)
        {
            return driven * _pivot;
        }

        Vector2 anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return ParentMin + (ParentSize * anchor);
    }

    private Vector2 ComputeSize() => _drivenSize ?? (ParentSize * (_anchorMax - _anchorMin)) + _sizeDelta;

    // Takes a local position written from outside (a move tween, a set position) into the anchored position.
    private void Absorb()
    {
        Vector3 lp = LocalPosition;
        if (lp != _written)
        {
            _anchoredPosition = new Vector2(lp.X, lp.Y) - _reference;
            _written = lp;
        }
    }

    private void Write()
    {
        _reference = ComputeReference();
        Vector3 lp = LocalPosition;
        Vector3 target = new(_reference + _anchoredPosition, lp.Z);
        _written = target;
        if (target != lp)
        {
            LocalPosition = target;
        }
    }

    private void Relayout()
    {
        Absorb();
        Write();
        UpdateSize();
    }

    // Recomputes the size; children follow when the size or pivot that their placement depends on changed.
    private void UpdateSize()
    {
        Vector2 size = ComputeSize();
        if (size == _size && _pivot == _laidPivot)
        {
            return;
        }

        _size = size;
        _laidPivot = _pivot;
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.Relayout();
            }
        }
    }
}
