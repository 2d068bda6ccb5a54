namespace Quazel;

/// <summary>One entry of the skin catalogue: its price in units of 150 diamonds and whether it is sold at all.</summary>
public sealed class CharacterInfo
{
    private const int FACTOR = 150;

    public int diamonds;
    public bool isBuyable = true;
    public int num;

    /// <summary>The price in diamonds.</summary>
    public int GetValue() => diamonds * FACTOR;
}
