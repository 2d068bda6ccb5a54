/*
 * Pins down which keys and values DataManager writes to the key-value store; a changed key would
 * lose what players have already saved. The constructor registers an in-memory store as a scene
 * service and then adds the component, and the tests write on one side and read on the other. A
 * stored key is the plain name, then the number in the case of a skin, then the suffix 1, so skin
 * 3 is unlocked under NUMCHARACTER31.
 */
using Crease.Engine;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Services;

public class DataStoreTests
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly DataManager _data;

    public DataStoreTests()
    {
        Scene scene = new();
        scene.SetService<IKeyValueStore>(_store);
        _data = scene.CreateObject("data").AddComponent<DataManager>();
    }

    [Fact]
    public void FreshStoreReadsTheDefaultsOfTheKeyTable()
    {
        Assert.Equal(1, _data.GetLevel());
        Assert.Equal(0, _data.GetDiamonds());
        Assert.Equal(0, _data.GetKeys());
        Assert.Equal(-1, _data.GetNumCharacter());
        Assert.True(_data.GetVibration());
        Assert.True(_data.IsCheckShop());
        Assert.Equal("Player", _data.GetPseudo());
        Assert.Equal("", _data.GetAdvertisingId());
        // The getters above hand out their defaults without storing them.
        Assert.Equal(0, _store.Count);
    }

    [Fact]
    public void EveryOperationUsesItsKeyWithTheVersionSuffix()
    {
        _data.NextLevel();
        _data.AddDiamonds(7);
        _data.AddKeys(2);
        _data.SetNumCharacter(4);
        _data.UnlockNumCharacter(3);
        _data.UnlockNumCharacter(12);
        _data.SetCheckShop(false);
        _data.ToggleVibration();
        _data.SetPseudo("Ann");
        _data.SetAdvertisingId("ad-1");

        Assert.Equal(2, _store.GetInt("LEVEL1"));
        Assert.Equal(7, _store.GetInt("DIAMONDS1"));
        Assert.Equal(2, _store.GetInt("KEYS1"));
        Assert.Equal(4, _store.GetInt("NUMCHARACTER1"));
        Assert.Equal(1, _store.GetInt("NUMCHARACTER31"));
        Assert.Equal(1, _store.GetInt("NUMCHARACTER121"));
        // The fallback of -5 tells a stored 0 from a missing key.
        Assert.Equal(0, _store.GetInt("CHECKSHOP1", -5));
        Assert.Equal(0, _store.GetInt("VIBRATION1", -5));
        Assert.Equal("Ann", _store.GetString("PSEUDO1"));
        Assert.Equal("ad-1", _store.GetString("ADVERTISING_ID1"));
        // Ten calls, ten keys: nothing else is written along the way, not even the flag of skin
        // zero.
        Assert.Equal(10, _store.Count);
    }

    [Fact]
    public void TheFirstUnlockQueryWritesSkinZeroAndSkinZeroIsAlwaysUnlocked()
    {
        Assert.False(_store.HasKey("NUMCHARACTER01"));
        // Asking about skin 5 writes the flag of skin 0 as a side effect, but none for skin 5.
        Assert.False(_data.IsUnlockNumCharacter(5));
        Assert.Equal(1, _store.GetInt("NUMCHARACTER01"));
        Assert.False(_store.HasKey("NUMCHARACTER51"));

        _store.DeleteKey("NUMCHARACTER01");
        Assert.True(_data.IsUnlockNumCharacter(0));
    }

    [Fact]
    public void SelectedSkinAndUnlockFlagsNeverShareAKey()
    {
        _data.SetNumCharacter(-1);
        // Even index -1 gets a key of its own, NUMCHARACTER-11, while the selection stays at
        // NUMCHARACTER1.
        _data.UnlockNumCharacter(-1);
        Assert.Equal(-1, _store.GetInt("NUMCHARACTER1"));
        Assert.Equal(1, _store.GetInt("NUMCHARACTER-11"));
        Assert.True(_data.IsUnlockNumCharacter(-1));
        Assert.Equal(-1, _data.GetNumCharacter());
    }

    /// <summary>
    /// The upper bound is 3. Adding int.MaxValue to 1 must not wrap: a plain int sum would turn
    /// negative and end at 0 instead of 3.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 3)]
    [InlineData(0, -1, 0)]
    [InlineData(2, 1, 3)]
    [InlineData(3, -2, 1)]
    [InlineData(1, int.MaxValue, 3)]
    [InlineData(1, int.MinValue, 0)]
    public void AddKeysKeepsTheCountBetweenZeroAndMaxKey(int stored, int added, int expected)
    {
        _store.SetInt("KEYS1", stored);
        _data.AddKeys(added);
        Assert.Equal(expected, _data.GetKeys());
    }

    /// <summary>
    /// Only int itself sets an upper limit: int.MaxValue plus 1 stays where it is, while a wrapped
    /// sum would be negative and end at 0. Taking 200 from 150 leaves 0 and is not refused.
    /// </summary>
    [Theory]
    [InlineData(150, -200, 0)]
    [InlineData(150, -150, 0)]
    [InlineData(150, 50, 200)]
    [InlineData(0, 1_000_000, 1_000_000)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void AddDiamondsNeverGoesBelowZero(int stored, int added, int expected)
    {
        _store.SetInt("DIAMONDS1", stored);
        _data.AddDiamonds(added);
        Assert.Equal(expected, _data.GetDiamonds());
    }

    [Fact]
    public void NextLevelStoresAndReturnsTheNewNumber()
    {
        Assert.Equal(2, _data.NextLevel());
        Assert.Equal(3, _data.NextLevel());
        Assert.Equal(3, _store.GetInt("LEVEL1"));
    }

    [Fact]
    public void BooleansReadTrueOnlyForOne()
    {
        _store.SetInt("VIBRATION1", 2);
        // A stored 2 reads as false, so the toggle below turns it into 1 and not into 0.
        Assert.False(_data.GetVibration());
        _data.ToggleVibration();
        Assert.Equal(1, _store.GetInt("VIBRATION1"));
        _store.SetInt("CHECKSHOP1", 7);
        Assert.False(_data.IsCheckShop());
    }

    [Fact]
    public void DeleteAllErasesEveryKeyOnlyWhenForced()
    {
        _store.SetInt(QZManager.PLAYER_LAUNCH_COUNT, 4);
        _store.SetString("QZ_PLAYER_SAMPLE", "obstaclesv2");
        _store.SetInt("ADS_GDPR_CONSENT1", 1);
        _data.NextLevel();

        _data.DeleteAll(false);
        // Three keys set directly plus LEVEL1. The forced call also erases those that DataManager
        // did not write.
        Assert.Equal(4, _store.Count);

        _data.DeleteAll(true);
        Assert.Equal(0, _store.Count);
    }

    [Fact]
    public void DeleteKeyRemovesTheSuffixedKeyAndForceSaveSaves()
    {
        _data.NextLevel();
        _data.DeleteKey(QZDataManager.LEVEL);
        Assert.False(_store.HasKey("LEVEL1"));
        _data.ForceSave();
        // One save in all, so neither NextLevel nor DeleteKey saves by itself.
        Assert.Equal(1, _store.SaveCount);
    }
}
