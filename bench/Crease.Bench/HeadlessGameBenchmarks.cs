using BenchmarkDotNet.Attributes;
using Quazel;

namespace Crease.Bench;

/// <summary>
/// The whole game stepped headless while the autoplay irons level after level: the frame rate it could hold
/// (1 s / mean) and the bytes a frame allocates. Level changes happen inside the measured frames too, as in play.
/// </summary>
[MemoryDiagnoser]
public class HeadlessGameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(BenchGame.Services());
        Autoplay.Attach(_host.World);

        // Through the home screen into the first level's ironing.
        _host.RunUntilState(Game.States.Playing, 60 * 60);
        _host.Step(30);
    }

    [Benchmark]
    public void AutoplayFrame() => _host.Step();
}
