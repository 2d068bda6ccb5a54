namespace Quazel;

/// <summary>
/// The debugging overrides of one game, a service of its scene: a cloth, an iron or an obstacle forced by its
/// index in the series, and a key on every level that fills the key count when taken. Neutral at −1 and false,
/// as is a scene without them; the executable sets them from its development options before the scene is built.
/// </summary>
public sealed class DebugOverrides
{
    public int FORCE_MAP = -1;
    public int FORCE_IRON = -1;
    public int FORCE_OBSTACLE = -1;
    public bool FORCE_KEY;
}
