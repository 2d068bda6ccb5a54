using Crease.Engine.Audio;
using Crease.Engine.Diagnostics;
using Crease.Engine.Hosting;
using Quazel;

namespace Crease.Desktop;

/// <summary>
/// The game without a window: the real scene stepped at the fixed step of the headless host, for --frames N
/// frames (or until a quitting signal). A behaviour that throws is logged and the run goes on, but the exit code is
/// then 1, so a headless run doubles as a smoke test.
/// </summary>
internal sealed class HeadlessLoop : IGameLoop
{
    public void Open(Options options, FrameStats stats)
    {
    }

    public void Dispose()
    {
    }

    public int Run(GameServices services, Options options, FrameStats stats, Task contentReady, CancellationToken quit, Replay.ReplaySession? session = null)
    {
        contentReady.GetAwaiter().GetResult();
        int faults = 0;
        // A replay is built on the screen its recording started with.
        var host = new HeadlessHost(
            services,
            exception =>
            {
                faults++;
                Log.Error("Unhandled exception in a frame: " + exception);
            },
            options.WindowWidth ?? HeadlessHost.DefaultScreenWidth,
            options.WindowHeight ?? HeadlessHost.DefaultScreenHeight);
        if (options.Autoplay)
        {
            Autoplay.Attach(host.World);
        }

        session?.Attach(host.Scene);
        int limit = options.Frames ?? int.MaxValue;
        for (int frame = 0; frame < limit && !quit.IsCancellationRequested && session?.IsOver != true; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (session is null)
            {
                host.Step();
            }
            else
            {
                session.Step(host.Host);
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            stats.Record(host.Host.LastFrameWorkSeconds, allocated);
            if (frame == 0)
            {
                stats.FirstFrameMs = FrameStats.SinceProcessStartMs();
            }
        }

        stats.SoundsPlayed = AudioMixer.Of(host.Scene).SoundsPlayed;

        // The end of a headless run is the application quitting.
        ApplicationEvents.Of(host.Scene).Quit();

        return faults == 0 ? 0 : 1;
    }
}
