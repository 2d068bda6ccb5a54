namespace Crease.Engine.UI;

/// <summary>
/// Clips everything below this object (drawing and hit testing) to its rectangle: the viewport of a scroll
/// view. The clip is the smallest screen rectangle around the object's rectangle, so it should not be rotated.
/// Nested masks intersect.
/// </summary>
public sealed class RectMask : Component
{
}
