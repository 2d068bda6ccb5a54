using System.Runtime.InteropServices;

namespace Crease.Bench;

// The calling thread's own CPU time, so that a frame's wall-clock time can be told apart from the time the
// machine's other work took from it (Linux; elsewhere it reads 0).
internal static class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() || clock_gettime(ClockThreadCpuTime, out TimeSpec t) != 0)
        {
            return 0;
        }

        return (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6);
    }

    // The thread's system (kernel) time in ms, its minor page faults and its involuntary context switches.
    public static (double SystemMs, long MinorFaults, long Preempted) Usage()
    {
        if (!OperatingSystem.IsLinux() || getrusage(1, out RUsage u) != 0)
        {
            return (0, 0, 0);
        }

        return ((u.SystemSeconds * 1000.0) + (u.SystemMicroseconds / 1000.0), u.MinorFaults, u.InvoluntarySwitches);
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int getrusage(int who, out RUsage usage);

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxRss, Ixrss, Idrss, Isrss, MinorFaults, MajorFaults, Swaps, InBlocks, OutBlocks;
        public long MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
