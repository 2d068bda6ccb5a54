using System.Collections;
using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Animation;
using Crease.Engine.Timing;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The big gift between levels, on every level number divisible by 3: the level vanishes, a big box grows,
/// and a rewarded video opens it for 150 diamonds paid in three steps; refusing goes home with nothing.
/// </summary>
public class UIBigGift : Component
{
    public const float GROW_TIME = 0.8f;
    public const float NOT_THANKS_DELAY = 2f;
    public const float OPEN_TIME = 1.4f;
    public const int PAYMENTS = 3;
    public const float PAYMENT_INTERVAL = 0.6f;
    public const float HOME_DELAY = 1f;

    /// <summary>The direct children of the game's object that stay hidden after the gift.</summary>
    public const string OBSTACLE_NAME = "obstacle";

    public static readonly int OPEN_ID = Animator.StringToHash("Open");
    public static readonly int REWARD_VALUE = 150;

    public Game game = null!;

    /// <summary>The box; its animator opens it on "Open", and its sparkles play while it is offered.</summary>
    public SceneObject gift = null!;

    public SceneObject giftTop = null!;
    public SceneObject particles = null!;
    public Button getReward = null!;
    public Button notThanks = null!;
    public SceneObject rewadContainer = null!;
    public Text rewadValue = null!;

    /// <summary>The box's sparkles, stopped when it opens; null when it has none.</summary>
    public SceneObject? giftSparkles;

    private readonly Action _grown;
    private readonly Action _showNotThanks;
    private readonly Action _startPaying;
    private readonly Action _ended;
    private readonly Action _goHome;
    private readonly Action<bool> _videoWatched;
    private Animator? _giftAnimator;

    // Opened since it was shown: it pays once, however often its offer is answered.
    private bool _opened;

    // Of the reward, stored at the video, what the payout has not yet brought to the total on screen.
    private int _onTheWay;

    public UIBigGift()
    {
        _grown = Grown;
        _showNotThanks = () =>
        {
            if (getReward.SceneObject.ActiveSelf)
            {
                notThanks.SceneObject.SetActive(true);
            }
        };
        _startPaying = StartPaying;
        _ended = GiftEnded;
        _goHome = () => game.state = Game.States.Home;
        _videoWatched = success =>
        {
            if (success)
            {
                GiftOpened();
            }
        };
    }

    /// <summary>Hides the level, shows the screen and grows the box; the offer follows when it has grown.</summary>
    public void Display()
    {
        _opened = false;
        rewadContainer.SetActive(false);
        SceneObject.SetActive(true);
        notThanks.SceneObject.SetActive(false);
        Transform level = game.Transform;
        for (int i = 0; i < level.ChildCount; i++)
        {
            level.GetChild(i).SceneObject.SetActive(false);
        }

        gift.Transform.LocalScale = Vector3.Zero;
        gift.SetActive(true);
        gift.Transform.ScaleTo(1f, GROW_TIME).SetEase(Ease.InSine).OnComplete(_grown);
    }

    /// <summary>Brings the level back and puts the box as it was; runs at every change that hides the screens.</summary>
    public void Hide()
    {
        _giftAnimator ??= gift.GetComponentInChildren<Animator>(includeInactive: true);
        _giftAnimator?.SetBool(OPEN_ID, false);
        LandOnTheWay(_onTheWay);
        Transform level = game.Transform;
        for (int i = 0; i < level.ChildCount; i++)
        {
            SceneObject child = level.GetChild(i).SceneObject;
            if (child.Name != OBSTACLE_NAME)
            {
                child.SetActive(true);
            }
        }

        // A box still growing stops where it is, so that its offer never comes up on a hidden screen.
        gift.Transform.KillTweens();
        particles.SetActive(false);
        gift.SetActive(false);
        giftSparkles?.SetActive(true);
        giftTop.SetActive(true);
        giftTop.Transform.LocalPosition = Vector3.Zero;
        SceneObject.SetActive(false);
    }

    /// <summary>Opens the box; the reward shows and its payout starts 1.4 s later.</summary>
    public void GiftOpened()
    {
        // An offer left up by an earlier refusal can be answered while the box grows; the box opens once, and
        // only while it is shown.
        if (_opened || !SceneObject.ActiveSelf)
        {
            return;
        }

        // Won now: the whole reward is stored at once, and the payout only shows it arriving.
        _opened = true;
        int reward = REWARD_VALUE / 3 * PAYMENTS;
        game.qzManager.Data.AddDiamonds(reward);
        game.uiKey.diamondsOnTheWay.Send(reward);
        _onTheWay = reward;
        _giftAnimator?.SetBool(OPEN_ID, true);
        SoundManager.Play(this, SoundManager.BIG_GIFT);
        getReward.SceneObject.SetActive(false);
        notThanks.SceneObject.SetActive(false);
        giftSparkles?.SetActive(false);
        Utils.DelayCallback(OPEN_TIME, this, _startPaying);
    }

    /// <summary>The payout is over: the effect stops and the game goes home a second later.</summary>
    public void GiftEnded()
    {
        particles.SetActive(false);
        Utils.DelayCallback(HOME_DELAY, this, _goHome);
    }

    /// <summary>
    /// Brings <paramref name="amount"/> diamonds to the total <paramref name="times"/> times, <paramref name="delay"/> s
    /// apart, then runs <paramref name="ended"/>. The diamonds are already in <paramref name="dm"/> (stored when the
    /// box was opened); those that were not are paid into it as they come.
    /// </summary>
    public IEnumerator SpawnDiamonds(QZDataManager dm, int amount, float times, float delay, Action ended)
    {
        ArgumentNullException.ThrowIfNull(dm);
        ArgumentNullException.ThrowIfNull(ended);
        return Pay(dm, amount, times, delay, ended);
    }

    protected override void Awake()
    {
        _giftAnimator = gift.GetComponentInChildren<Animator>(includeInactive: true);
        gift.SetActive(false);
        getReward.OnClick.AddListener(() =>
        {
            if (game.qzManager.adsManager is { } ads)
            {
                ads.ShowRewarded(_videoWatched);
            }
        });
        notThanks.OnClick.AddListener(_goHome);
    }

    protected override void Update() =>
        getReward.Interactable = game.qzManager.adsManager is { } ads && ads.IsRewardBasedVideo();

    private IEnumerator Pay(QZDataManager dm, int amount, float times, float delay, Action ended)
    {
        for (int i = 0; i < times; i++)
        {
            int stored = amount < _onTheWay ? amount : _onTheWay;
            LandOnTheWay(stored);
            if (amount > stored)
            {
                dm.AddDiamonds(amount - stored);
            }

            yield return Wait.Seconds(delay);
        }

        ended();
    }

    private void LandOnTheWay(int n)
    {
        if (n > 0)
        {
            game.uiKey.diamondsOnTheWay.Land(n);
            _onTheWay -= n;
        }
    }

    private void Grown()
    {
        if (_opened)
        {
            return;
        }

        getReward.SceneObject.SetActive(true);
        Utils.DelayCallback(NOT_THANKS_DELAY, this, _showNotThanks);
    }

    private void StartPaying()
    {
        rewadValue.Content = "+" + REWARD_VALUE.ToString(CultureInfo.InvariantCulture);
        rewadContainer.SetActive(true);
        particles.SetActive(true);
        StartSequence(SpawnDiamonds(game.qzManager.Data, REWARD_VALUE / 3, PAYMENTS, PAYMENT_INTERVAL, _ended));
    }
}
