using System.Diagnostics;
using System.Globalization;
using Quazel;

namespace Crease.Bench;

// --startup: where the time to the first frame goes without a window: the runtime up to Main, opening the
// content and configuration, building the scene, and the first frame.
internal static class StartupReport
{
    public static void Run()
    {
        using Process self = Process.GetCurrentProcess();
        double toMain = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        long t0 = Stopwatch.GetTimestamp();
        GameServices services = BenchGame.Services();
        double open = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        // What the executable does next: every model and picture (the screens' art among them) read, in parallel.
        long tp = Stopwatch.GetTimestamp();
        GameContent.Prepare(services.Resources);
        double prefetch = Stopwatch.GetElapsedTime(tp).TotalMilliseconds;

        // The shipped cloths loaded ahead (the scene build then finds them cached): their share of the build.
        long tm = Stopwatch.GetTimestamp();
        for (int i = 0; services.Resources.Load<Crease.Engine.SceneTemplate>("Maps/Map" + i.ToString(CultureInfo.InvariantCulture)) is not null; i++)
        {
        }

        double maps = Stopwatch.GetElapsedTime(tm).TotalMilliseconds;
        long t1 = Stopwatch.GetTimestamp();
        var host = new HeadlessHost(services);
        double build = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        long t2 = Stopwatch.GetTimestamp();
        host.Step();
        double first = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        long t3 = Stopwatch.GetTimestamp();
        host.Step();
        double second = Stopwatch.GetElapsedTime(t3).TotalMilliseconds;
        // Every shipped model read again one after another on this thread, the reader warmed by the above.
        string[] models = Directory.GetFiles(services.Resources.Root, "*.glb", SearchOption.AllDirectories);
        byte[][] bytes = [.. models.Select(File.ReadAllBytes)];
        long tr = Stopwatch.GetTimestamp();
        for (int i = 0; i < models.Length; i++)
        {
            Crease.Engine.Content.GltfTemplate.Parse(bytes[i], models[i]);
        }

        double reading = Stopwatch.GetElapsedTime(tr).TotalMilliseconds;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"startup to_main_ms {toMain:0.0} services_ms {open:0.0} prepare_ms {prefetch:0.0} maps_ms {maps:0.0} scene_build_ms {build:0.0} first_frame_ms {first:0.0} second_frame_ms {second:0.0} models_one_by_one_ms {reading:0.0} ({models.Length} models)"));
    }
}
