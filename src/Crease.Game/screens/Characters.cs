using Crease.Engine;
using Crease.Engine.Mathematics;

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

    /// <summary>The cells under <see cref="contentScroll"/> that are active in the scene and show a bonus skin, in scene order.</summary>
    public List<Character> GetBonusSkins()
    {
        List<Character> bonus = [];
        foreach (Character cell in contentScroll.GetComponentsInChildren<Character>())
        {
            if (cell.info is { isBuyable: false })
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

        RandomSource random = Scene.GetService<RandomSource>() ?? throw new InvalidOperationException("No random source is registered in the scene.");
        return locked[random.Range(0, locked.Count)].num;
    }

    private static CharacterInfo Buyable(int num, int diamonds) => new() { num = num, diamonds = diamonds, isBuyable = true };

    private static CharacterInfo Bonus(int num) => new() { num = num, diamonds = 0, isBuyable = false };
}
