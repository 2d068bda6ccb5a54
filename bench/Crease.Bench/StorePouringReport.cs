using System.Diagnostics;
using System.Globalization;
using Crease.Engine.Storage;

namespace Crease.Bench;

// --store-pouring [FRAMES] [POURINGS]: times every frame of pourings into a fresh prefs.db and prints the median,
// the 99th percentile and the worst frame's writes, in milliseconds.
internal static class StorePouringReport
{
    public static void Run(int frames, int pourings)
    {
        string folder = Path.Combine(Path.GetTempPath(), "crease-bench-pouring-" + Environment.ProcessId);
        var times = new double[frames * pourings];
        using (var store = new SqliteKeyValueStore(folder))
        {
            // Warm the statement and the file before the first timed frame.
            StoreWriteBenchmarks.PouringFrame(store, 0);
            int k = 0;
            for (int p = 0; p < pourings; p++)
            {
                for (int f = 0; f < frames; f++)
                {
                    long start = Stopwatch.GetTimestamp();
                    StoreWriteBenchmarks.PouringFrame(store, (p * frames) + f + 1);
                    times[k++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }

                store.Save();
            }
        }

        Directory.Delete(folder, recursive: true);
        Array.Sort(times);
        Console.WriteLine("pouring frames " + times.Length.ToString(CultureInfo.InvariantCulture) + " (3 SetInt each)");
        Console.WriteLine("pouring frame_ms_p50 " + Ms(times[times.Length / 2]));
        Console.WriteLine("pouring frame_ms_p99 " + Ms(times[(int)Math.Ceiling(0.99 * times.Length) - 1]));
        Console.WriteLine("pouring frame_ms_max " + Ms(times[^1]));
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture);
}
