using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel.GameUtils;

/// <summary>
/// The cross-promotion view under the home screen: a video of another game with its name on a button. Until
/// ad records are fetched from the game service it has none to offer, so its button stays hidden; the home
/// screen still asks it to show and hide as it comes and goes.
/// </summary>
public class Ads : Component
{
    public RawImage view = null!;
    public Text nameGame = null!;
    public Button button = null!;

    private bool _willShow;

    /// <summary>Whether the view is to play its clip as soon as one is ready.</summary>
    public bool WillShow => _willShow;

    public void Show() => _willShow = true;

    public void Hide()
    {
        _willShow = false;
        button.SceneObject.SetActive(false);
    }
}
