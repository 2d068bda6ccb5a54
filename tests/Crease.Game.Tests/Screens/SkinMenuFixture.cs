using Crease.Engine.Storage;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// The real scene, started, with helpers to open the skin menu and find its cells.
internal sealed class SkinMenuFixture : IDisposable
{
    public SkinMenuFixture(Action<MemoryKeyValueStore>? before = null, int width = 540, int height = 960, int seed = 1)
    {
        Game = new TestGame(seed: seed, before: before, width: width, height: height);
        Game.Step();
    }

    public TestGame Game { get; }

    public MenuCustom Menu => Game.World.MenuCustom;

    public Characters Characters => Game.World.Characters;

    public Quazel.GameUtils.QZDataManager Data => Game.Data;

    // Opens the menu the way the home screen's button does and waits until the grid has slid in.
    public void Open()
    {
        Game.Set(States.Custom);
        Game.Step(TestGame.Frames(MenuCustom.ANIMATION_TIME * 0.5f) + 2);
    }

    public Character Cell(int num)
    {
        foreach (Character cell in Characters.contentScroll.GetComponentsInChildren<Character>(includeInactive: true))
        {
            if (cell.num == num)
            {
                return cell;
            }
        }

        throw new InvalidOperationException("No cell shows skin " + num + ".");
    }

    public void Dispose() => Game.Dispose();
}
