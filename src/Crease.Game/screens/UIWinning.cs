using Crease.Engine;

namespace Quazel;

/// <summary>The win screen, shown from WillWinning until the next screen.</summary>
public class UIWinning : Component
{
    public Game game = null!;

    public void Display() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
