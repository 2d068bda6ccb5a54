using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using Crease.Engine;
using Crease.Engine.Storage;

namespace Quazel.GameUtils;

/// <summary>
/// The player's data: typed access to the device's key-value store under fixed key names. It keeps nothing
/// itself; every read and write goes to the store at once. Each key is its base name followed by
/// <see cref="VERSION"/> ("LEVEL" is stored as "LEVEL1").
/// </summary>
public class QZDataManager : Component
{
    public const string VERSION = "1";

    public const string PSEUDO = "PSEUDO";
    public const string ADVERTISING_ID = "ADVERTISING_ID";
    public const string LEVEL = "LEVEL";
    public const string DIAMONDS = "DIAMONDS";
    public const string KEYS = "KEYS";
    public const string VIBRATION = "VIBRATION";
    public const string SOUND = "SOUND";
    public const string SOUNDVOLUME = "SOUNDVOLUME";
    public const string NUMCHARACTER = "NUMCHARACTER";
    public const string CHECKSHOP = "CHECKSHOP";

    public const int DEFAULT_LEVEL = 1;
    public const int DEFAULT_DIAMONDS = 0;
    public const int DEFAULT_VIBRATION = 1;
    public const int DEFAULT_SOUND = 1;
    public const float DEFAULT_SOUNDVOLUME = 0.8f;
    public const int MAX_KEY = 3;

    private const string DEFAULT_PSEUDO = "Player";

    // Full key names are built once, so that reads made every frame allocate nothing.
    private static readonly ConcurrentDictionary<string, string> _fullKeys = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> _unlockKeys = new();

    // The ints written inside AsOneChange, in order, until they go to the store together.
    private List<(string Key, int Value)>? _change;

    private readonly StoredRange _range = new();

    /// <summary>The device's key-value store, registered as a scene service.</summary>
    protected IKeyValueStore Store => Scene.RequireService<IKeyValueStore>();

    public void DeleteKey(string key) => Store.DeleteKey(FullKey(key));

    /// <summary>Erases the whole store, every key of the game and the kit included, but only when forced.</summary>
    public void DeleteAll(bool forceDeletion)
    {
        if (forceDeletion)
        {
            Store.DeleteAll();
        }
    }

    public void ForceSave() => Store.Save();

    /// <summary>The current level, 1 or more.</summary>
    public int GetLevel() => _range.Clamp(FullKey(LEVEL), GetInt(LEVEL, DEFAULT_LEVEL), 1, int.MaxValue);

    /// <summary>Advances the level by one; the largest level stays where it is rather than wrapping round.</summary>
    public int NextLevel()
    {
        int level = StoredRange.Saturated(GetLevel());
        SetInt(LEVEL, level);
        return level;
    }

    public string GetPseudo() => GetString(PSEUDO, DEFAULT_PSEUDO);

    public void SetPseudo(string pseudo) => SetString(PSEUDO, pseudo);

    public string GetAdvertisingId() => GetString(ADVERTISING_ID, "");

    public void SetAdvertisingId(string id) => SetString(ADVERTISING_ID, id);

    /// <summary>The diamond total, never below 0.</summary>
    public int GetDiamonds() => _range.Clamp(FullKey(DIAMONDS), GetInt(DIAMONDS, DEFAULT_DIAMONDS), 0, int.MaxValue);

    /// <summary>Adds <paramref name="diamonds"/> (negative to spend); the total never goes below 0 and never wraps around.</summary>
    public void AddDiamonds(int diamonds) => SetInt(DIAMONDS, (int)Math.Clamp((long)GetDiamonds() + diamonds, 0L, int.MaxValue));

    /// <summary>The key count, 0 to <see cref="MAX_KEY"/>.</summary>
    public int GetKeys() => _range.Clamp(FullKey(KEYS), GetInt(KEYS, 0), 0, MAX_KEY);

    /// <summary>Adds <paramref name="num"/> keys (negative to spend), keeping the count within 0 and <see cref="MAX_KEY"/>.</summary>
    public void AddKeys(int num) => SetInt(KEYS, (int)Math.Clamp((long)GetKeys() + num, 0L, MAX_KEY));

    public bool GetVibration() => GetInt(VIBRATION, DEFAULT_VIBRATION) == 1;

    public void ToggleVibration() => SetInt(VIBRATION, GetVibration() ? 0 : 1);

    public bool GetSound() => GetInt(SOUND, DEFAULT_SOUND) == 1;

    public void ToggleSound() => SetInt(SOUND, GetSound() ? 0 : 1);

