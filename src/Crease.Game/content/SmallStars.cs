using Crease.Engine;
using Crease.Engine.Animation;

namespace Quazel;

/// <summary>A single star shown lit or unlit, with an animation; its operations are meant for UI events.</summary>
public class SmallStars : Component
{
    /// <summary>The animator's bool parameter "Stars": true while the star is lit.</summary>
    public static readonly int STARS_ANIMATION = Animator.StringToHash("Stars");

    public Animator animator = null!;
    public SceneObject enableStar = null!;
    public SceneObject disableStar = null!;

    public void Hide() => SceneObject.SetActive(false);

    public void Display() => SceneObject.SetActive(true);

    public void SetActive(bool active)
    {
        enableStar.SetActive(active);
        disableStar.SetActive(!active);
        animator.SetBool(STARS_ANIMATION, active);
    }
}
