using BenchmarkDotNet.Attributes;
using Crease.Engine.Storage;

namespace Crease.Bench;

/// <summary>
/// The device store's writes as the diamond pouring makes them: a few SetInt a frame, each committed to
/// prefs.db. The in-memory store is the baseline. The worst single frame of a pouring is measured by
/// <see cref="StorePouringReport"/> (run with --store-pouring), since a mean hides a stall.
/// </summary>
[MemoryDiagnoser]
public class StoreWriteBenchmarks
{
    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private MemoryKeyValueStore _memory = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crease-bench-store-" + Environment.ProcessId);
        _store = new SqliteKeyValueStore(_folder);
        _memory = new MemoryKeyValueStore();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void PouringFrameInMemory() => PouringFrame(_memory, ++_value);

    [Benchmark]
    public void PouringFrameSqlite() => PouringFrame(_store, ++_value);

    // The pouring's writes in one frame: the diamond total, the level's picked diamonds, and a counter.
    internal static void PouringFrame(IKeyValueStore store, int value)
    {
        store.SetInt("Diamonds", value);
        store.SetInt("DiamondsPicked", value & 63);
        store.SetInt("DiamondsTotal", value * 3);
    }
}
