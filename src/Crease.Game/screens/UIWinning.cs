using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>The win screen, shown from WillWinning until the next screen.</summary>
public class UIWinning : Component
{
    public Game game = null!;

    /// <summary>The win message; null in a scene built without it.</summary>
    public Text? tMessage;

    public void Display() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
