/*
 * Feeds FrameStats with made-up frames and checks the figures it prints. Record takes a frame's
 * time in seconds and its allocated bytes, while Print writes lines of the form "stat name value"
 * with times in milliseconds. The tests cover a huge frame count, a run too long to keep whole,
 * and the counting of frames in which code was compiled.
 */
using System.Globalization;

namespace Crease.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void TheLargestFrameCountReservesNoHugeList()
    {
        var stats = new FrameStats(int.MaxValue);
        stats.Record(0.001, 0);
        Assert.Equal(1, stats.Frames);
    }

    [Fact]
    public void ALongRunKeepsABoundedEvenSampleWithTheLongestFrameExact()
    {
        var stats = new FrameStats(0);
        stats.Record(0.2, 0);
        const int Later = 3_000_000;
        for (int k = 0; k < Later; k++)
        {
            // Frame times 0.000 to 0.999 ms in turn, and one spike that no sample need hold.
            stats.Record(k == 1_234_567 ? 0.05 : (k % 1000) / 1_000_000.0, 10);
        }

        Assert.Equal(Later + 1, stats.Frames);
        // The sample may be anywhere from half full to full, but not larger, although three
        // million frames were recorded.
        Assert.InRange(stats.Samples, FrameStats.MaxSamples / 2, FrameStats.MaxSamples);

        var output = new StringWriter { NewLine = "\n" };
        stats.Print(output);
        Dictionary<string, double> figures = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' '))
            .ToDictionary(parts => parts[1], parts => double.Parse(parts[2], CultureInfo.InvariantCulture));
        Assert.Equal(Later + 1, figures["frames"]);
        Assert.Equal(200.0, figures["first_frame_ms"]);
        // The times cycle evenly from 0.000 to 0.999 ms, so the median lies near 0.5 and the 99th
        // percentile near 0.99; the margins allow for sampling.
        Assert.InRange(figures["frame_ms_p50"], 0.49, 0.51);
        Assert.InRange(figures["frame_ms_p99"], 0.985, 0.995);
        // The spike of 0.05 s is the maximum, not the 0.2 s of the first frame, which is reported
        // only as first_frame_ms.
        Assert.Equal(50.0, figures["frame_ms_max"]);
        Assert.Equal(10.0, figures["alloc_bytes_per_frame"]);
    }

    [Fact]
    public void AFrameInWhichTheJitCompiledOnTheRecordingThreadIsCounted()
    {
        var stats = new FrameStats(0);
        stats.Record(0.001, 0);
        stats.Record(0.001, 0);

        // A method made at run time is compiled on the thread that first calls it.
        var method = new System.Reflection.Emit.DynamicMethod("Seven", typeof(int), Type.EmptyTypes);
        System.Reflection.Emit.ILGenerator il = method.GetILGenerator();
        il.Emit(System.Reflection.Emit.OpCodes.Ldc_I4_7);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        // The call must stay between the second and third Record: its compilation then falls into
        // frame 3, counted from 1, and into no other.
        Assert.Equal(7, ((Func<int>)method.CreateDelegate(typeof(Func<int>)))());
        stats.Record(0.001, 0);
        stats.Record(0.001, 0);

        var output = new StringWriter { NewLine = "\n" };
        stats.Print(output);
        string text = output.ToString();
        // The line end is part of the match, so that a count such as 12 does not pass for 1.
        Assert.Contains("stat jit_frames 1\n", text, StringComparison.Ordinal);
        Assert.Contains("stat jit_last_frame 3\n", text, StringComparison.Ordinal);
    }
}
