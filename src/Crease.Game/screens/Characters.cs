using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>The skin catalogue (23 skins: 13 sold for diamonds, skin 0 free among them, and 10 bonus skins) and its menu cells.</summary>
public class Characters : Component
{
    public static readonly CharacterInfo[] infos =
    [
        Buyable(0, 0),
        Buyable(1, 5),
        Bonus(2),
        Buyable(3, 17),
        Bonus(4),
        Buyable(5, 3),
        Buyable(6, 13),
        Bonus(7),
        Bonus(8),
        Buyable(9, 10),
        Buyable(10, 12),
        Bonus(11),
        Buyable(12, 10),
        Bonus(13),
        Buyable(14, 14),
        Buyable(15, 4),
        Buyable(16, 15),
        Bonus(17),
        Buyable(18, 11),
        Buyable(19, 30),
        Bonus(20),
        Bonus(21),
        Bonus(22),
    ];

    public SceneObject contentScroll = null!;
    public Game game = null!;

    private readonly List<Character> _cells = [];
    private int _screenVersion = -1;
    private Screen? _screen;

    /// <summary>
    /// The cells under <see cref="contentScroll"/> that show a bonus skin, in scene order. Hidden cells count
    /// too: the key chest asks while the skin menu is closed, and must still find the locked bonus skins.
    /// </summary>
    public List<Character> GetBonusSkins()
    {
        List<Character> bonus = [];
        foreach (Character cell in contentScroll.GetComponentsInChildren<Character>(includeInactive: true))
        {
            if (cell.info is { isBuyable: false } && !cell.SceneObject.IsDestroyPending)
            {
                bonus.Add(cell);
            }
        }

        return bonus;
    }

    public List<Character> GetLockedBonusSkins()
    {
        List<Character> locked = [];
        foreach (Character cell in GetBonusSkins())
        {
            if (!cell.IsUnlock())
            {
                locked.Add(cell);
            }
        }

        return locked;
    }

    /// <summary>The skin of a locked bonus cell drawn uniformly, or −1 when there is none.</summary>
    public int GetRandomBonusSkin()
    {
        List<Character> locked = GetLockedBonusSkins();
        if (locked.Count == 0)
        {
            return -1;
        }

        return locked[Random.Range(0, locked.Count)].num;
    }

    /// <summary>The stored selected skin, or, when none is chosen, a skin drawn uniformly among the unlocked ones.</summary>
    public int GetNumCharacter()
    {
        QZDataManager data = game.qzManager.Data;
        int selected = data.GetNumCharacter();
        if (selected != -1)
        {
            return selected;
        }

        List<int> unlocked = [];
        int count = game.resourcesManager.ironSprite.Length;
        for (int i = 0; i < count; i++)
        {
            if (data.IsUnlockNumCharacter(i))
            {
                unlocked.Add(i);
            }
        }

        return unlocked.Count == 0 ? 0 : unlocked[Random.Range(0, unlocked.Count)];
    }

    // One cell per iron sprite under the scrolling content, which is sized to hold them and the random-skin cell.
    protected override void Awake()
    {
        SceneTemplate template = game.resourcesManager.mcCharacter
            ?? throw new InvalidOperationException("The catalogue has no skin cell template (ResourcesManager.mcCharacter).");
        Sprite[] sprites = game.resourcesManager.ironSprite;
        if (sprites.Length > infos.Length)
        {
            throw new InvalidOperationException("There are " + sprites.Length + " iron sprites but only " + infos.Length + " skins in the catalogue.");
        }

        for (int i = 0; i < sprites.Length; i++)
        {
            SceneObject copy = Scene.Instantiate(template, contentScroll.Transform);
            Character cell = copy.GetComponent<Character>()
                ?? throw new InvalidOperationException("The skin cell template carries no Character.");
            cell.game = game;
            cell.iCharacter.Sprite = sprites[i];
            cell.num = i;
            cell.info = infos[i];
        }

        Layout();
    }

    // A window that changes size changes the grid's scale (a phone's screen never does): lay the grid out again.
    protected override void Update()
    {
        if ((_screen ??= Screen.Of(Scene)).Version != _screenVersion)
        {
            Layout();
        }
    }

    private RandomSource Random => Scene.RequireService<RandomSource>();

    private void Layout()
    {
        Screen screen = Screen.Of(Scene);
        _screenVersion = screen.Version;
        _cells.Clear();
        contentScroll.GetComponentsInChildren(_cells, includeInactive: true);
        int count = 0;
        for (int i = 0; i < _cells.Count; i++)
        {
            if (_cells[i].num >= 0)
            {
                count++;
            }

            // Cells that have not started yet place themselves when they start.
            if (_cells[i].info is not null)
            {
                _cells[i].Place();
            }
        }

        if (contentScroll.Transform is RectTransform content)
        {
            content.SizeDelta = MenuCustom.GetHeightContent(screen, count);
        }
    }

    private static CharacterInfo Buyable(int num, int diamonds) => new() { num = num, diamonds = diamonds, isBuyable = true };

    private static CharacterInfo Bonus(int num) => new() { num = num, diamonds = 0, isBuyable = false };
}
