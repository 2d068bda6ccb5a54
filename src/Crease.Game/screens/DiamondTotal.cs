using System.Globalization;
using Crease.Engine;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>Shows the player's diamond total in a text, rewritten only when the total changes.</summary>
public class DiamondTotal : Component
{
    public Game game = null!;
    public Text text = null!;

    private int _shown = -1;

    protected override void Update()
    {
        int diamonds = game.qzManager.dataManager.GetDiamonds();
        if (diamonds != _shown)
        {
            _shown = diamonds;
            text.Content = diamonds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
