using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>The home screen over the next level's cloth; its skin button opens the skin menu.</summary>
public class UIHome : Component
{
    public Game game = null!;
    public Button bCustom = null!;

    public void Display() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void Awake() => bCustom.OnClick.AddListener(() => game.state = Game.States.Custom);
}
