using System.Globalization;
using Crease.Engine;
using Crease.Engine.Animation;
using Crease.Engine.Mathematics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The in-game HUD: the level label, the progress bar that follows the flattened part of the cloth, the row
/// of lives on levels with an obstacle, the rewarded boost, and on bonus levels the diamond counter, which
/// ends the level with a choice (once, or three times after a rewarded video) and pours the result into the
/// player's total. Its root stays visible in every state; its parts show and hide themselves.
/// </summary>
public class UIGame : Component
{
    /// <summary>The container's bool parameter that shakes the counter while it pours.</summary>
    public static readonly int SHAKE_ID = Animator.StringToHash("Shake");

    /// <summary>The container's bool parameter that brings the counter forward for the choice (a look of this HUD).</summary>
    public static readonly int END_ID = Animator.StringToHash("End");

    private const string LEVEL_PREFIX = "Level ";
    private const int BOOST_CHANCE = 5;
    private const float FILL_SPEED = 0.5f;
    private const float NO_THANKS_DELAY = 2f;
    private const float MULTIPLY_DELAY = 0.3f;
    private const float POUR_DELAY = 0.7f;
    private const float WIN_DELAY = 1.5f;
    private const int POUR_PER_FRAME = 4;
    private const float PERFECT_IN = 0.2f;
    private const float PERFECT_OUT = 1f;

    public Game game = null!;
    public Text tLevel = null!;
    public Text? tPerfect;

    /// <summary>A level label that no code writes (its text comes with the layout).</summary>
    public Text? levelActual;

    /// <summary>A second level label that no code writes.</summary>
    public Text? levelNext;

    public Image slider = null!;

    /// <summary>The row of lives; null in a scene built without it.</summary>
    public BigStars? bigStars;

    public Button bBoost = null!;

    /// <summary>Diamonds collected on the current bonus level; later multiplied and poured into the total.</summary>
    public int diamondPicked;

    public Text tDiamondPickedText = null!;
    public SceneObject diamondPickedContainer = null!;
    public Button bDiamondPicked = null!;
    public Button bNoThanks = null!;

    private readonly Action _displayNoThanks;
    private readonly Action _startPouring;
    private readonly Action _enterWillWinning;
    private readonly Action<bool> _boostAnswered;
    private readonly Action<bool> _diamondAnswered;
    private readonly Action _perfectShown;
    private readonly Action _perfectFaded;
    private Animator? _diamondPickedContainerAnimator;
    private bool _takeDiamond;
    private bool _takeDiamondEnd;

    // Of the counter's total, stored at the choice, what the pouring has not yet brought to the total on screen.
    private int _onTheWay;

    // The texts last written, so that a frame that changes nothing allocates nothing.
    private int _shownLevel = int.MinValue;

    public UIGame()
    {
        _displayNoThanks = DisplayNoThanks;
        _startPouring = StartPouring;
        _enterWillWinning = () => game.state = Game.States.WillWinning;
        _boostAnswered = OnBoostAnswered;
        _diamondAnswered = OnDiamondAnswered;
        _perfectShown = () => tPerfect?.FadeTo(0f, PERFECT_OUT).OnComplete(_perfectFaded);
        _perfectFaded = () => tPerfect?.SceneObject.SetActive(false);
    }

    /// <summary>True while the counter pours into the player's total (until the next bonus level starts).</summary>
    internal bool IsPouring => _takeDiamond;

    private DataManager Data => game.qzManager.Data;

    private DiamondsOnTheWay OnTheWay => game.uiKey.diamondsOnTheWay;

    private bool IsVideoReady => game.qzManager.adsManager?.IsRewardBasedVideo() ?? false;

    private RandomSource Random => Scene.RequireService<RandomSource>();

    public void DisplayDiamondBonus()
    {
        diamondPicked = 0;
        _takeDiamond = false;
        diamondPickedContainer.SetActive(true);
    }

    public void HideDiamondBonus()
    {
        // Whatever the pouring had left to show is in the total already.
        OnTheWay.Land(_onTheWay);
        _onTheWay = 0;
        _takeDiamondEnd = false;
        _diamondPickedContainerAnimator?.SetBool(END_ID, false);
        diamondPickedContainer.SetActive(false);
        bDiamondPicked.SceneObject.SetActive(false);
        bNoThanks.SceneObject.SetActive(false);
    }

