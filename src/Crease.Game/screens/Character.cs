using Crease.Engine;

namespace Quazel;

/// <summary>One cell of the skin menu: the skin it shows and sells.</summary>
public class Character : Component
{
    public Game game = null!;

    public CharacterInfo? info { get; set; }

    /// <summary>The skin number; −1 for the random-skin cell.</summary>
    public int num { get; set; } = -1;

    public bool IsUnlock() => game.qzManager.dataManager.IsUnlockNumCharacter(num);
}
