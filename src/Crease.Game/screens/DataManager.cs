using Quazel.GameUtils;

namespace Quazel;

/// <summary>The game's own player data store: the kit's store under the game's name, with nothing added.</summary>
public class DataManager : QZDataManager
{
}
