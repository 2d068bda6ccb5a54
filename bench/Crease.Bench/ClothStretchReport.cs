using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Crease.Engine.Mathematics;
using Crease.Engine.Rendering;

namespace Crease.Bench;

// --cloth-stretch [REPEATS] [CLOTH...]: the cloth step over a fixed stretch of the sweep, one whole cycle of the
// benchmark's (frames 600–1,199: the wrinkles come back, and the iron irons them again), the least of REPEATS
// runs of it, so that the machine's other load mostly drops out; and what a frame of it does on average
// (vertices moved, normals and colours changed, of those under the iron).
internal static class ClothStretchReport
{
    private const int First = 600;
    private const int Frames = 600;

    public static void Run(int repeats, string[] cloths)
    {
        foreach (string cloth in cloths.Length > 0 ? cloths : ["Grid71", "Grid141", "Grid317", "Map2", "Map0", "Map6"])
        {
            var bench = new ClothStepBenchmarks { Cloth = cloth };
            bench.Setup();
            while (bench.Frame < First - 1)
            {
                bench.ClothStep();
            }

            Mesh mesh = bench.ClothMesh;
            Vector3[] positions = (Vector3[])mesh.Vertices.Clone();
            Vector3[] normals = (Vector3[])mesh.Normals.Clone();
            Color[] colors = (Color[])mesh.Colors.Clone();

            // What the stretch does: counted once, outside the timed runs.
            long moved = 0, renormalled = 0, repainted = 0;
            Vector3[] p0 = (Vector3[])positions.Clone(), n0 = (Vector3[])normals.Clone();
            Color[] c0 = (Color[])colors.Clone();
            for (int f = 0; f < Frames; f++)
            {
                bench.ClothStep();
                moved += Differ(p0, mesh.Vertices);
                renormalled += Differ(n0, mesh.Normals);
                repainted += Differ(c0, mesh.Colors);
            }

            double best = double.MaxValue;
            long allocated = 0;
            for (int r = 0; r < repeats; r++)
            {
                bench.Restore(First - 1, positions, normals, colors);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int f = 0; f < Frames; f++)
                {
                    bench.ClothStep();
                }

                long ticks = Stopwatch.GetTimestamp() - start;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                best = Math.Min(best, ticks * 1e6 / Stopwatch.Frequency / Frames);
            }

            // The same bytes streamed as the benchmark's TouchedStream baseline, least of as many runs.
            double stream = double.MaxValue;
            for (int r = 0; r < repeats; r++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int f = 0; f < Frames; f++)
                {
                    bench.TouchedStream();
                }

                stream = Math.Min(stream, (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency / Frames);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{cloth,-8} {mesh.VertexCount,7} vertices: step {best,7:F2} µs, touched stream {stream,5:F2} µs ({best / stream,5:F1}×); a frame moves {moved / (double)Frames,6:F1}, renormals {renormalled / (double)Frames,6:F1}, repaints {repainted / (double)Frames,5:F1} of {bench.Touched} under the iron; {allocated / (repeats * (double)Frames):F1} B a frame"));
            bench.Cleanup();
        }
    }

    // How many entries differ (bitwise) from the last frame's; the last frame's copy is brought up to date.
    private static int Differ<T>(T[] last, T[] now)
        where T : unmanaged
    {
        Span<int> before = MemoryMarshal.Cast<T, int>(last.AsSpan());
        ReadOnlySpan<int> after = MemoryMarshal.Cast<T, int>(now.AsSpan());
        int stride = before.Length / Math.Max(1, last.Length);
        int n = 0;
        for (int i = 0; i < before.Length; i += stride)
        {
            if (!before.Slice(i, stride).SequenceEqual(after.Slice(i, stride)))
            {
                n++;
                after.Slice(i, stride).CopyTo(before.Slice(i, stride));
            }
        }

        return n;
    }
}
