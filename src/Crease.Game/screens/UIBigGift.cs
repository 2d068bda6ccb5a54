using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>The big gift between levels, on every level number divisible by 3; refusing it goes home.</summary>
public class UIBigGift : Component
{
    public Game game = null!;

    /// <summary>The refusal button.</summary>
    public Button notThanks = null!;

    public void Display() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void Awake() => notThanks.OnClick.AddListener(() => game.state = Game.States.Home);
}
