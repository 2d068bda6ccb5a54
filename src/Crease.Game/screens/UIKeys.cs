using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>The always-visible key slots and diamond total, and the key chest that three keys open.</summary>
public class UIKeys : Component
{
    public QZManager qzManager = null!;
    public Game game = null!;
    public SceneObject uiBuyGift = null!;
    public SceneObject uiInGameKeysContainer = null!;
    public SceneObject uiInGameDiamondsContainer = null!;
    public Image specialGiftImage = null!;
    public SceneObject diamondPositionOnUi = null!;

    private Action? _specialLambda;

    /// <summary>What opening the special gift of the current chest does.</summary>
    internal Action? SpecialLambda => _specialLambda;

    public void DisplayInGame()
    {
        Hide();
        uiInGameDiamondsContainer.SetActive(true);
        uiInGameKeysContainer.SetActive(true);
    }

    public void Hide() => uiBuyGift.SetActive(false);

    /// <summary>Opens the chest; <paramref name="lambda"/> runs when its special gift, showing <paramref name="sprite"/>, is opened.</summary>
    public void DisplayBuyGift(Sprite? sprite, Action lambda)
    {
        ArgumentNullException.ThrowIfNull(lambda);
        _specialLambda = lambda;
        specialGiftImage.Sprite = sprite;
        uiBuyGift.SetActive(true);
    }
}
