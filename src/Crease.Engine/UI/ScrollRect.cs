using System.Numerics;

namespace Crease.Engine.UI;

/// <summary>
/// A scroll view: moves its <see cref="Content"/> inside its <see cref="Viewport"/> when the player drags
/// (anywhere on the view, buttons in the content included, once the pointer has moved past the input system's
/// drag threshold) or turns the mouse wheel over it. Let go, the content keeps gliding (<see cref="Inertia"/>)
/// and, when <see cref="ScrollMovementType.Elastic"/>, springs back inside the edges.
/// </summary>
/// <remarks>
/// The content should be a child of the viewport (unscaled, unrotated), so that a movement of its anchored
/// position is the same movement in the viewport. Clipping is the viewport's <see cref="RectMask"/>. Gliding and
/// springing run in <c>LateUpdate</c> on unscaled time; drags and wheel turns arrive during the input stage.
/// A content smaller than the viewport counts as filling it, aligned by its pivot.
/// </remarks>
public sealed class ScrollRect : Component
{
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    /// <summary>The moving rectangle, a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; null uses the scroll view's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    /// <summary>Whether the content moves sideways.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Whether the content moves up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>What happens at the edges.</summary>
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>The time, in seconds, the elastic spring takes to bring the content back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after it is let go.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the gliding speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units scrolled per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>The gliding speed of the content, canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Runs whenever the content's position changes by a drag, the wheel, gliding or springing.</summary>
    public UIEvent OnValueChanged { get; } = new();

    /// <summary>The viewport in use: <see cref="Viewport"/>, or the scroll view's own rectangle.</summary>
    public RectTransform ViewRect => Viewport ?? (Transform as RectTransform
        ?? throw new InvalidOperationException($"The scroll view on '{SceneObject.Name}' needs a RectTransform."));

    /// <summary>
    /// The scroll position across the hidden width: 0 shows the content's left edge, 1 its right edge
    /// (0 when the content fits).
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>
    /// The scroll position across the hidden height: 0 shows the content's bottom edge, 1 its top edge
    /// (a list starts at 1).
    /// </summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Both normalised positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    /// <summary>Stops gliding at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    internal void BeginDrag(Vector2 canvasPoint)
    {
        if (Content is null)
        {
            return;
        }

        IsDragging = true;
        Velocity = Vector2.Zero;
        _pointerStart = ToView(canvasPoint);
        _contentStart = Content.AnchoredPosition;
    }

    internal void Drag(Vector2 canvasPoint)
    {
        if (!IsDragging || Content is null)
        {
            return;
        }

        Vector2 delta = ToView(canvasPoint) - _pointerStart;
        if (!Horizontal)
        {
            delta.X = 0f;
        }

        if (!Vertical)
        {
            delta.Y = 0f;
        }

        Vector2 position = _contentStart + delta;
        Vector2 current = Content.AnchoredPosition;
        Vector2 offset = CalculateOffset(position - current);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            Vector2 view = ViewRect.Rect.Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, view.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentPosition(position);
    }

    internal void EndDrag() => IsDragging = false;

    // A wheel turn: positive notches (away from the player) scroll towards the top (or the left).
    internal void Scroll(float notches)
    {
        if (Content is null || notches == 0f)
        {
            return;
        }

        Vector2 current = Content.AnchoredPosition;
        Vector2 position = current;
        if (Vertical)
        {
            position.Y -= notches * ScrollSensitivity;
        }
        else if (Horizontal)
        {
            position.X += notches * ScrollSensitivity;
        }

        // A wheel stops at the edges rather than stretching past them.
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            position += CalculateOffset(position - current);
        }

        Velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
        _hasPrevious = false;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        Vector2 current = Content.AnchoredPosition;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!IsDragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            Vector2 position = current;
            Vector2 velocity = Velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? velocity.X : velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0f)
                {
                    pos = SmoothDamp(pos, pos + off, ref speed, Elasticity, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }

                    pos += speed * dt;
                }
                else
                {
                    speed = 0f;
                }

                if (axis == 0)
                {
                    position.X = pos;
                    velocity.X = speed;
                }
                else
                {
                    position.Y = pos;
                    velocity.Y = speed;
                }
            }

            if (MovementType == ScrollMovementType.Clamped)
            {
                position += CalculateOffset(position - current);
            }

            Velocity = velocity;
            SetContentPosition(position);
        }

        if (IsDragging && Inertia && _hasPrevious)
        {
            Vector2 measured = (Content.AnchoredPosition - _previousPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1f, dt * 10f));
        }

        _previousPosition = Content.AnchoredPosition;
        _hasPrevious = true;
    }

    // Unity-style critically damped spring towards target.
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float output = target + ((change + temp) * exp);
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    private Vector2 ToView(Vector2 canvasPoint)
    {
        Vector3 local = ViewRect.InverseTransformPoint(new Vector3(canvasPoint, 0f));
        return new Vector2(local.X, local.Y);
    }

    // The content's rectangle in viewport space, grown to at least the viewport's size.
    private (Vector2 Min, Vector2 Max) ContentBounds(Vector2 viewSize)
    {
        RectTransform content = Content!;
        RectTransform view = ViewRect;
        Graphics.Rect r = content.Rect;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(i is 0 or 1 ? r.XMin : r.XMax, i is 0 or 3 ? r.YMin : r.YMax, 0f);
            Vector3 p = view.InverseTransformPoint(content.TransformPoint(local));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        Vector2 size = max - min;
        Vector2 center = (min + max) * 0.5f;
        Vector2 excess = viewSize - size;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (content.Pivot.X - 0.5f);
            size.X = viewSize.X;
        }

        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (content.Pivot.Y - 0.5f);
            size.Y = viewSize.Y;
        }

        return (center - (size * 0.5f), center + (size * 0.5f));
    }

    // How far the content must move to sit inside the edges after moving by delta.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        Graphics.Rect viewRect = ViewRect.Rect;
        (Vector2 min, Vector2 max) = ContentBounds(viewRect.Size);
        Vector2 offset = Vector2.Zero;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = viewRect.XMax - max.X;
            float minOffset = viewRect.XMin - min.X;
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = viewRect.YMax - max.Y;
            float minOffset = viewRect.YMin - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }

        Graphics.Rect viewRect = ViewRect.Rect;
        (Vector2 min, Vector2 max) = ContentBounds(viewRect.Size);
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? viewRect.Width : viewRect.Height;
        float viewMin = axis == 0 ? viewRect.XMin : viewRect.YMin;
        float contentMin = axis == 0 ? min.X : min.Y;
        if (contentSize <= viewSize + 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        Graphics.Rect viewRect = ViewRect.Rect;
        (Vector2 min, Vector2 max) = ContentBounds(viewRect.Size);
        float hidden = axis == 0 ? (max.X - min.X) - viewRect.Width : (max.Y - min.Y) - viewRect.Height;
        float viewMin = axis == 0 ? viewRect.XMin : viewRect.YMin;
        float contentMin = axis == 0 ? min.X : min.Y;
        float shift = viewMin - (value * hidden) - contentMin;
        if (MathF.Abs(shift) < 0.001f)
        {
            return;
        }

        Vector2 position = Content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += shift;
        }
        else
        {
            position.Y += shift;
        }

        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        RectTransform content = Content!;
        if (!Horizontal)
        {
            position.X = content.AnchoredPosition.X;
        }

        if (!Vertical)
        {
            position.Y = content.AnchoredPosition.Y;
        }

        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            OnValueChanged.Invoke();
        }
    }
}
