using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>Shows the player's diamond total (as the screens show it, less what is on its way) in a text, its digits rewritten only when the total changes.</summary>
public class DiamondTotal : Component
{
    public Game game = null!;
    public Text text = null!;

    protected override void Update() => text.SetNumber(game.uiKey.ShownDiamonds);
}
