using System.Diagnostics;
using System.Globalization;

namespace Crease.Desktop;

/// <summary>
/// Frame figures of one run, printed at exit as "stat NAME VALUE" lines: the frame count, the time from the
/// process start to the end of the first drawn frame and to the end of the game's first frame, the median, 99th
/// percentile and longest of the later frames' times, the managed heap, the bytes allocated per later frame, and
/// the sounds started (heard or not), and the later frames in which the JIT compiled on the game's thread (the
/// count and the last one). Times are the work of a frame, not the wait for the next one.
/// </summary>
internal sealed class FrameStats(int expectedFrames)
{
    // Room for the frames asked for, up to about 19 minutes at 60 Hz: a run of --frames 2147483647 grows the
    // list as it goes rather than asking for 16 GiB at once.
    public const int MaxReserved = 1 << 16;

    // The most frame times kept (8 MiB). Past it every other one is dropped and from then on every second frame
    // is kept, and so on: the percentiles come from an even sample of the whole run, the longest frame is exact.
    public const int MaxSamples = 1 << 20;

    private readonly List<double> _laterMs = new(Math.Clamp(expectedFrames, 16, MaxReserved));
    private int _frames;
    private double _firstMs;
    private double _maxMs;
    private long _stride = 1;
    private long _laterAllocated;
    private long _jitted = -1;
    private int _jitFrames;
    private int _jitLastFrame;

    public int Frames => _frames;

    /// <summary>The later frames' times kept for the percentiles.</summary>
    internal int Samples => _laterMs.Count;

    /// <summary>Overrides the first frame's figure: the window sets it to the time from process start to its first drawn frame (the loading screen).</summary>
    public double? FirstFrameMs { get; set; }

    /// <summary>The time from process start to the end of the game's first frame (the same as the first frame without a window).</summary>
    public double? FirstGameFrameMs { get; set; }

    /// <summary>Sound effects started during the run, whether or not a device played them.</summary>
    public int SoundsPlayed { get; set; }

    /// <summary>Milliseconds from the start of the process until now.</summary>
    public static double SinceProcessStartMs()
    {
        using Process self = Process.GetCurrentProcess();
        return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    public void Record(double frameSeconds, long allocatedBytes)
    {
        double ms = frameSeconds * 1000.0;
        if (_frames == int.MaxValue)
        {
            return;
        }

        _frames++;

        // Counted on the thread that records, the game's: compilations since the frame before are this frame's.
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        if (_frames > 1 && jitted != _jitted)
        {
            _jitFrames++;
            _jitLastFrame = _frames;
        }

        _jitted = jitted;
        if (_frames == 1)
        {
            _firstMs = ms;
            return;
        }

        _laterAllocated += allocatedBytes;
        _maxMs = Math.Max(_maxMs, ms);
        if ((_frames - 2) % _stride != 0)
        {
            return;
        }

        if (_laterMs.Count == MaxSamples)
        {
            int kept = 0;
            for (int i = 0; i < _laterMs.Count; i += 2)
            {
                _laterMs[kept++] = _laterMs[i];
            }

            _laterMs.RemoveRange(kept, _laterMs.Count - kept);
            _stride *= 2;
            if ((_frames - 2) % _stride != 0)
            {
                return;
            }
        }

        _laterMs.Add(ms);
    }

    public void Print(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        int later = _frames - 1;
        double[] sorted = later > 0 ? [.. _laterMs] : _frames > 0 ? [_firstMs] : [];
        Array.Sort(sorted);
        Line(output, "frames", _frames.ToString(CultureInfo.InvariantCulture));
        Line(output, "first_frame_ms", Ms(FirstFrameMs ?? _firstMs));
        Line(output, "first_game_frame_ms", Ms(FirstGameFrameMs ?? FirstFrameMs ?? _firstMs));
        Line(output, "frame_ms_p50", Ms(Percentile(sorted, 0.50)));
        Line(output, "frame_ms_p99", Ms(Percentile(sorted, 0.99)));
        Line(output, "frame_ms_max", Ms(later > 0 ? _maxMs : sorted.Length > 0 ? sorted[^1] : 0.0));
        Line(output, "heap_mb", (GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture));
        Line(output, "alloc_bytes_per_frame", (later > 0 ? _laterAllocated / (double)later : 0.0).ToString("0", CultureInfo.InvariantCulture));
        Line(output, "sounds_played", SoundsPlayed.ToString(CultureInfo.InvariantCulture));
        Line(output, "jit_frames", _jitFrames.ToString(CultureInfo.InvariantCulture));
        Line(output, "jit_last_frame", _jitLastFrame.ToString(CultureInfo.InvariantCulture));
    }

    // Nearest rank: the smallest value with at least the given share of the values at or below it.
    private static double Percentile(double[] sorted, double share)
    {
        if (sorted.Length == 0)
        {
            return 0.0;
        }

        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture);

    private static void Line(TextWriter output, string name, string value) => output.WriteLine("stat " + name + " " + value);
}
