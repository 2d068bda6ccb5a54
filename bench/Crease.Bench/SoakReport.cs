using System.Diagnostics;
using System.Globalization;
using Crease.Engine.Storage;
using Quazel;

namespace Crease.Bench;

// --soak [LEVELS]: the autoplay irons through LEVELS levels on a fresh prefs.db; every 20 levels it prints the
// managed heap after a full collection, so that a heap growing level after level shows as a rising curve.
internal static class SoakReport
{
    public static void Run(int levels)
    {
        string folder = Path.Combine(Path.GetTempPath(), "crease-bench-soak-" + Environment.ProcessId);
        using (var store = new SqliteKeyValueStore(folder))
        {
            var host = new HeadlessHost(BenchGame.Services(store));
            Autoplay.Attach(host.World);
            int first = host.World.DataManager.GetLevel();
            int reported = first;
            long frames = 0;
            var clock = Stopwatch.StartNew();
            Print(first, frames, clock);
            while (reported - first < levels && frames < 400_000L * levels)
            {
                host.Step();
                frames++;
                int level = host.World.DataManager.GetLevel();
                if (level - reported >= 20)
                {
                    reported = level;
                    Print(level, frames, clock);
                }
            }
        }

        Directory.Delete(folder, recursive: true);
    }

    private static void Print(int level, long frames, Stopwatch clock)
    {
        double heapMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"soak level {level} heap_mb {heapMb:0.00} frames {frames} seconds {clock.Elapsed.TotalSeconds:0.0}"));
    }
}
