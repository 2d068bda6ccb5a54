using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Quazel;
using Quazel.GameUtils;

namespace Crease.TestSupport.Headless;

// The real game scene over the repository's content, a store in memory and a fixed seed, with its log captured.
public sealed class TestGame : IDisposable
{
    private readonly IDisposable _logScope;

    public TestGame(
        MemoryKeyValueStore? store = null,
        int seed = 1,
        Action<MemoryKeyValueStore>? before = null,
        int width = HeadlessHost.DefaultScreenWidth,
        int height = HeadlessHost.DefaultScreenHeight)
    {
        Store = store ?? new MemoryKeyValueStore();
        before?.Invoke(Store);
        _logScope = Log.AddScopedSink(LogLines);
        Services = new GameServices
        {
            Store = Store,
            Resources = SharedContent,
            Random = new RandomSource(seed),
            Device = new FakeDevice(),
            Config = QZConfigLoader.Load(TestPaths.ConfigAsset, null),
            Debug = Debug,
        };
        Host = new HeadlessHost(Services, screenWidth: width, screenHeight: height);
    }

    // Loaded once per test thread, as the game caches what it loads: the content is used from one thread only,
    // and tests run side by side.
    [ThreadStatic]
    private static Resources? _sharedContent;

    public static Resources SharedContent => _sharedContent ??= GameContent.Open(TestPaths.ContentRoot);

    public MemoryKeyValueStore Store { get; }

    public CaptureSink LogLines { get; } = new();

    // This game's debugging overrides: read when a level is set up or a key taken, so they can change between levels.
    public DebugOverrides Debug { get; } = new();

    public GameServices Services { get; }

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public Quazel.Game Game => Host.Game;

    public QZDataManager Data => World.DataManager;

    public static int Frames(float seconds) => (int)MathF.Round(seconds / HeadlessHost.FrameStep);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // The cloths' set-ups made ahead on the thread pool end with the test, not in the tests after it.
        Host.Scene.GetService<ClothSetups>()?.Dispose();
        _logScope.Dispose();
    }

    // Moves the game to a state as its own code would and lets the frame run.
    public void Set(Quazel.Game.States state)
    {
        Game.state = state;
        Assert.Equal(state, Game.state);
    }
}
