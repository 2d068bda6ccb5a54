using System.Diagnostics;
using System.Globalization;
using Crease.Engine.Storage;
using Quazel;

namespace Crease.Bench;

// --soak [LEVELS]: the autoplay irons through LEVELS levels on a fresh prefs.db; every 20 levels it prints the
// managed heap after a full collection, so that a heap growing level after level shows as a rising curve.
internal static class SoakReport
{
    // Levels after which a frame counts as warm: each kind of level (bonus, key, obstacle, chest, gift) has come.
    private const int WarmLevels = 10;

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
            using var sampler = Environment.GetEnvironmentVariable("SOAK_PROBE") == "1" ? new AllocationSampler() : null;
            var allocated = new long[17];
            var counted = new long[17];
            var worstMs = new double[17];

            // The same once the first levels are behind: by then every path of a level has been run (and compiled).
            var worstWarmMs = new double[17];

            // The warm worst home-screen frame: its own thread's CPU time and the collections it held, so that a
            // slow frame shows whether the game worked, collected or only waited for the machine.
            double worstHomeCpuMs = 0, worstHomeWallCpuMs = 0, worstHomeWallMs = 0;
            int worstHomeWallGcs = 0;
            string worstHomeWhere = "";
            double worstHomeNoJitMs = 0, worstHomeNoJitCpuMs = 0;

            // Every warm frame, of any state, in which the JIT compiled on the game's thread.
            long warmJitFrames = 0, warmJitMethods = 0;
            double warmJitMs = 0, warmJitWorstMs = 0;
            var warmJitStates = new SortedSet<string>();
            Map? map = null;
            int sameMapFrames = 0;
            long steadyAllocating = 0;
            var steadyFrames = new List<string>();
            while (reported - first < levels && frames < 400_000L * levels)
            {
                int state = (int)host.Game.state & 15;
                sameMapFrames = host.Game.map == map ? sameMapFrames + 1 : 0;
                map = host.Game.map;
                if (sampler is not null)
                {
                    sampler.Enabled = state == (int)Game.States.Playing && sameMapFrames > 3;
                }

                long before = GC.GetAllocatedBytesForCurrentThread();
                int gcsBefore = GC.CollectionCount(0);
                double cpuBefore = ThreadClock.Milliseconds();
                (double sysBefore, long faultsBefore, long preemptedBefore) = ThreadClock.Usage();
                TimeSpan jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long jittedBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                long started = Stopwatch.GetTimestamp();
                host.Step();
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                double cpuMs = ThreadClock.Milliseconds() - cpuBefore;
                (double sysAfter, long faultsAfter, long preemptedAfter) = ThreadClock.Usage();
                double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
                long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jittedBefore;
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                worstMs[state] = Math.Max(worstMs[state], ms);
                bool warm = host.World.DataManager.GetLevel() - first > WarmLevels;
                if (warm)
                {
                    worstWarmMs[state] = Math.Max(worstWarmMs[state], ms);
                    if (jitted > 0)
                    {
                        warmJitFrames++;
                        warmJitMethods += jitted;
                        warmJitMs += jitMs;
                        warmJitWorstMs = Math.Max(warmJitWorstMs, jitMs);
                        warmJitStates.Add(((Game.States)state).ToString());
                    }

                    if (state == (int)Game.States.Home)
                    {
                        worstHomeCpuMs = Math.Max(worstHomeCpuMs, cpuMs);
                        if (jitted == 0)
                        {
                            worstHomeNoJitMs = Math.Max(worstHomeNoJitMs, ms);
                            worstHomeNoJitCpuMs = Math.Max(worstHomeNoJitCpuMs, cpuMs);
                        }

                        if (ms > worstHomeWallMs)
                        {
                            (worstHomeWallMs, worstHomeWallCpuMs, worstHomeWallGcs) = (ms, cpuMs, GC.CollectionCount(0) - gcsBefore);
                            worstHomeWhere = string.Create(CultureInfo.InvariantCulture, $"level {host.World.DataManager.GetLevel()} frame_of_map {sameMapFrames} kernel_ms {sysAfter - sysBefore:0.0} page_faults {faultsAfter - faultsBefore} preempted {preemptedAfter - preemptedBefore} jit_ms {jitMs:0.00} jit_methods {jitted}");
                        }
                    }
                }

                allocated[state] += used;

                // Steady play: ironing a cloth that has been set up for a few frames already, in a frame that does not
                // end the level (the change of state builds the next screen).
                if (state == (int)Game.States.Playing && sameMapFrames > 3 && host.Game.state == Game.States.Playing)
                {
                    allocated[16] += used;
                    counted[16]++;
                    worstMs[16] = Math.Max(worstMs[16], ms);
                    if (warm)
                    {
                        worstWarmMs[16] = Math.Max(worstWarmMs[16], ms);
                    }

                    steadyAllocating += used > 0 ? 1 : 0;
                    if (used > 0 && steadyFrames.Count < 20)
                    {
                        steadyFrames.Add(string.Create(CultureInfo.InvariantCulture, $"{frames}@level{host.World.DataManager.GetLevel()}:{used}B"));
                    }
                }


                counted[state]++;
                frames++;
                int level = host.World.DataManager.GetLevel();
                if (level - reported >= 20)
                {
                    reported = level;
                    Print(level, frames, clock);
                }
            }

            if (sampler is not null)
            {
                foreach (KeyValuePair<string, int> pair in sampler.Types)
                {
                    Console.WriteLine("probe type " + pair.Key + " ticks " + pair.Value);
                }
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"soak warm home worst_ms {worstHomeWallMs:0.00} its_thread_cpu_ms {worstHomeWallCpuMs:0.00} its_collections {worstHomeWallGcs} at {worstHomeWhere} worst_thread_cpu_ms {worstHomeCpuMs:0.00} without_jit worst_ms {worstHomeNoJitMs:0.00} worst_thread_cpu_ms {worstHomeNoJitCpuMs:0.00}"));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"soak warm jit_on_game_thread frames {warmJitFrames} methods {warmJitMethods} jit_ms {warmJitMs:0.00} worst_frame_jit_ms {warmJitWorstMs:0.00} states {(warmJitStates.Count > 0 ? string.Join(',', warmJitStates) : "none")}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak steady frames allocating {steadyAllocating} of {counted[16]}: {string.Join(' ', steadyFrames)}"));

            // Bytes per frame by the state the frame began in: steady play is Playing.
            for (int s = 0; s < counted.Length; s++)
            {
                if (counted[s] > 0)
                {
                    Console.WriteLine(string.Create(
                        CultureInfo.InvariantCulture,
                        $"soak state {(s == 16 ? "Playing(steady)" : ((Game.States)s).ToString())} frames {counted[s]} alloc_bytes {allocated[s]} alloc_bytes_per_frame {allocated[s] / (double)counted[s]:0.00} worst_ms {worstMs[s]:0.00} worst_ms_after_level_{first + WarmLevels} {worstWarmMs[s]:0.00}"));
                }
            }
        }

        Directory.Delete(folder, recursive: true);
    }

    private static void Print(int level, long frames, Stopwatch clock)
    {
        // The full collection leaves only reachable objects in the figure. Its pause does count in
        // the printed seconds, since the clock keeps running.
        double heapMb = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"soak level {level} heap_mb {heapMb:0.00} frames {frames} seconds {clock.Elapsed.TotalSeconds:0.0}"));
    }
}
