using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// The in-game HUD. Its root stays visible in every state; the boost offer and the bonus level's diamond
/// counter with its two choices show and hide below it.
/// </summary>
public class UIGame : Component
{
    private const float NO_THANKS_DELAY = 2f;

    public Game game = null!;
    public Button bBoost = null!;
    public SceneObject diamondPickedContainer = null!;
    public Button bDiamondPicked = null!;
    public Button bNoThanks = null!;

    /// <summary>The row of lives; null in a scene built without it.</summary>
    public BigStars? bigStars;

    /// <summary>Diamonds collected on the current bonus level.</summary>
    public int diamondPicked;

    private readonly Action _displayNoThanks;
    private bool _takeDiamondEnd;

    public UIGame()
    {
        _displayNoThanks = DisplayNoThanks;
    }

    public void DisplayDiamondBonus()
    {
        diamondPicked = 0;
        diamondPickedContainer.SetActive(true);
    }

    public void HideDiamondBonus()
    {
        _takeDiamondEnd = false;
        diamondPickedContainer.SetActive(false);
        bDiamondPicked.SceneObject.SetActive(false);
        bNoThanks.SceneObject.SetActive(false);
    }

    /// <summary>The end of a bonus level: the counter's choice shows, and the refusal 2 s later.</summary>
    public void DisplayDiamondEnd()
    {
        bDiamondPicked.SceneObject.SetActive(true);
        Invoke(_displayNoThanks, NO_THANKS_DELAY);
    }

    public void DisplayNoThanks()
    {
        if (!_takeDiamondEnd)
        {
            bNoThanks.SceneObject.SetActive(true);
        }
    }

    /// <summary>Offers the rewarded boost one time in five.</summary>
    public void CheckBoost()
    {
        RandomSource random = Scene.GetService<RandomSource>() ?? throw new InvalidOperationException("No random source is registered in the scene.");
        bBoost.SceneObject.SetActive(random.Range(0, 5) == 0);
    }

    public void HideBoost() => bBoost.SceneObject.SetActive(false);
}
