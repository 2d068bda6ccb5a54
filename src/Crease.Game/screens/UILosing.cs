using Crease.Engine;

namespace Quazel;

/// <summary>The lose screen, shown in Losing.</summary>
public class UILosing : Component
{
    public Game game = null!;

    public void Display() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
