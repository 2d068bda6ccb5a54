namespace Crease.Engine.Storage;

/// <summary>
/// A key-value store that lives in memory only, with the same type rules as <see cref="SqliteKeyValueStore"/>;
/// tests use it in place of the device's store.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Every stored value by key, in ordinal key order: a long, a double or a string as stored (null for a value
    /// of another type). For copying a store whole, as a recorded session does at its start and end.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Entries()
    {
        var entries = new List<KeyValuePair<string, object?>>(_values.Count);
        foreach (KeyValuePair<string, StoredValue> pair in _values)
        {
            StoredValue v = pair.Value;
            object? value = v.Kind switch
            {
                StoredKind.Integer => v.Integer,
                StoredKind.Real => v.Real,
                StoredKind.Text => v.Text,
                _ => null,
            };
            entries.Add(new(pair.Key, value));
        }

        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>How many keys are stored.</summary>
    public int Count => _values.Count;

    /// <summary>How many times <see cref="Save"/> was called; lets tests check that a save was asked for.</summary>
    public int SaveCount { get; private set; }

    /// <summary>The stored keys, in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0) =>
        Find(key).TryGetInt(out int value) ? value : defaultValue;

    /// <inheritdoc />
    public void SetInt(string key, int value) => Put(key, StoredValue.FromInteger(value));

    /// <inheritdoc />
    public void SetInts(ReadOnlySpan<(string Key, int Value)> values)
    {
        // Every key is checked before any is written: all or none.
        foreach ((string key, _) in values)
        {
            ArgumentNullException.ThrowIfNull(key);
        }

        foreach ((string key, int value) in values)
        {
            Put(key, StoredValue.FromInteger(value));
        }
    }

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key).TryGetFloat(out float value) ? value : defaultValue;

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Put(key, StoredValue.FromReal(value));

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        StoredValue stored = Find(key);
        return stored.Kind == StoredKind.Text ? stored.Text! : defaultValue;
    }

    /// <inheritdoc />
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, StoredValue.FromText(value));
    }

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    /// <inheritdoc />
    public void DeleteAll() => _values.Clear();

    /// <inheritdoc />
    public void Save() => SaveCount++;

    internal void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    internal bool TryFind(string key, out StoredValue value) => _values.TryGetValue(key, out value);

    private StoredValue Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out StoredValue value) ? value : StoredValue.Other;
    }
}
