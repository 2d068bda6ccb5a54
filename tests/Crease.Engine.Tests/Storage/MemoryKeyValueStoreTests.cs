/*
 * Runs the shared key-value store contract against the in-memory store and checks that two Save
 * calls are counted as two.
 */
using Crease.Engine.Storage;

namespace Crease.Engine.Tests.Storage;

public sealed class MemoryKeyValueStoreTests : KeyValueStoreContract
{
    private readonly MemoryKeyValueStore _store = new();

    protected override IKeyValueStore Store => _store;

    [Fact]
    public void Save_is_counted_for_tests()
    {
        _store.Save();
        _store.Save();

        Assert.Equal(2, _store.SaveCount);
    }
}
