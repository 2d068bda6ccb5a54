/*
 * Pins the skin table row by row and then checks how skins are drawn from it. The theory compares
 * each entry with a literal copy of its values, so a change to the catalogue has to be made in
 * both places. The draw tests use the real menu's cells and the stored unlocks, and repeat a
 * random draw often enough to see its whole set of results.
 */
using Quazel;

namespace Crease.Game.Tests.Screens;

// The catalogue of 23 skins and the key chest's draw among the locked bonus skins.
public sealed class SkinCatalogueTests
{
    /// <summary>
    /// Kept in ascending order, because it is compared as a sequence with the table and with the
    /// menu's cells.
    /// </summary>
    private static readonly int[] BonusSkins = [2, 4, 7, 8, 11, 13, 17, 20, 21, 22];

    /// <summary>
    /// Columns are number, buyable, units and price. The price is 150 diamonds a unit, so skin 1
    /// with 5 units costs 750. Skin 0 is buyable at no cost, unlike the bonus skins, which have a
    /// price of 0 because they are not for sale.
    /// </summary>
    public static TheoryData<int, bool, int, int> Table => new()
    {
        { 0, true, 0, 0 }, { 1, true, 5, 750 }, { 2, false, 0, 0 }, { 3, true, 17, 2550 }, { 4, false, 0, 0 },
        { 5, true, 3, 450 }, { 6, true, 13, 1950 }, { 7, false, 0, 0 }, { 8, false, 0, 0 }, { 9, true, 10, 1500 },
        { 10, true, 12, 1800 }, { 11, false, 0, 0 }, { 12, true, 10, 1500 }, { 13, false, 0, 0 }, { 14, true, 14, 2100 },
        { 15, true, 4, 600 }, { 16, true, 15, 2250 }, { 17, false, 0, 0 }, { 18, true, 11, 1650 }, { 19, true, 30, 4500 },
        { 20, false, 0, 0 }, { 21, false, 0, 0 }, { 22, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EveryEntryHasItsKindUnitsAndPrice(int num, bool buyable, int units, int price)
    {
        CharacterInfo info = Characters.infos[num];
        Assert.Equal(num, info.num);
        Assert.Equal(buyable, info.isBuyable);
        Assert.Equal(units, info.diamonds);
        Assert.Equal(price, info.GetValue());
    }

    [Fact]
    public void TheTableHoldsThirteenBuyableAndTenBonusSkinsAndANewEntryIsBuyable()
    {
        Assert.Equal(23, Characters.infos.Length);
        Assert.Equal(BonusSkins, Array.FindAll(Characters.infos, i => !i.isBuyable).Select(i => i.num));
        Assert.True(new CharacterInfo().isBuyable);
        Assert.Equal(150, new CharacterInfo { diamonds = 1 }.GetValue());
    }

    [Fact]
    public void TheChestDrawsOnlyLockedBonusSkinsEvenWhileTheMenuIsHiddenAndNoneOnceAllAreUnlocked()
    {
        using var f = new SkinMenuFixture();
        f.Game.Step(30);
        // The menu is closed here, so its cells are inactive. The chest still has to find them,
        // because it draws during play.
        Assert.False(f.Menu.SceneObject.ActiveInHierarchy);
        Assert.Equal(BonusSkins, f.Characters.GetBonusSkins().Select(c => c.num));

        // Unlocked bonus skins and skins on sale are never drawn.
        foreach (int skin in new[] { 2, 4, 7, 8, 11, 13, 17 })
        {
            f.Data.UnlockNumCharacter(skin);
        }

        // Three skins are left. If the draw is even, the chance that 200 draws miss a given one is
        // (2/3) to the power 200, so the set is complete in practice.
        var drawn = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            drawn.Add(f.Characters.GetRandomBonusSkin());
        }

        Assert.Equal([20, 21, 22], drawn.Order());

        foreach (int skin in new[] { 20, 21, 22 })
        {
            f.Data.UnlockNumCharacter(skin);
        }

        Assert.Empty(f.Characters.GetLockedBonusSkins());
        // With nothing left to draw the result is -1, which callers must not use as an index into
        // the skins.
        Assert.Equal(-1, f.Characters.GetRandomBonusSkin());
    }

    [Fact]
    public void TheChosenSkinIsTheStoredOneOrARandomUnlockedOne()
    {
        // The key is the prefix, the skin's number and a closing 1, so this one marks skin 9 as
        // owned.
        using var f = new SkinMenuFixture(before: s => s.SetInt("NUMCHARACTER91", 1));
        var drawn = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            drawn.Add(f.Characters.GetNumCharacter());
        }

        // No choice is stored yet, so each call draws anew among the owned skins: 0, which is
        // owned from the start, and 9.
        Assert.Equal([0, 9], drawn.Order());
        f.Data.UnlockNumCharacter(14);
        f.Data.SetNumCharacter(14);
        Assert.Equal(14, f.Characters.GetNumCharacter());
    }
}
