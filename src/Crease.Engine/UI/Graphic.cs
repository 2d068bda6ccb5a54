using Crease.Engine.Mathematics;

namespace Crease.Engine.UI;

/// <summary>
/// Something drawn on a canvas in its object's rectangle: an <see cref="Image"/>, a <see cref="RawImage"/> or a
/// <see cref="Text"/>. It has a colour (its alpha is what fades animate), and it may catch the pointer.
/// </summary>
/// <remarks>
/// Hit testing goes front to back over the graphics with <see cref="RaycastTarget"/> (and the rectangles of
/// buttons and scroll views). The front-most one decides where a press goes: to the nearest
/// <see cref="Button"/> and <see cref="ScrollRect"/> at or above it; if there is none, the press is the gesture
/// recognisers' (a label over the playfield does not stop a pan), unless the graphic <see cref="BlocksPointer"/>
/// (a popup's backdrop). Widgets behind the front-most graphic never get the press.
/// </remarks>
public abstract class Graphic : Component
{
    private Color _tint = Color.White;

    /// <summary>The colour the graphic is drawn with (a tint of the sprite or texture); alpha 0 hides it but it still catches the pointer.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The alpha of <see cref="Color"/>, for fades.</summary>
    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the pointer can hit this graphic (default true).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// When true, a press that lands on this graphic belongs to the UI even with no button or scroll view to take
    /// it: a modal backdrop stops presses from reaching the gestures behind it. Default false.
    /// </summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The object's rectangle transform.</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{SceneObject.Name}' needs a RectTransform; create it with UIFactory.");

    /// <summary>The button colour currently laid over <see cref="Color"/> (white when no button tints this graphic).</summary>
    public Color Tint => _tint;

    internal void SetTint(Color tint) => _tint = tint;

    // Adds what the graphic draws to the list, for the geometry computed by the traversal.
    internal abstract void Emit(UIDrawList list, in UIGeometry geometry);
}
