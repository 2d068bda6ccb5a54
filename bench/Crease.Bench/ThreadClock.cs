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

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
