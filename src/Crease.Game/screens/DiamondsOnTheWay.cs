namespace Quazel;

/// <summary>
/// Diamonds already in the player's store that an animation is still bringing to the total on screen. A gift of
/// the key chest, the counter of a bonus level and the big gift are stored when they are won, so a process killed
/// meanwhile loses none of them; the total shown lags behind the stored one by these until they land.
/// </summary>
public sealed class DiamondsOnTheWay
{
    /// <summary>How many diamonds are on their way.</summary>
    public int Count { get; private set; }

    /// <summary>The total to show for <paramref name="stored"/> diamonds in the store.</summary>
    public int Shown(int stored) => stored > Count ? stored - Count : 0;

    /// <summary><paramref name="n"/> diamonds, just stored, start on their way.</summary>
    public void Send(int n)
    {
        if (n > 0)
        {
            Count = (int)Math.Min((long)Count + n, int.MaxValue);
        }
    }

    /// <summary><paramref name="n"/> diamonds have reached the total.</summary>
    public void Land(int n)
    {
        if (n > 0)
        {
            Count = n >= Count ? 0 : Count - n;
        }
    }
}
