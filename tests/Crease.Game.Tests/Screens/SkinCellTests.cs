/*
 * Opens the real skin menu with a prepared store and checks that a cell's look, the saved data and
 * the player's iron agree after a press. A pressed cell updates itself at once, while the other
 * cells, and changes made behind the menu's back, show only at the periodic refresh about a tenth
 * of a second later. Several tests depend on that gap, so the place of each Step call matters.
 * Cells are looked up by skin number, where -1 is the random cell.
 */
using Crease.Engine.UI;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// The cells of the skin menu, pressed through the pointer: what they show, what a press buys or selects.
public sealed class SkinCellTests
{
    /// <summary>
    /// The two cases lie on either side of the price of 450: one diamond short, and exactly enough.
    /// </summary>
    [Theory]
    [InlineData(449, false)]
    [InlineData(450, true)]
    public void SkinFiveIsForSaleFromFourHundredFiftyDiamondsAndBuyingItChangesTheIronAtOnce(int diamonds, bool affordable)
    {
        using var f = new SkinMenuFixture(before: s => s.SetInt("DIAMONDS1", diamonds));
        f.Open();
        Character cell = f.Cell(5);
        Assert.Equal("450 Diams", cell.tDiamonds.Content);
        Assert.Same(cell.iUnlockTypeDiamond, cell.iUnlockType.Sprite);
        Assert.Equal(!affordable, cell.iLocked.SceneObject.ActiveSelf);
        Assert.Equal(affordable, cell.iUnlocked.SceneObject.ActiveSelf);
        Assert.True(cell.iUnlockType.SceneObject.ActiveSelf);
        Assert.Equal(affordable, cell.button.Interactable);
        // Remembered for the case that cannot pay, where the iron must stay as it was.
        string ironBefore = f.Game.World.Player.iron!.SceneObject.Name;

        f.Game.Host.Tap(cell.button);

        // Buying takes the whole 450 and leaves 0, while the refused press leaves all 449. The
        // chosen skin stays at -1, the random choice, when nothing is bought.
        Assert.Equal(affordable ? 0 : 449, f.Data.GetDiamonds());
        Assert.Equal(affordable, f.Data.IsUnlockNumCharacter(5));
        Assert.Equal(affordable ? 5 : -1, f.Data.GetNumCharacter());
        Assert.Equal(affordable, cell.GetComponentInChildren<UnlockBurst>() is not null);
        Iron iron = f.Game.World.Player.iron!;
        Assert.Equal(affordable ? f.Game.World.ResourcesManager.irons[5].Name : ironBefore, iron.SceneObject.Name);
        if (affordable)
        {
            // Checks that the player holds the new, living iron and not one that is about to be
            // destroyed.
            Assert.True(iron.SceneObject.ActiveInHierarchy && !iron.SceneObject.IsDestroyPending);
            Assert.False(cell.iUnlocked.SceneObject.ActiveSelf || cell.iLocked.SceneObject.ActiveSelf || cell.iUnlockType.SceneObject.ActiveSelf);
            Assert.True(cell.iSelected.SceneObject.ActiveSelf);

            // The other cells follow at their next refresh.
            Assert.True(f.Cell(-1).iSelected.SceneObject.ActiveSelf);
            // A refresh comes within 0.1 s, and the extra frame covers rounding.
            f.Game.Step(TestGame.Frames(0.1f) + 1);
            Assert.False(f.Cell(-1).iSelected.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void AFreshInstallMarksTheRandomCellInSlotZeroAndSkinZeroIsFreeAndOwned()
    {
        using var f = new SkinMenuFixture();
        f.Open();
        Character random = f.Cell(-1);
        Assert.Equal(-1, random.info!.num);
        // The random cell takes slot 0, so skin n stands in slot n + 1.
        Assert.Equal(MenuCustom.GetPosByNum(Screen.Of(f.Game.Host.Scene), 0), random.Transform.LocalPosition);
        Assert.True(random.iSelected.SceneObject.ActiveSelf);
        Assert.Equal("Random", random.tDiamonds.Content);

        Character free = f.Cell(0);
        // A price of 0 is shown as an empty text and not as "0 Diams".
        Assert.Equal(string.Empty, free.tDiamonds.Content);
        Assert.True(free.button.Interactable);
        Assert.False(free.iLocked.SceneObject.ActiveSelf || free.iUnlockType.SceneObject.ActiveSelf);

        // Choosing skin 0 selects it; choosing the random cell stores −1 again. Neither costs anything.
        f.Data.AddDiamonds(1000);
        // With 1000 diamonds in hand, a charge made by mistake would show in the balance at the
        // end.
        f.Game.Host.Tap(free.button);
        Assert.Equal(0, f.Data.GetNumCharacter());
        Assert.True(free.iSelected.SceneObject.ActiveSelf);
        f.Game.Step(TestGame.Frames(0.1f) + 1);
        Assert.False(random.iSelected.SceneObject.ActiveSelf);
        f.Game.Host.Tap(random.button);
        Assert.Equal(-1, f.Data.GetNumCharacter());
        Assert.Equal(1000, f.Data.GetDiamonds());
    }

    [Fact]
    public void AnOwnedSkinIsOnlySelectedAndItsIronLoaded()
    {
        using var f = new SkinMenuFixture(before: s =>
        {
            s.SetInt("DIAMONDS1", 5000);
            // Marks skin 12 as owned: its number stands between the prefix and the closing 1.
            s.SetInt("NUMCHARACTER121", 1);
        });
        f.Open();
        f.Game.Host.Tap(f.Cell(12).button);
        Assert.Equal(5000, f.Data.GetDiamonds());
        Assert.Equal(12, f.Data.GetNumCharacter());
        Assert.Equal(f.Game.World.ResourcesManager.irons[12].Name, f.Game.World.Player.iron!.SceneObject.Name);
        // The burst belongs to a purchase, so merely selecting an owned skin shows none.
        Assert.Null(f.Cell(12).GetComponentInChildren<UnlockBurst>());
    }

    [Fact]
    public void ABonusSkinIsNeverForSaleAndOpensOnceTheChestUnlocksIt()
    {
        // Far above the dearest skin's 4500, so a cell that is still locked cannot be locked for
        // lack of money.
        using var f = new SkinMenuFixture(before: s => s.SetInt("DIAMONDS1", 99999));
        f.Open();
        Character bonus = f.Cell(7);
        Assert.Equal(string.Empty, bonus.tDiamonds.Content);
        Assert.Same(bonus.iUnlockTypeKey, bonus.iUnlockType.Sprite);
        Assert.True(bonus.iChestOnly!.ActiveSelf);
        Assert.False(f.Cell(5).iChestOnly!.ActiveSelf);
        Assert.True(bonus.iLocked.SceneObject.ActiveSelf);
        Assert.False(bonus.iUnlocked.SceneObject.ActiveSelf);
        Assert.False(bonus.button.Interactable);
        f.Game.Host.Tap(bonus.button);
        Assert.False(f.Data.IsUnlockNumCharacter(7));
        Assert.Equal(99999, f.Data.GetDiamonds());

        // The chest unlocks it: within the next refresh the cell opens, and a press selects it for free.
        f.Data.UnlockNumCharacter(7);
        // The unlock was written to the data only, so the cell learns of it when it next
        // refreshes.
        f.Game.Step(TestGame.Frames(0.1f) + 1);
        Assert.True(bonus.button.Interactable);
        Assert.False(bonus.iLocked.SceneObject.ActiveSelf || bonus.iUnlockType.SceneObject.ActiveSelf);
        f.Game.Host.Tap(bonus.button);
        Assert.Equal(7, f.Data.GetNumCharacter());
        Assert.Equal(99999, f.Data.GetDiamonds());
    }

    [Fact]
    public void AStaleCellDoesNotSellWhatThePlayerCanNoLongerPayFor()
    {
        using var f = new SkinMenuFixture(before: s => s.SetInt("DIAMONDS1", 450));
        f.Open();
        Character cell = f.Cell(5);
        Assert.True(cell.button.Interactable);
        // No frame runs after this, so the cell still looks affordable from the 450 it last saw,
        // while the balance is 449.
        f.Data.AddDiamonds(-1);
        // Calls the handler directly, without the pointer. The handler must check the balance
        // itself, and it also refreshes the cell, which is no longer pressable right after.
        cell.button.OnClick.Invoke();
        Assert.False(f.Data.IsUnlockNumCharacter(5));
        Assert.Equal(449, f.Data.GetDiamonds());
        Assert.Equal(-1, f.Data.GetNumCharacter());
        Assert.False(cell.button.Interactable);
    }

    [Fact]
    public void TheUnlockEffectIsRemovedAfterThreeSecondsEvenWhenTheMenuClosesFirst()
    {
        // Exactly the price of skin 15, which is 4 units of 150.
        using var f = new SkinMenuFixture(before: s => s.SetInt("DIAMONDS1", 600));
        f.Open();
        Character cell = f.Cell(15);
        f.Game.Host.Tap(cell.button);
        Assert.NotNull(cell.GetComponentInChildren<UnlockBurst>());
        f.Game.Host.Tap(f.Menu.bBack);
        Assert.Equal(States.Home, f.Game.Game.state);
        f.Game.Step(TestGame.Frames(2.8f));
        // The closed menu's cells are inactive by now, and a plain search would skip them and
        // report the burst as gone too early.
        Assert.NotNull(cell.GetComponentInChildren<UnlockBurst>(includeInactive: true));
        // 2.8 s and 0.2 s make up the three seconds, with one frame for rounding. The burst has to
        // go although its cell is inactive.
        f.Game.Step(TestGame.Frames(0.2f) + 1);
        Assert.Null(cell.GetComponentInChildren<UnlockBurst>(includeInactive: true));
    }
}