    /// <summary>The end of a bonus level: the counter's choice shows at once, the refusal 2 s later.</summary>
    public void DisplayDiamondEnd()
    {
        _diamondPickedContainerAnimator?.SetBool(END_ID, true);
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

    /// <summary>The player's choice: <paramref name="value"/> diamonds, <paramref name="times"/> times.</summary>
    public void TakeDiamond(int value, int times)
    {
        // A counter is taken once: a late second answer must not pay it again.
        if (_takeDiamondEnd)
        {
            return;
        }

        _takeDiamondEnd = true;
        bDiamondPicked.SceneObject.SetActive(false);
        bNoThanks.SceneObject.SetActive(false);

        // Won now: what the counter will pour (itself, plus value for each step past the first) is stored at once,
        // with the level it was won on, and the multiplying and pouring only show it arriving.
        long won = Math.Max(0L, diamondPicked + ((long)Math.Max(times - 1, 0) * value));
        int total = (int)Math.Min(won, int.MaxValue);
        Data.PayDiamondCounter(total);
        OnTheWay.Send(total);
        _onTheWay = total;
        AddDiamond(times, value);
    }

    /// <summary>Multiplies the counter one step every 0.3 s, then, 0.7 s after the last, starts pouring it.</summary>
    public void AddDiamond(int times, int value)
    {
        if (times >= 2)
        {
            diamondPicked += value;
            Utils.DelayCallback(MULTIPLY_DELAY, this, () => AddDiamond(times - 1, value));
            return;
        }

        Utils.DelayCallback(POUR_DELAY, this, _startPouring);
    }

    /// <summary>One pouring step: up to four diamonds from the counter to the player's total (stored at the choice).</summary>
    public void DecreaseDiamondCounter()
    {
        int n = diamondPicked < POUR_PER_FRAME ? diamondPicked : POUR_PER_FRAME;
        diamondPicked -= n;
        int shown = n < _onTheWay ? n : _onTheWay;
        OnTheWay.Land(shown);
        _onTheWay -= shown;
        SoundManager.Play(this, SoundManager.DIAMOND_TICK);
        if (diamondPicked > 0)
        {
            return;
        }

        Poured();
    }

    /// <summary>Offers the rewarded boost one time in five.</summary>
    public void CheckBoost()
    {
        bBoost.SceneObject.SetActive(Random.Range(0, BOOST_CHANCE) == 0);
    }

    public void HideBoost() => bBoost.SceneObject.SetActive(false);

    /// <summary>Fades the praise label in over 0.2 s and out over 1 s.</summary>
    public void Perfect()
    {
        if (tPerfect is null)
        {
            return;
        }

        tPerfect.SceneObject.SetActive(true);
        tPerfect.FadeTo(1f, PERFECT_IN).OnComplete(_perfectShown);
    }

    public void Display()
    {
        SceneObject.SetActive(true);
        slider.FillAmount = 0f;
    }

    public void Hide()
    {
        HideDiamondBonus();
        SceneObject.SetActive(false);
    }

    protected override void Awake()
    {
        _diamondPickedContainerAnimator = diamondPickedContainer.GetComponent<Animator>();
        bBoost.OnClick.AddListener(() => ShowRewarded(_boostAnswered));
        bDiamondPicked.OnClick.AddListener(() => ShowRewarded(_diamondAnswered));
        bNoThanks.OnClick.AddListener(() => TakeDiamond(diamondPicked, 1));
    }

    protected override void Update()
    {
        Game.States state = game.state;
        if (state == Game.States.Playing)
        {
            bBoost.Interactable = IsVideoReady;
            if (game.map is { } map)
            {
                slider.FillAmount = Mathf.MoveTowards(slider.FillAmount, map.Percentage(), FILL_SPEED * Time.DeltaTime);
            }
        }
        else if (state == Game.States.Home)
        {
            slider.FillAmount = 0f;
        }

        if (state != Game.States.Playing)
        {
            HideBoost();
        }

        if (tDiamondPickedText.SceneObject.ActiveSelf)
        {
            tDiamondPickedText.SetNumber(diamondPicked);
        }

        if (_takeDiamond && diamondPicked >= 1)
        {
            DecreaseDiamondCounter();
        }

        int level = Data.GetLevel();
        if (level != _shownLevel)
        {
            _shownLevel = level;
            tLevel.Content = LEVEL_PREFIX + level.ToString(CultureInfo.InvariantCulture);
        }

        bigStars?.SceneObject.SetActive(game.obstacle is not null);
        bDiamondPicked.Interactable = IsVideoReady;
    }

    private void StartPouring()
    {
        _diamondPickedContainerAnimator?.SetBool(SHAKE_ID, true);
        _takeDiamond = true;

        // An empty counter has nothing to pour, and the level still moves on.
        if (diamondPicked < 1)
        {
            Poured();
        }
    }

    private void Poured()
    {
        _diamondPickedContainerAnimator?.SetBool(SHAKE_ID, false);
        Utils.DelayCallback(WIN_DELAY, this, _enterWillWinning);
    }

    // No ad manager in the scene is a video that is never ready.
    private void ShowRewarded(Action<bool> answer)
    {
        if (game.qzManager.adsManager is { } ads)
        {
            ads.ShowRewarded(answer);
        }
        else
        {
            answer(false);
        }
    }

    private void OnBoostAnswered(bool success)
    {
        if (success)
        {
            game.player.boost = true;
            HideBoost();
        }
    }

    private void OnDiamondAnswered(bool success) => TakeDiamond(diamondPicked, success ? 3 : 1);
}
