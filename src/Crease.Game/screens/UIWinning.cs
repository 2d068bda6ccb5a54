using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>The win screen, shown from WillWinning until the next screen; the cloth writes its praise into <see cref="tMessage"/>.</summary>
public class UIWinning : Component
{
    public Game game = null!;

    /// <summary>The praise line of the finished level; null in a scene built without it.</summary>
    public Text? tMessage;

    public void Display() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void SetMessage(string msg)
    {
        if (tMessage is not null)
        {
            tMessage.Content = msg;
        }
    }
}
