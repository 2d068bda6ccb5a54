using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The one controller of the game: it owns the game state, builds each level (cloth, obstacle, background
/// colour), resets the iron and drives the screens. Every change of state goes through <see cref="state"/>,
/// whose setter runs the entry actions of the new state; setting the current state again does nothing.
/// </summary>
public class Game : Component
{
    private const float WIN_SCREEN_TIME = 2f;
    private const float AFTER_WIN_DELAY = 0.1f;
    private const float AFTER_LOSS_DELAY = 2f;

    public Player player = null!;
    public Cam cam = null!;
    public ResourcesManager resourcesManager = null!;
    public UIHome uiHome = null!;
    public UIGame uiGame = null!;
    public UIKeys uiKey = null!;
    public UIWinning uiWinning = null!;
    public UILosing uiLosing = null!;
    public UIBigGift uiBigGift = null!;
    public MenuCustom uiCustom = null!;
    public QZManager qzManager = null!;

    private readonly Action _startPlaying;
    private readonly Action _enterWinning;
    private readonly Action _afterLevel;
    private States _state = States.None;
    private int _lastDiamonds;

    public Game()
    {
        _startPlaying = StartPlaying;
        _enterWinning = () => state = States.Winning;
        _afterLevel = AfterLevel;
    }

    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Keys = 3,
        WillWinning = 4,
        Winning = 5,
        Losing = 6,
        Custom = 7,
        BigGift = 8,
        DiamondCounter = 9,
    }

    public States state
    {
        get => _state;
        set
        {
            if (value == _state)
            {
                return;
            }

            Enter(value);
            _state = value;
        }
    }

    /// <summary>The current level's cloth, or null.</summary>
    public Map? map { get; set; }

    /// <summary>The current level's obstacle, or null.</summary>
    public Obstacle? obstacle { get; set; }

    private QZDataManager Data => qzManager.Data;

    private RandomSource Random => Scene.RequireService<RandomSource>();

    public void HideAllUi()
    {
        uiHome.Hide();
        uiLosing.Hide();
        uiWinning.Hide();
        uiCustom.Hide(true);
        uiKey.Hide();
        uiGame.HideBoost();
        uiBigGift.Hide();
        uiGame.HideDiamondBonus();
    }

    /// <summary>Shows the unlock popup when skins have become affordable since the last check.</summary>
    public void CheckUnlockItem()
    {
        int[] unlockable = GetNumCharactersUnlockable();
        if (unlockable.Length == 0)
        {
            return;
        }

        SceneObject copy = Scene.Instantiate(resourcesManager.popUpCharacters);
        PopupCharacters popup = copy.GetComponent<PopupCharacters>()
            ?? throw new InvalidOperationException("The unlock popup template carries no PopupCharacters.");
        popup.game = this;
        popup.AddCharacters(unlockable);
        Data.SetCheckShop(false);
    }

    /// <summary>
    /// The buyable, still locked skins whose price lies in (diamonds at the previous check, diamonds now], in
    /// ascending order: each is announced once, and one affordable already at launch never.
    /// </summary>
    public int[] GetNumCharactersUnlockable()
    {
        int diamonds = Data.GetDiamonds();
        List<int> unlockable = [];
        CharacterInfo[] infos = Characters.infos;
        for (int i = 0; i < infos.Length; i++)
        {
            int price = infos[i].GetValue();
            if (diamonds >= price && !Data.IsUnlockNumCharacter(i) && _lastDiamonds < price && infos[i].isBuyable)
            {
                unlockable.Add(i);
            }
        }

        _lastDiamonds = diamonds;
        return [.. unlockable];
    }

    public void Reset()
    {
        InitMap();
        player.Reset();
    }

    /// <summary>Replaces the level's cloth and obstacle and draws the background colour.</summary>
    public void InitMap()
    {
        if (map is not null)
        {
            map.SceneObject.Destroy();
        }

        if (obstacle is not null)
        {
            obstacle.SceneObject.Destroy();
        }

        map = null;
        SceneTemplate? cloth = resourcesManager.GetCurrentMap();
        if (cloth is not null)
        {
            map = Scene.Instantiate(cloth, Transform).AddComponent<Map>();
            map.game = this;
        }

        obstacle = resourcesManager.GetObstacle()?.GetComponent<Obstacle>();
        if (obstacle is not null)
        {
            obstacle.game = this;
        }

        cam.cam.BackgroundColor = Utils.GetColorCamLevel(Random);
    }

    protected override void Start()
    {
        qzManager.Data.MoveOnFromPaidCounter();
        _lastDiamonds = Data.GetDiamonds();
        uiCustom.Display();
        uiCustom.Hide(true);
        uiKey.DisplayInGame();
        state = States.Home;
    }

    private void Enter(States next)
    {
        switch (next)
        {
            case States.Home:
                HideAllUi();
                uiHome.Display();
                CheckUnlockItem();
                Reset();
                break;
            case States.Playing:
                if (qzManager.adsManager is { } ads)
                {
                    ads.ShowInterstitial(_startPlaying);
                }
                else
                {
                    _startPlaying();
                }

                break;
            case States.Keys:
                HideAllUi();
                OpenKeyChest();
                break;
            case States.WillWinning:
                HideAllUi();
                uiWinning.Display();
                SoundManager.Play(this, SoundManager.WIN);
                Utils.DelayCallback(WIN_SCREEN_TIME, this, _enterWinning);
                break;
            case States.Winning:
                qzManager.OnGameFinished(true, 0f, null);
                Data.NextLevel();
                Utils.DelayCallback(AFTER_WIN_DELAY, this, _afterLevel);
                break;
            case States.Losing:
                qzManager.OnGameFinished(false, 0f, null);
                HideAllUi();
                uiLosing.Display();
                SoundManager.Play(this, SoundManager.LOSE);
                Utils.DelayCallback(AFTER_LOSS_DELAY, this, _afterLevel);
                break;
            case States.Custom:
                HideAllUi();
                uiCustom.Display();
                break;
            case States.BigGift:
                HideAllUi();
                uiBigGift.Display();
                break;
            case States.DiamondCounter:
                uiGame.DisplayDiamondEnd();
                break;
        }
    }

    private void StartPlaying()
    {
        qzManager.OnGameStarted();
        HideAllUi();
        if (LevelRules.IsBonusLevel(Data.GetLevel()))
        {
            uiGame.DisplayDiamondBonus();
        }

        uiGame.CheckBoost();
        _state = States.Playing;
    }

    // The key chest offers a locked bonus skin, or any skin when none is left.
    private void OpenKeyChest()
    {
        int skin = uiCustom.characters.GetRandomBonusSkin();
        Sprite[] sprites = resourcesManager.ironSprite;
        if (skin == -1)
        {
            skin = Random.Range(0, sprites.Length);
        }

        Sprite? sprite = skin >= 0 && skin < sprites.Length ? sprites[skin] : null;
        QZDataManager data = Data;
        uiKey.DisplayBuyGift(sprite, () => data.UnlockNumCharacter(skin));
    }

    // After a win or a loss: the key chest when three keys are held, else the big gift on every third level, else home.
    private void AfterLevel()
    {
        if (Data.GetKeys() == QZDataManager.MAX_KEY)
        {
            state = States.Keys;
        }
        else if (LevelRules.OpensBigGift(Data.GetLevel()))
        {
            state = States.BigGift;
        }
        else
        {
            state = States.Home;
        }
    }
}
