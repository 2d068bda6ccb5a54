using Crease.Engine.Graphics;
using Crease.Engine.Input;
using Crease.Engine.UI;
using Quazel;
using Key = Crease.Engine.Input.Key;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// The arrows reach every cell of the skin menu: played in the window with 5,000 diamonds, the focus stopped at
// the fifth row, the last in sight, so the sixth row's skin for 4,500 could not be bought without the mouse.
public sealed class KeyboardSkinMenuTests
{
    [Fact]
    public void TheArrowsScrollTheMenuToTheCellsBelowItsEdgeAndEnterBuysOne()
    {
        using var game = new TestGame(before: store => store.SetInt("DIAMONDS1", 5000));
        InputSystem input = InputSystem.Install(game.Host.Scene);
        game.Step(30);
        game.Host.Tap(game.World.UIHome.bCustom);
        game.Step(60);
        Assert.Equal(States.Custom, game.Game.state);

        input.Keyboard.Tap(Key.Tab);
        game.Step();
        int lowestRow = 0;
        for (int i = 0; i < 12; i++)
        {
            input.Keyboard.Tap(Key.Down);
            game.Step(3);
            Button focused = Assert.IsType<Button>(input.Focus.Focused);
            Assert.True(input.CanPress(focused), $"the focused '{focused.SceneObject.Name}' is out of sight");
            Rect view = game.World.Characters.contentScroll.GetComponentInParent<ScrollRect>()!.ViewRect.GetScreenRect();
            Rect shown = ((RectTransform)focused.Transform).GetScreenRect();
            Assert.True(shown.YMin >= view.YMin - 1f && shown.YMax <= view.YMax + 1f, $"the focused '{focused.SceneObject.Name}' at {shown} is cut by the list's edge at {view}");
            if (focused.SceneObject.GetComponentInParent<Character>() is { } cell)
            {
                lowestRow = Math.Max(lowestRow, (cell.num + 1) / 4);
            }
        }

        Assert.Equal(5, lowestRow);

        // The last row's cell under the focus is bought with Enter, as a click would buy it.
        Character bought = input.Focus.Focused!.SceneObject.GetComponentInParent<Character>()!;
        Assert.False(bought.IsUnlock());
        int price = bought.info!.GetValue();
        input.Keyboard.Tap(Key.Enter);
        game.Step(3);
        Assert.True(bought.IsUnlock());
        Assert.Equal(5000 - price, game.Store.GetInt("DIAMONDS1", -1));

        // Up again scrolls back to the top row and on to the back button above the list.
        for (int i = 0; i < 12; i++)
        {
            input.Keyboard.Tap(Key.Up);
            game.Step(3);
        }

        Assert.Same(game.World.MenuCustom.bBack, input.Focus.Focused);
    }
}
