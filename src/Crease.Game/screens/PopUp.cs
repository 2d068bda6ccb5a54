using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>A generic two-button popup: a title, a message and a left and a right button, wired by the scene.</summary>
public class PopUp : Component
{
    /// <summary>The layouts' reference width in pixels.</summary>
    public const float REFERENCE_WIDTH = 1242f;

    public Button buttonLeft = null!;
    public Text buttonLeftText = null!;
    public Button buttonRight = null!;
    public Text buttonRightText = null!;
    public Text mainText = null!;
    public Text titleText = null!;
    public SceneObject content = null!;
    public SceneObject buttonGroups = null!;

    /// <summary>The screen's width in pixels over the reference width, for the screen this popup is on.</summary>
    public float SCALE => Screen.Of(Scene).Width / REFERENCE_WIDTH;
}
