namespace Crease.Engine.Storage;

/// <summary>
/// The device's persistent key-value store: ints, floats and strings by key.
/// </summary>
/// <remarks>
/// A value keeps the type it was stored with, and each getter answers only for its own type: reading a key
/// that holds a float with <see cref="GetInt"/> (or a string with <see cref="GetFloat"/>, and so on) gives
/// the caller's default, as a key that was never written does. Nothing is converted, so a value never
/// changes its meaning on the way back. A float NaN cannot be kept (the store reads it as absent).
/// Implementations are used from the main thread only.
/// </remarks>
public interface IKeyValueStore
{
    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Stores several ints as one change, each replacing any value of any type under its key: a process killed
    /// while it is written, or a write that fails, leaves in the store either all of them or none. Values that
    /// only make sense together (a purchase's item and its price) are written this way.
    /// </summary>
    void SetInts(ReadOnlySpan<(string Key, int Value)> values);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetFloat(string key, float value);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value of any type.</summary>
    void SetString(string key, string value);

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>Removes <paramref name="key"/> and its value; an absent key is ignored.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Makes sure everything written so far is in the store's main file now.</summary>
    void Save();
}
