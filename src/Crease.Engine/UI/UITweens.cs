using System.Numerics;
using Crease.Engine.Tweening;

namespace Crease.Engine.UI;

/// <summary>
/// Tweens of UI properties, started from the element like the transform tweens:
/// <c>rect.AnchorPosTo(Vector2.Zero, 0.375f)</c>, <c>image.FadeTo(0f, 1f).OnComplete(...)</c>. An anchored
/// position tween's target is the rectangle transform (stopped with the transform's other tweens); a fade's or
/// fill's target is the component itself, so stopping the tweens of an image stops its fades only.
/// </summary>
public static class UITweens
{
    /// <summary>Moves the anchored position to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> AnchorPosTo(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(rect, rect.SceneObject, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration);
    }

    /// <summary>Resizes the size delta to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> SizeDeltaTo(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tween.To(rect, rect.SceneObject, () => rect.SizeDelta, v => rect.SizeDelta = v, end, duration);
    }

    /// <summary>Fades the graphic's alpha to <paramref name="endAlpha"/>, keeping its red, green and blue.</summary>
    public static Tweener<float> FadeTo(this Graphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.Fade(graphic, graphic.SceneObject, () => graphic.Color, c => graphic.Color = c, endAlpha, duration);
    }

    /// <summary>Fades a canvas group's alpha to <paramref name="endAlpha"/>.</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Tween.To(group, group.SceneObject, () => group.Alpha, a => group.Alpha = a, endAlpha, duration);
    }

    /// <summary>Moves a filled image's fill amount to <paramref name="end"/>.</summary>
    public static Tweener<float> FillTo(this Image image, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tween.To(image, image.SceneObject, () => image.FillAmount, f => image.FillAmount = f, end, duration);
    }
}
