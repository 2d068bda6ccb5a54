namespace Quazel;

/// <summary>
/// The burns of cloths that are gone, handed to the next cloth: a cloth has one per vertex (about ten thousand
/// small objects), and making them in a level's first frame made that frame slow. The pool is topped up on a
/// worker before a cloth needs it (<see cref="Reserve"/>), and a burn taken from it is reset, so it is as good as
/// a new one. Any thread may call it.
/// </summary>
internal sealed class BurnPool
{
    private readonly Stack<Burn> _free = new();
    private readonly object _lock = new();

    /// <summary>The burns held for the next cloth.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _free.Count;
            }
        }
    }

    /// <summary>Fills <paramref name="burns"/> with unburnt burns of their vertices, new ones when the pool runs out.</summary>
    public void Fill(Burn[] burns, Game game)
    {
        lock (_lock)
        {
            for (int i = 0; i < burns.Length; i++)
            {
                Burn burn = _free.TryPop(out Burn? free) ? free : new Burn();
                burn.game = game;
                burn.i = i;
                burn.burn = 0f;
                burns[i] = burn;
            }
        }
    }

    /// <summary>Makes burns until at least <paramref name="count"/> wait in the pool.</summary>
    public void Reserve(int count)
    {
        lock (_lock)
        {
            while (_free.Count < count)
            {
                _free.Push(new Burn());
            }
        }
    }

    /// <summary>Gives back the burns of a cloth that no longer uses them.</summary>
    public void Return(Burn[] burns)
    {
        lock (_lock)
        {
            foreach (Burn? burn in burns)
            {
                if (burn is not null)
                {
                    _free.Push(burn);
                }
            }
        }
    }
}
