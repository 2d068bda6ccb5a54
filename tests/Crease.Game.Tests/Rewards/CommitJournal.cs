using Crease.Engine.Storage;

namespace Crease.Game.Tests.Rewards;

// A store that keeps, after each of its commits (one write, or one SetInts), the whole state it then holds: every
// state a process killed right after that commit leaves behind, in order.
internal sealed class CommitJournal(MemoryKeyValueStore inner) : IKeyValueStore
{
    private readonly Dictionary<string, object> _now = new(StringComparer.Ordinal);

    public List<IReadOnlyDictionary<string, object>> States { get; } = [];

    // A new store holding one of the states, as the game finds it at the next start.
    public static void Restore(IReadOnlyDictionary<string, object> state, MemoryKeyValueStore store)
    {
        foreach ((string key, object value) in state)
        {
            switch (value)
            {
                case int i:
                    store.SetInt(key, i);
                    break;
                case float f:
                    store.SetFloat(key, f);
                    break;
                default:
                    store.SetString(key, (string)value);
                    break;
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        inner.SetInt(key, value);
        _now[key] = value;
        Commit();
    }

    public void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        inner.SetInts(values);
        foreach ((string key, int value) in values)
        {
            _now[key] = value;
        }

        Commit();
    }

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value)
    {
        inner.SetFloat(key, value);
        _now[key] = value;
        Commit();
    }

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        inner.SetString(key, value);
        _now[key] = value;
        Commit();
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key)
    {
        inner.DeleteKey(key);
        _now.Remove(key);
        Commit();
    }

    public void DeleteAll()
    {
        inner.DeleteAll();
        _now.Clear();
        Commit();
    }

    public void Save() => inner.Save();

    // The journal starts from what the store held before the game ran.
    public CommitJournal Seeded(IEnumerable<(string Key, object Value)> values)
    {
        foreach ((string key, object value) in values)
        {
            _now[key] = value;
        }

        return this;
    }

    private void Commit() => States.Add(new Dictionary<string, object>(_now, StringComparer.Ordinal));
}
