using Crease.Desktop.Windowing;
using Crease.Engine;

namespace Crease.Desktop.Tests.Reliability;

// The scene of a WindowGame for the real frame loop, stepped at 1/60 s, with a script run at the start of each
// frame's step (frames from 1): after the loop has read the window and the mouse, before the scene steps.
internal sealed class WindowScriptedGame(WindowGame game, Action<int> script) : IWindowGame
{
    private int _frame;

    public Scene Scene => game.Scene;

    public Transform? ShadowCaster => game.Player.Transform;

    public void Step()
    {
        script(++_frame);
        game.Step();
    }
}
