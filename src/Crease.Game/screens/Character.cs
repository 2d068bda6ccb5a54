using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// One cell of the skin menu: the skin's picture, its price, its lock state, and the click that buys or selects
/// it. The cell with <see cref="num"/> −1 is the random-skin cell in the first slot: choosing it makes every
/// later iron a random unlocked skin.
/// </summary>
public class Character : Component
{
    private const float REFRESH_INTERVAL = 0.1f;
    private const float PARTICLE_LIFE = 3f;
    private const float REFUSE_PUNCH = 26f;
    private const float REFUSE_TIME = 0.35f;

    public Game game = null!;
    public Button button = null!;
    public Image iCharacter = null!;
    public Text tDiamonds = null!;
    public Image iLocked = null!;
    public Image iUnlocked = null!;
    public Image iSelected = null!;
    public Sprite? iUnlockTypeKey;
    public Sprite? iUnlockTypeDiamond;
    public Image iUnlockType = null!;

    /// <summary>The "chest only" badge of bonus skins; a child of <see cref="iUnlockType"/>, so it shows while the skin is locked.</summary>
    public SceneObject? iChestOnly;

    /// <summary>The catalogue entry; the random-skin cell gets a free buyable entry numbered −1 when it starts.</summary>
    public CharacterInfo? info { get; set; }

    /// <summary>The skin number; −1 until set, and for the random-skin cell.</summary>
    public int num { get; set; } = -1;

    private QZDataManager Data => game.qzManager.Data;

    public bool IsUnlock() => Data.IsUnlockNumCharacter(num);

    /// <summary>Refreshes the lock, the affordable mark, the unlock-kind icon and the selection frame from the store.</summary>
    public void UpdateUI()
    {
        QZDataManager data = Data;
        if (num >= 0)
        {
            bool unlocked = IsUnlock();
            bool affordable = info is { isBuyable: true } entry && data.GetDiamonds() >= entry.GetValue();
            button.Interactable = unlocked || affordable;
            iLocked.SceneObject.SetActive(!unlocked && !affordable);
            iUnlocked.SceneObject.SetActive(affordable && !unlocked);
            iUnlockType.SceneObject.SetActive(!unlocked);
        }

        iSelected.SceneObject.SetActive(data.GetNumCharacter() == num);
    }

    /// <summary>Bursts the unlock effect over the cell; the effect is removed 3 s later.</summary>
    public void PlayParticle()
    {
        if (game.resourcesManager.FXUnlockItem is not { } template)
        {
            return;
        }

        // A timed call, not a sequence: it still runs when the menu closes before the effect is over.
        SceneObject fx = Scene.Instantiate(template, Transform);
        Invoke(fx.Destroy, PARTICLE_LIFE);
    }

    /// <summary>Puts the cell in its grid slot at the scale of the screen: slot 0 for the random skin, slot i + 1 for skin i.</summary>
    internal void Place()
    {
        Screen screen = Screen.Of(Scene);
        Transform.LocalScale = MenuCustom.GetScale(screen, false);
        Transform.LocalPosition = MenuCustom.GetPosByNum(screen, (info?.num ?? -1) + 1);
    }

    protected override void Start()
    {
        info ??= new CharacterInfo { diamonds = 0, isBuyable = true, num = -1 };
        Place();
        button.OnClick.AddListener(Click);
        button.OnRefusedClick.AddListener(Refuse);
        if (num >= 0 && info.isBuyable)
        {
            iUnlockType.Sprite = iUnlockTypeDiamond;
            int price = info.GetValue();
            tDiamonds.Content = price > 0 ? price.ToString(CultureInfo.InvariantCulture) + " Diams" : string.Empty;
        }
        else
        {
            // The random-skin cell keeps the text it was built with.
            if (!info.isBuyable)
            {
                tDiamonds.Content = string.Empty;
            }

            iUnlockType.Sprite = iUnlockTypeKey;
        }

        iChestOnly?.SetActive(num >= 0 && !info.isBuyable);
        UpdateUI();

        // While the menu is hidden nothing of the cell shows, and opening the menu refreshes every cell, so the
        // periodic refresh skips hidden cells instead of querying the store ten times a second for nothing.
        InvokeRepeating(RefreshIfShown, REFRESH_INTERVAL, REFRESH_INTERVAL);
    }

    private void RefreshIfShown()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            UpdateUI();
        }
    }

    // A skin the diamonds do not pay for stays locked; the cell shakes its head.
    private void Refuse()
    {
        Transform.KillTweens(complete: true);
        Transform.PunchPosition(new Vector3(REFUSE_PUNCH, 0f, 0f), REFUSE_TIME, 8, 0.6f);
    }

    private void Click()
    {
        QZDataManager data = Data;
        CharacterInfo entry = info!;
        if (entry.isBuyable && num >= 0 && !IsUnlock() && data.GetDiamonds() >= entry.GetValue())
        {
            data.BuyNumCharacter(num, entry.GetValue());
            PlayParticle();
        }

        if (num == -1 || IsUnlock())
        {
            data.SetNumCharacter(num);
            game.player.ReloadSkin();
        }

        UpdateUI();
    }
}
