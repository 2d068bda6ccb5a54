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
    // The grid, in units of a 1242-wide layout: cells, the gap between them both ways, and cells per row.
    public const float CELL_WIDTH = 300f;
    public const float CELL_HEIGHT = 380f;
    public const float CELL_SPACE = 14f;
    public const int CELL_NB_BY_LINE = 4;

    public const float ANIMATION_TIME = 0.75f;
    public const float ANIMATION_TIME_HIDE = 0.3f;
    public const Ease ANIMATION_EFFECT = Ease.OutBack;
    public const Ease ANIMATION_EFFECT_HIDE = Ease.Linear;

    // The aspect ratio the layout is drawn for: 828 / 1792, the same as 1242 / 2688.
    private const float REFERENCE_ASPECT = 828f / 1792f;
    private const float CONTENT_WIDTH = 1242f;

    private static readonly Vector2 _offScreen = new(2000f, 0f);

    public Game game = null!;
    public Button bBack = null!;
    public Characters characters = null!;

    private bool _isShow;

    /// <summary>
    /// The scale of the grid on <paramref name="screen"/>: its aspect ratio over the layout's, so that the four
    /// columns span the width of a canvas of fixed height; capped at 1 on wider screens when <paramref name="max1"/>.
    /// </summary>
    public static Vector3 GetScale(Screen screen, bool max1)
    {
        ArgumentNullException.ThrowIfNull(screen);
        float r = ((float)screen.Width / screen.Height) / REFERENCE_ASPECT;
        float s = max1 && r > 1f ? 1f : r;
        return new Vector3(s, s, s);
    }

    /// <summary>The local position of grid slot <paramref name="num"/>: left to right, then downwards from the content's top left corner.</summary>
    public static Vector3 GetPosByNum(Screen screen, int num)
    {
        float scale = GetScale(screen, false).X;
        float x = (CELL_WIDTH + CELL_SPACE) * (num % CELL_NB_BY_LINE);
        float y = -(CELL_SPACE + CELL_HEIGHT) * (num / CELL_NB_BY_LINE);
        return new Vector3(x, y, 0f) * scale;
    }

    /// <summary>The size of the scrolling content for <paramref name="num"/> skin cells and the random-skin cell before them.</summary>
    public static Vector2 GetHeightContent(Screen screen, int num)
    {
        float scale = GetScale(screen, false).X;
        int rows = (num + CELL_NB_BY_LINE) / CELL_NB_BY_LINE;
        return new Vector2(CONTENT_WIDTH, (CELL_HEIGHT * rows) + (CELL_SPACE * (rows - 1))) * scale;
    }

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
        foreach (Character cell in SceneObject.GetComponentsInChildren<Character>())
        {
            cell.UpdateUI();
        }

        game.qzManager.Data.SetCheckShop(true);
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
