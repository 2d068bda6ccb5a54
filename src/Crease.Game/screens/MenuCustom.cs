using System.Numerics;
using Crease.Engine;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// The skin menu: a back button and the sliding grid of skin cells. Opening slides the grid in from the right,
/// then pops the back button in; closing shrinks the button and slides the grid out, then deactivates the menu.
/// </summary>
public class MenuCustom : Component
{
    private const float ANIMATION_TIME = 0.75f;
    private const float ANIMATION_TIME_HIDE = 0.3f;
    private const Ease ANIMATION_EFFECT = Ease.OutBack;
    private const Ease ANIMATION_EFFECT_HIDE = Ease.Linear;

    private static readonly Vector2 _offScreen = new(2000f, 0f);

    public Game game = null!;
    public Button bBack = null!;
    public Characters characters = null!;

    private bool _isShow;

    private RectTransform Grid => characters.Transform as RectTransform
        ?? throw new InvalidOperationException("The skin grid needs a RectTransform.");

    /// <summary>Opens the menu, unless it is shown already; a menu still closing opens again.</summary>
    public void Display()
    {
        if (_isShow)
        {
            return;
        }

        _isShow = true;
        KillAll();
        ScallAll(Vector3.Zero);
        SceneObject.SetActive(true);
        bBack.Transform.ScaleTo(Vector3.One, ANIMATION_TIME).SetEase(ANIMATION_EFFECT).SetDelay(ANIMATION_TIME * 0.5f);
        RectTransform grid = Grid;
        grid.AnchoredPosition = _offScreen;
        grid.AnchorPosTo(Vector2.Zero, ANIMATION_TIME * 0.5f);
        game.qzManager.dataManager.SetCheckShop(true);
    }

    /// <summary>Closes the menu, at once or animated, unless it is hidden or closing already.</summary>
    public void Hide(bool animation)
    {
        if (!_isShow)
        {
            return;
        }

        _isShow = false;
        KillAll();
        if (!animation)
        {
            SceneObject.SetActive(false);
            return;
        }

        bBack.Transform.ScaleTo(Vector3.Zero, ANIMATION_TIME_HIDE).SetEase(ANIMATION_EFFECT_HIDE).OnComplete(() => SceneObject.SetActive(false));
        Grid.AnchorPosTo(_offScreen, ANIMATION_TIME_HIDE);
    }

    /// <summary>Stops, without completing them, the animations of the back button and of the grid.</summary>
    public void KillAll()
    {
        Tweens.Kill(bBack.Transform);
        Tweens.Kill(characters.Transform);
    }

    public void ScallAll(Vector3 scale) => bBack.Transform.LocalScale = scale;

    protected override void Awake() => bBack.OnClick.AddListener(() => game.state = Game.States.Home);
}
