using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The always-visible key slots and diamond total, and the key chest that three keys open: a grid of wrapped
/// gifts, one of them holding a bonus skin, each tap spending a key. Out of keys, a rewarded video gives three
/// more, or the player goes home; once every gift is open the chest closes by itself.
/// </summary>
public class UIKeys : Component
{
    public const float FADE_IN_TIME = 0.3f;
    public const float KEYS_ROW_DELAY = 0.5f;
    public const float NO_THANKS_DELAY = 2f;
    public const float CLOSE_DELAY = 4f;
    public const int VIDEO_KEYS = 3;

    public QZManager qzManager = null!;
    public Game game = null!;
    public SceneObject uiBuyGift = null!;
    public SceneObject uiInGameKeysContainer = null!;
    public SceneObject uiInGameKeys = null!;

    /// <summary>A taken key flying into its slot; the slot waits for it.</summary>
    public KeyFlight? keyFlight;
    public SceneObject uiInGameDiamondsContainer = null!;
    public Text uiInGameDiamondsText = null!;
    public Button uiBuyGifSeeAds = null!;
    public Button uiBuyGiftNoThanks = null!;
    public SceneObject uiBuyGiftKeysBackground = null!;
    public SceneObject uiBuyGiftKeys = null!;
    public SceneObject uiBuyGiftGift = null!;

    /// <summary>What every gift is made from; not one of the gifts it replaces.</summary>
    public SceneTemplate uiBuyGiftFirstGift = null!;

    public Sprite? defaultSprite;
    public Image specialGiftImage = null!;

    /// <summary>The banner's line under "A bonus skin", and its lock: the line says where the skin is until it is found.</summary>
    public Text? bonusHint;
    public SceneObject? bonusLock;

    public const string BONUS_HIDDEN = "is hidden in one gift!";
    public const string BONUS_FOUND = "is yours!";

    private Action? _specialLambda;

    /// <summary>Where the diamond total sits: the particles fly there; its animator blinks on "Blink".</summary>
    public SceneObject diamondPositionOnUi = null!;

    /// <summary>Diamonds stored but still on their way to the total on screen.</summary>
    public readonly DiamondsOnTheWay diamondsOnTheWay = new();

    private readonly Action _showKeysRow;
    private readonly Action _showNoThanks;
    private readonly Action _goHome;
    private readonly Action<bool> _keysVideoWatched;
    private readonly List<GiftElement> _gifts = [];

    public UIKeys()
    {
        _showKeysRow = () => uiBuyGiftKeysBackground.SetActive(true);
        _showNoThanks = ShowNoThanksIfStillOut;
        _goHome = () => game.state = Game.States.Home;
        _keysVideoWatched = KeysVideoWatched;
    }

    /// <summary>What opening the special gift of the current chest does.</summary>
    internal Action? SpecialLambda => _specialLambda;

    private QZDataManager Data => qzManager.Data;

    /// <summary>The diamond total as the screens show it: the stored one, less what is still on its way.</summary>
    public int ShownDiamonds => diamondsOnTheWay.Shown(Data.GetDiamonds());

    private RandomSource Random => Scene.RequireService<RandomSource>();

    public void DisplayInGame()
    {
        Hide();
        uiInGameDiamondsContainer.SetActive(true);
        uiInGameKeysContainer.SetActive(true);
    }

    public void HideInGame()
    {
        uiInGameDiamondsContainer.SetActive(false);
        uiInGameKeysContainer.SetActive(false);
    }

    public void Hide() => uiBuyGift.SetActive(false);

    /// <summary>Opens the chest; <paramref name="lambda"/> runs when its special gift, showing <paramref name="sprite"/>, is opened.</summary>
    public void DisplayBuyGift(Sprite? sprite, Action lambda)
    {
        ArgumentNullException.ThrowIfNull(lambda);
        _specialLambda = lambda;
        specialGiftImage.Sprite = sprite;
        ShowBonusFound(false);
        ResetGifts();
        uiBuyGift.SetActive(true);
        uiBuyGifSeeAds.SceneObject.SetActive(false);
        uiBuyGiftNoThanks.SceneObject.SetActive(false);

        // The key row comes in with its delay even when an earlier chest left it up.
        uiBuyGiftKeysBackground.SetActive(false);
        Utils.FadeAllImage(uiBuyGift, FADE_IN_TIME, Utils.FadeType.IN);
        Utils.DelayCallback(KEYS_ROW_DELAY, this, _showKeysRow);
    }

    // Once its gift is open, the banner no longer says the skin is hidden (more keys would be watched for nothing).
    private void ShowBonusFound(bool found)
    {
        if (bonusHint is not null)
        {
            bonusHint.Content = found ? BONUS_FOUND : BONUS_HIDDEN;
        }

        bonusLock?.SetActive(!found);
    }

