using BenchmarkDotNet.Attributes;
using Crease.Engine;
using Quazel;

namespace Crease.Bench;

/// <summary>
/// One frame of a scene that is doing nothing: the engine's bare loop over a few hundred components, and the
/// real game waiting at its home screen. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmarks
{
    private Scene _bare = null!;
    private HeadlessHost _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new Scene();
        for (int i = 0; i < 50; i++)
        {
            SceneObject parent = _bare.CreateObject("p" + i);
            for (int j = 0; j < 4; j++)
            {
                _bare.CreateObject("c" + j, parent.Transform).AddComponent<Ticker>();
            }
        }

        _game = new HeadlessHost(BenchGame.Services());

        // Let start-up work (loading, first layouts) settle before measuring.
        _bare.Step(1f / 60f);
        _game.Step(120);
    }

    [Benchmark(Baseline = true)]
    public void BareEngineFrame() => _bare.Step(1f / 60f);

    [Benchmark]
    public void GameAtHomeFrame() => _game.Step();

    private sealed class Ticker : Component
    {
        public float Sum { get; private set; }

        protected internal override void Update() => Sum += Time.DeltaTime;
    }
}
