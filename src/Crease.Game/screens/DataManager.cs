using System.Globalization;
using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The game's own player data store: the kit's store under the game's name, with the one record a bonus level
/// needs to be paid only once, and the desktop's display setting.
/// </summary>
public class DataManager : QZDataManager
{
    /// <summary>Base name of the level whose diamond counter was paid last ("DIAMONDCOUNTER1"; 0 or absent: none).</summary>
    public const string DIAMONDCOUNTER = "DIAMONDCOUNTER";

    /// <summary>Base name of the full-screen choice ("FULLSCREEN1": 1 full screen, 0 or absent a window).</summary>
    public const string FULLSCREEN = "FULLSCREEN";

    /// <summary>Whether the player chose full screen (the settings popup's switch, or F11).</summary>
    public bool GetFullScreen() => GetInt(FULLSCREEN, 0) == 1;

    public void SetFullScreen(bool fullScreen) => SetInt(FULLSCREEN, fullScreen ? 1 : 0);

    /// <summary>
    /// Pays a bonus level's counter, <paramref name="diamonds"/> in all, into the total and records the level it
    /// was paid on, as one change: the pouring that follows only shows it arriving.
    /// </summary>
    public void PayDiamondCounter(int diamonds)
    {
        AsOneChange(() =>
        {
            AddDiamonds(diamonds);
            SetInt(DIAMONDCOUNTER, GetLevel());
        });
    }

    /// <summary>
    /// At start-up: a level whose counter was paid but which the game left before it could move on (the process
    /// ended between the two) was won, so the game goes on from the next level rather than paying it again.
    /// </summary>
    public void MoveOnFromPaidCounter()
    {
        int level = GetLevel();
        if (level < 1 || level == int.MaxValue || GetInt(DIAMONDCOUNTER, 0) != level)
        {
            return;
        }

        AsOneChange(() =>
        {
            SetInt(LEVEL, level + 1);
            SetInt(DIAMONDCOUNTER, 0);
        });
        Log.Info("The diamond counter of level " + level.ToString(CultureInfo.InvariantCulture)
            + " was paid before the game stopped: the game goes on at level " + (level + 1).ToString(CultureInfo.InvariantCulture));
    }
}
