using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Bench;

// The real game over in-memory services, as the benchmarks build it.
internal static class BenchGame
{
    public static GameServices Services(IKeyValueStore? store = null) => new()
    {
        Store = store ?? new MemoryKeyValueStore(),
        Resources = GameContent.Open(TestPaths.ContentRoot),
        Random = new RandomSource(1),
        Device = new FakeDevice("bench-device"),
        Config = QZConfigLoader.Load(TestPaths.ConfigAsset, null),
    };
}
