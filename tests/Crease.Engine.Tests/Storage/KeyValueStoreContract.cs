/*
 * Holds the shared tests for typed get, set and delete on a key-value store. A derived class
 * supplies the store, and the tests reach it only through the interface. Reads usually pass a
 * default that differs from the stored value, so a lost or wrongly typed value shows up as that
 * default. The rules cover absent keys, exact round trips, strict value types, batches that store
 * all or nothing, and deletion.
 */
using Crease.Engine.Storage;

namespace Crease.Engine.Tests.Storage;

/// <summary>What every key-value store answers alike; each store's test class runs these against it.</summary>
public abstract class KeyValueStoreContract
{
    /// <summary>
    /// Tests read this property several times, so within one test it must keep giving access to the
    /// same data. It must also start without the keys used here, or the tests for absent keys fail.
    /// </summary>
    protected abstract IKeyValueStore Store { get; }

    [Fact]
    public void Absent_keys_read_as_the_callers_default()
    {
        Assert.Equal(-1, Store.GetInt("NUMCHARACTER1", -1));
        Assert.Equal(0, Store.GetInt("LEVEL1"));
        Assert.Equal(0.05f, Store.GetFloat("share", 0.05f));
        Assert.Equal("Player", Store.GetString("PSEUDO1", "Player"));
        Assert.Equal("", Store.GetString("ADVERTISING_ID1"));
        // The earlier read of LEVEL1 returned a default, and that must not have created the key.
        Assert.False(Store.HasKey("LEVEL1"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_round_trip(int value)
    {
        Store.SetInt("k", value);
        Assert.Equal(value, Store.GetInt("k", 12345));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.PositiveInfinity)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        Store.SetFloat("k", value);
        // Bits are compared because -0 equals 0 as a float, so a lost sign would otherwise pass
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Store.GetFloat("k", 7f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("obstaclesv2")]
    [InlineData("é ü 漢字 🙂 'quote' \"dq\" \0 nul")]
    public void Strings_round_trip(string value)
    {
        Store.SetString("k", value);
        // An empty string is a stored value and must not fall back to the default, and text after
        // the \0 must not be cut off.
        Assert.Equal(value, Store.GetString("k", "default"));
    }

    [Fact]
    public void Each_getter_answers_only_for_the_type_the_value_was_stored_with()
    {
        Store.SetInt("int", 3);
        Store.SetFloat("float", 3f);
        Store.SetString("string", "3");

        // Nothing is converted: the float 3 isn't read as an int, nor is the string "3" parsed.
        Assert.Equal((3, -1, -1), (Store.GetInt("int", -1), Store.GetInt("float", -1), Store.GetInt("string", -1)));
        Assert.Equal((-1f, 3f, -1f), (Store.GetFloat("int", -1f), Store.GetFloat("float", -1f), Store.GetFloat("string", -1f)));
        Assert.Equal(("d", "d", "3"), (Store.GetString("int", "d"), Store.GetString("float", "d"), Store.GetString("string", "d")));
    }

    [Fact]
    public void Several_ints_are_stored_at_once_replacing_values_of_any_type()
    {
        Store.SetString("NUMCHARACTER1", "five");
        Store.SetInts([("NUMCHARACTER51", 1), ("NUMCHARACTER1", 5), ("DIAMONDS1", 30)]);

        Assert.Equal((1, 5, 30), (Store.GetInt("NUMCHARACTER51"), Store.GetInt("NUMCHARACTER1"), Store.GetInt("DIAMONDS1")));
        // The key now holds an int, so the string "five" must be gone and not merely hidden behind
        // it.
        Assert.Equal("d", Store.GetString("NUMCHARACTER1", "d"));
    }

    [Fact]
    public void A_batch_with_a_null_key_throws_before_storing_any_of_it()
    {
        Store.SetInt("DIAMONDS1", 480);

        // The valid pair comes first on purpose: a store that wrote pairs as it went would leave
        // 30 in place of 480.
        Assert.Throws<ArgumentNullException>(() => Store.SetInts([("DIAMONDS1", 30), (null!, 1)]));
        Assert.Equal(480, Store.GetInt("DIAMONDS1"));
    }

    [Fact]
    public void Storing_again_replaces_the_value_and_its_type()
    {
        Store.SetInt("k", 5);
        Store.SetString("k", "five");

        Assert.Equal("five", Store.GetString("k"));
        Assert.Equal(-1, Store.GetInt("k", -1));
    }

    [Fact]
    public void A_nan_float_is_kept_as_no_value()
    {
        Store.SetFloat("k", float.NaN);

        // NaN differs from an absent key: the getter answers with the default, yet HasKey is true.
        Assert.Equal(2f, Store.GetFloat("k", 2f));
        Assert.True(Store.HasKey("k"));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        Store.SetInt("LEVEL1", 4);

        Assert.Equal(1, Store.GetInt("level1", 1));
    }

    [Fact]
    public void Delete_key_removes_one_key_and_delete_all_every_key()
    {
        Store.SetInt("LEVEL1", 4);
        Store.SetString("PSEUDO1", "Ann");
        Store.SetFloat("f", 1f);

        Store.DeleteKey("LEVEL1");
        // Deleting a key that doesn't exist must pass quietly.
        Store.DeleteKey("never written");
        Assert.Equal((false, true), (Store.HasKey("LEVEL1"), Store.HasKey("PSEUDO1")));
        Assert.Equal(1, Store.GetInt("LEVEL1", 1));

        Store.DeleteAll();
        Assert.False(Store.HasKey("PSEUDO1") || Store.HasKey("f"));
        // Saving must also work when the store has just been emptied.
        Store.Save();
    }
}
