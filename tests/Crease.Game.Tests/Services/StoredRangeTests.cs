/*
 * Puts values into an in-memory store and checks what DataManager and QZManager make of them. The
 * first tests call a DataManager that stands alone in a scene, writing the store after the manager
 * exists. The later ones start a whole TestGame, whose store must be filled through the before
 * callback because the launch is counted during start-up. Reading leaves the stored value alone,
 * while adding or counting writes a corrected one back.
 */
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Services;

// Stored values edited by hand or left by another build are read into their valid ranges, with one warning a
// run naming the key; counts saturate rather than wrap round.
public sealed class StoredRangeTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly DataManager _data;
    private readonly CaptureSink _log = new();
    private readonly IDisposable _scope;

    public StoredRangeTests()
    {
        // Attached before the manager is created, so the exact log comparisons also cover its
        // creation.
        _scope = Log.AddScopedSink(_log);
        Scene scene = new();
        scene.SetService<IKeyValueStore>(_store);
        _data = scene.CreateObject("data").AddComponent<DataManager>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Numbers are clamped to the nearer end of the range: KEYS1 of 7 reads as 3 and of -1 as 0. A
    /// selected skin is not clamped; one that is not owned reads as -1, which stands for a random
    /// owned skin.
    /// </summary>
    [Theory]
    [InlineData("LEVEL1", -5, 1, "is out of its range 1 to 2147483647; 1 is used")]
    [InlineData("LEVEL1", 0, 1, "is out of its range 1 to 2147483647; 1 is used")]
    [InlineData("LEVEL1", int.MinValue, 1, "is out of its range 1 to 2147483647; 1 is used")]
    [InlineData("DIAMONDS1", -3, 0, "is out of its range 0 to 2147483647; 0 is used")]
    [InlineData("KEYS1", 7, 3, "is out of its range 0 to 3; 3 is used")]
    [InlineData("KEYS1", -1, 0, "is out of its range 0 to 3; 0 is used")]
    [InlineData("NUMCHARACTER1", 5, -1, "is not a skin the player owns; a random owned skin is used")]
    [InlineData("NUMCHARACTER1", -7, -1, "is not a skin the player owns; a random owned skin is used")]
    [InlineData("NUMCHARACTER1", 99, -1, "is not a skin the player owns; a random owned skin is used")]
    public void AStoredValueOutOfItsRangeIsReadIntoItWithOneWarningNamingTheKey(string key, int stored, int read, string why)
    {
        _store.SetInt(key, stored);

        // Kept as a delegate so that the same getter can be called three times below, showing that
        // repeated reads give one warning only.
        Func<int> get = key switch
        {
            "LEVEL1" => _data.GetLevel,
            "DIAMONDS1" => _data.GetDiamonds,
            "KEYS1" => _data.GetKeys,
            _ => _data.GetNumCharacter,
        };

        Assert.Equal([read, read, read], [get(), get(), get()]);
        Assert.Equal([(LogLevel.Warning, $"The stored {key} ({stored}) {why}.")], _log.Lines);
        // Reading does not repair the store: the bad value is still there afterwards.
        Assert.Equal(stored, _store.GetInt(key));
    }

    /// <summary>
    /// Takes values at the edges of the ranges. For the selected skin -1 is itself valid, and skin
    /// 0 passes without having been unlocked here.
    /// </summary>
    [Theory]
    [InlineData("LEVEL1", int.MaxValue)]
    [InlineData("DIAMONDS1", 0)]
    [InlineData("KEYS1", 3)]
    [InlineData("NUMCHARACTER1", -1)]
    [InlineData("NUMCHARACTER1", 0)]
    public void AValueInItsRangeIsReadAsItIsWithoutAWarning(string key, int stored)
    {
        _store.SetInt(key, stored);
        int read = key switch
        {
            "LEVEL1" => _data.GetLevel(),
            "DIAMONDS1" => _data.GetDiamonds(),
            "KEYS1" => _data.GetKeys(),
            _ => _data.GetNumCharacter(),
        };

        Assert.Equal(stored, read);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AnOwnedSkinStaysSelectedAndOneBeyondTheIronsStillWrapsWhenOwned()
    {
        // Unlocking comes first, since a selected skin that is not owned would read as -1 with a
        // warning. Skin 30 is returned as 30, not wrapped by the getter.
        _data.UnlockNumCharacter(5);
        _data.UnlockNumCharacter(30);
        _store.SetInt("NUMCHARACTER1", 5);
        Assert.Equal(5, _data.GetNumCharacter());
        _store.SetInt("NUMCHARACTER1", 30);
        Assert.Equal(30, _data.GetNumCharacter());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void TheLevelAndTheTotalsSaturateRatherThanWrap()
    {
        // One below the maximum, so the first call reaches it and the next two must stay there.
        _store.SetInt("LEVEL1", int.MaxValue - 1);
        Assert.Equal([int.MaxValue, int.MaxValue, int.MaxValue], [_data.NextLevel(), _data.NextLevel(), _data.NextLevel()]);
        Assert.Equal(int.MaxValue, _store.GetInt("LEVEL1"));

        // The stored value is brought into range before the sum: -50 counts as 0, and adding 20
        // stores 20 rather than -30. Adding the maximum to that 20 would overflow an int, so the
        // total stops at the maximum.
        _store.SetInt("DIAMONDS1", -50);
        _data.AddDiamonds(20);
        Assert.Equal(20, _store.GetInt("DIAMONDS1"));
        _data.AddDiamonds(int.MaxValue);
        Assert.Equal(int.MaxValue, _store.GetInt("DIAMONDS1"));

        // 9 is first read as 3, the most keys allowed, and taking one away stores 2.
        _store.SetInt("KEYS1", 9);
        _data.AddKeys(-1);
        Assert.Equal(2, _store.GetInt("KEYS1"));
    }

    /// <summary>
    /// Starting the game adds one launch to the corrected count: -4 counts as 0 and becomes 1,
    /// while the maximum stays as it is and gives no warning.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, null)]
    [InlineData(-4, 1, "The stored QZ_PLAYER_LAUNCH_COUNT (-4) is out of its range 0 to 2147483647; 0 is used.")]
    public void TheLaunchCountSaturatesAndIsNeverNegative(int stored, int after, string? warning)
    {
        using var game = new TestGame(before: store => store.SetInt(QZManager.PLAYER_LAUNCH_COUNT, stored));

        Assert.Equal(after, game.Store.GetInt(QZManager.PLAYER_LAUNCH_COUNT));
        Assert.Equal(after, game.World.QZManager.GetPlayerLaunchCount());
        // A whole game may log other things, so only warnings that begin like a range warning are
        // compared.
        Assert.Equal(warning is null ? [] : [warning], game.LogLines.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("The stored ", StringComparison.Ordinal)).Select(l => l.Message));
    }

    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-9, 1)]
    public void TheGameCountSaturatesAndIsNeverNegative(int stored, int after)
    {
        using var game = new TestGame(before: store => store.SetInt(QZManager.PLAYER_GAME_COUNT, stored));

        // The count changes on this call: -9 is taken as 0 and becomes 1, and the maximum stays.
        game.World.QZManager.OnGameStarted();

        Assert.Equal(after, game.Store.GetInt(QZManager.PLAYER_GAME_COUNT));
    }

    /// <summary>
    /// Follows the corrected level through to the screen: both the data and the label of the
    /// running game must say 1.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void ALevelBelowOneIsPlayedAsLevelOne(int stored)
    {
        using var game = new TestGame(before: store => store.SetInt("LEVEL1", stored));
        game.Step(2);
        game.Set(Quazel.Game.States.Playing);
        game.Step(2);

        Assert.Equal(1, game.Data.GetLevel());
        Assert.Equal("Level 1", game.World.UIGame.tLevel.Content);
    }
}