    /// <summary>Replaces every gift by a fresh wrapped one, in the same place; exactly one of them is special.</summary>
    public void ResetGifts()
    {
        // The gifts of the chest are those switched on, whether or not the chest itself is showing.
        _gifts.Clear();
        uiBuyGiftGift.GetComponentsInChildren(_gifts, includeInactive: true);
        _gifts.RemoveAll(static g => !g.SceneObject.ActiveSelf || g.SceneObject.IsDestroyPending);

        int special = _gifts.Count > 0 ? Random.Range(0, _gifts.Count) : -1;
        for (int i = 0; i < _gifts.Count; i++)
        {
            GiftElement old = _gifts[i];
            SceneObject copy = Scene.Instantiate(uiBuyGiftFirstGift, uiBuyGiftGift.Transform);
            PlaceLike(copy.Transform, old.Transform);
            GiftElement box = copy.GetComponent<GiftElement>()
                ?? throw new InvalidOperationException("The gift template carries no GiftElement.");
            box.game = game;
            if (i == special)
            {
                box.SetSpecial(specialGiftImage.Sprite);
            }

            box.Wrap();
            InitGifts(box);
            old.SceneObject.Destroy();
        }

        _gifts.Clear();
    }

    /// <summary>Gives <paramref name="box"/> the game and hooks its tap.</summary>
    public void InitGifts(GiftElement box)
    {
        ArgumentNullException.ThrowIfNull(box);
        box.game = game;
        Button button = box.GetComponent<Button>()
            ?? throw new InvalidOperationException("A gift needs a button on its own object.");
        button.OnClick.AddListener(() => TapGift(box));
    }

    /// <summary>Out of keys: the video offer (and the refusal 2 s later) while gifts are left, else home 4 s later.</summary>
    public void NoKeyLeft()
    {
        uiBuyGiftKeysBackground.SetActive(false);
        if (StayingGift())
        {
            uiBuyGifSeeAds.SceneObject.SetActive(true);
            Utils.DelayCallback(NO_THANKS_DELAY, this, _showNoThanks);
        }
        else
        {
            uiBuyGifSeeAds.SceneObject.SetActive(false);
            Utils.DelayCallback(CLOSE_DELAY, this, _goHome);
        }
    }

    /// <summary>True while a gift of the chest is still wrapped.</summary>
    public bool StayingGift()
    {
        _gifts.Clear();
        uiBuyGiftGift.GetComponentsInChildren(_gifts, includeInactive: true);
        bool staying = _gifts.Exists(static g => !g.opened && !g.SceneObject.IsDestroyPending);
        _gifts.Clear();
        return staying;
    }

    protected override void Awake()
    {
        uiBuyGifSeeAds.OnClick.AddListener(WatchForKeys);
        uiBuyGiftNoThanks.OnClick.AddListener(_goHome);
    }

    protected override void Update()
    {
        uiBuyGifSeeAds.Interactable = qzManager.adsManager is { } ads && ads.IsRewardBasedVideo();
        int keys = Data.GetKeys();
        ShowKeys(uiInGameKeys, keyFlight is { InFlight: true } ? keys - 1 : keys);
        if (uiBuyGift.ActiveSelf)
        {
            ShowKeys(uiBuyGiftKeys, keys);
        }

        // Digits without a string: the total changes in play as the chest's diamonds arrive.
        uiInGameDiamondsText.SetNumber(ShownDiamonds);
    }

    // Slot i shows its key while fewer than i + 1 keys are missing.
    private static void ShowKeys(SceneObject slots, int keys)
    {
        Transform row = slots.Transform;
        for (int i = 0; i < QZDataManager.MAX_KEY && i < row.ChildCount; i++)
        {
            Transform slot = row.GetChild(i);
            if (slot.ChildCount > 0)
            {
                slot.GetChild(0).SceneObject.SetActive(i < keys);
            }
        }
    }

    // Layout as the placeholder had it, so the copy sits where it sat.
    private static void PlaceLike(Transform copy, Transform old)
    {
        if (copy is RectTransform to && old is RectTransform from)
        {
            to.SetAnchors(from.AnchorMin, from.AnchorMax);
            to.Pivot = from.Pivot;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition = from.AnchoredPosition;
        }
        else
        {
            copy.Position = old.Position;
        }
    }

    private void TapGift(GiftElement box)
    {
        if (Data.GetKeys() < 1 || box.opened)
        {
            return;
        }

        // The gift is the player's from the tap: what it holds and the key it costs are stored as one change,
        // and the opening only shows it arriving.
        box.Unwrap();
        QZDataManager data = Data;
        Action? special = box.type == GiftElement.Type.Special ? _specialLambda : null;
        int diamonds = box.Payout;
        if (special is not null)
        {
            ShowBonusFound(true);
        }

        data.AsOneChange(() =>
        {
            special?.Invoke();
            data.AddKeys(-1);
            if (diamonds != 0)
            {
                data.AddDiamonds(diamonds);
            }
        });
        if (Data.GetKeys() == 0)
        {
            NoKeyLeft();
        }
    }

    private void WatchForKeys()
    {
        if (qzManager.adsManager is { } ads)
        {
            ads.ShowRewarded(_keysVideoWatched);
        }
    }

    private void KeysVideoWatched(bool success)
    {
        if (!success)
        {
            return;
        }

        uiBuyGiftKeysBackground.SetActive(true);
        uiBuyGifSeeAds.SceneObject.SetActive(false);
        uiBuyGiftNoThanks.SceneObject.SetActive(false);
        Data.AddKeys(VIDEO_KEYS);
    }

    private void ShowNoThanksIfStillOut()
    {
        if (Data.GetKeys() == 0)
        {
            uiBuyGiftNoThanks.SceneObject.SetActive(true);
        }
    }
}
