using System.Numerics;
using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// Rounds the cut end of a bar filled from the left: a disc as tall as the bar rides on the fill's edge
/// (never further left than the bar's own rounded end) and hides while the bar is empty.
/// </summary>
public class SliderCap : Component
{
    public Image fill = null!;
    public RectTransform cap = null!;

    protected override void LateUpdate()
    {
        float amount = fill.FillAmount;
        cap.SceneObject.SetActive(amount > 0f);
        float width = fill.RectTransform.Size.X;
        float height = fill.RectTransform.Size.Y;
        cap.AnchoredPosition = new Vector2(MathF.Max(amount * width, height) - (height * 0.5f), 0f);
    }
}