    /// <summary>The sound volume, 0 to 1; a stored value out of range (or not a number) reads as the nearest bound (or the default).</summary>
    public float GetSoundVolume()
    {
        float volume = GetFloat(SOUNDVOLUME, DEFAULT_SOUNDVOLUME);
        return float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DEFAULT_SOUNDVOLUME;
    }

    public void SetSoundVolume(float volume) => SetFloat(SOUNDVOLUME, Math.Clamp(float.IsFinite(volume) ? volume : DEFAULT_SOUNDVOLUME, 0f, 1f));

    /// <summary>
    /// The selected skin, or −1 when none is chosen. A stored skin the player does not own counts as none chosen,
    /// so the iron is a random owned skin as for a player who never chose.
    /// </summary>
    public int GetNumCharacter()
    {
        int selected = GetInt(NUMCHARACTER, -1);
        if (selected == -1 || selected == 0 || (selected > 0 && ReadInt(UnlockKey(selected), 0) == 1))
        {
            return selected;
        }

        _range.Warn(FullKey(NUMCHARACTER), selected, "is not a skin the player owns; a random owned skin is used");
        return -1;
    }

    public void SetNumCharacter(int num) => SetInt(NUMCHARACTER, num);

    public void UnlockNumCharacter(int num) => WriteInt(UnlockKey(num), 1);

    /// <summary>
    /// Buys skin <paramref name="num"/> for <paramref name="price"/> diamonds: unlocks and selects it and takes
    /// the price off the total (never below 0), as one change in the store, so that a crash keeps all of it or none.
    /// </summary>
    public void BuyNumCharacter(int num, int price)
    {
        int diamonds = (int)Math.Clamp((long)GetDiamonds() - price, 0L, int.MaxValue);
        Store.SetInts([(UnlockKey(num), 1), (FullKey(NUMCHARACTER), num), (FullKey(DIAMONDS), diamonds)]);
    }

    /// <summary>Whether skin <paramref name="num"/> is unlocked. Skin 0 always is: its flag is written on every query.</summary>
    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return ReadInt(UnlockKey(num), 0) == 1;
    }

    /// <summary>
    /// Runs <paramref name="change"/>, sending the ints it writes here to the store as one change: a process killed
    /// meanwhile leaves all of them or none. Reads inside see what was written before them; a change that throws
    /// writes nothing. Something won and what it cost (a gift and the key spent on it) are written this way.
    /// </summary>
    public void AsOneChange(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (_change is not null)
        {
            change();
            return;
        }

        _change = [];
        try
        {
            change();
            if (_change.Count > 0)
            {
                Store.SetInts(CollectionsMarshal.AsSpan(_change));
            }
        }
        finally
        {
            _change = null;
        }
    }

    public bool IsCheckShop() => GetInt(CHECKSHOP, 1) == 1;

    public void SetCheckShop(bool asCheck) => SetInt(CHECKSHOP, asCheck ? 1 : 0);

    protected void SetInt(string key, int value) => WriteInt(FullKey(key), value);

    protected void SetFloat(string key, float value) => Store.SetFloat(FullKey(key), value);

    protected void SetString(string key, string value) => Store.SetString(FullKey(key), value);

    protected int GetInt(string key, int defaultValue) => ReadInt(FullKey(key), defaultValue);

    protected float GetFloat(string key, float defaultValue) => Store.GetFloat(FullKey(key), defaultValue);

    protected string GetString(string key, string defaultValue) => Store.GetString(FullKey(key), defaultValue);

    private void WriteInt(string fullKey, int value)
    {
        if (_change is null)
        {
            Store.SetInt(fullKey, value);
        }
        else
        {
            _change.Add((fullKey, value));
        }
    }

    private int ReadInt(string fullKey, int defaultValue)
    {
        if (_change is not null)
        {
            for (int i = _change.Count - 1; i >= 0; i--)
            {
                if (_change[i].Key == fullKey)
                {
                    return _change[i].Value;
                }
            }
        }

        return Store.GetInt(fullKey, defaultValue);
    }

    private static string FullKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _fullKeys.TryGetValue(key, out string? full) ? full : _fullKeys.GetOrAdd(key, static k => k + VERSION);
    }

    // "NUMCHARACTER" + the skin number + VERSION: skin 3 is "NUMCHARACTER31". It never collides with the
    // selected-skin key "NUMCHARACTER1", which has no digit between the base and the suffix.
    private static string UnlockKey(int num)
    {
        return _unlockKeys.TryGetValue(num, out string? key)
            ? key
            : _unlockKeys.GetOrAdd(num, static n => NUMCHARACTER + n.ToString(CultureInfo.InvariantCulture) + VERSION);
    }
}
