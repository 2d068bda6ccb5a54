using System.Numerics;
using Crease.Desktop.Input;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Hosting;
using Crease.Engine.Input;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;
using Crease.Engine.UI;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Desktop.Tests.Reliability;

// The real game scene as the window runs it, without the window: each frame the mouse goes through the window's
// pointer gate, the application's pause and focus are reported, and the scene steps (not while minimised), at
// 1/60 s or at whatever long frame the test asks for. A recogniser beside the iron's counts the presses the
// gestures see.
internal sealed class WindowGame : IDisposable
{
    public const float Frame = 1f / 60f;

    // Landing and lifting take 0.125 s.
    public const int SettleFrames = 10;

    private readonly IDisposable _logScope;
    private readonly GameHost _host;
    private readonly PointerGate _gate = new();
    private readonly PanGestureRecognizer _presses = new();

    public WindowGame(int width = 540, int height = 960, Action<MemoryKeyValueStore>? before = null, bool videos = false)
    {
        var store = new MemoryKeyValueStore();
        before?.Invoke(store);
        _logScope = Log.AddScopedSink(LogLines);
        QZConfig config = QZConfigLoader.Load(Path.Combine(ContentRoot, "QZConfigData.json"), null);
        var services = new GameServices
        {
            Store = store,
            Resources = SharedContent,
            Random = new RandomSource(1),
            Device = new FakeDevice("window-test-device"),
            Config = config,
            AdSdk = videos ? new SimulatedAdSdk(config) : null,
        };
        Headless = new HeadlessHost(services, e => Faults.Add(e), width, height);
        _host = new GameHost(Headless.Scene, Frame);
        _presses.StateUpdated += g =>
        {
            if (g.State == GestureState.Began)
            {
                Began++;
            }
            else if (g.State == GestureState.Ended)
            {
                Ended++;
            }
        };
        InputSystem.Install(Scene).AddGesture(_presses);

        // The skin menu shown at start closes over 0.3 s; until then it covers the screen.
        Step(40);
    }

    public static string ContentRoot { get; } = Path.Combine(AppContext.BaseDirectory, "assets", "Resources");

    public static Resources SharedContent { get; } = GameContent.Open(ContentRoot);

    public HeadlessHost Headless { get; }

    public Scene Scene => Headless.Scene;

    public Quazel.Game Game => Headless.Game;

    public Player Player => Headless.World.Player;

    public Vector3 Iron => Player.Transform.Position;

    public PointerInput Pointer => Headless.Pointer;

    public List<Exception> Faults { get; } = [];

    public CaptureSink LogLines { get; } = new();

    // Presses the gestures saw begin and end.
    public int Began { get; private set; }

    public int Ended { get; private set; }

    public Vector2 Center => new(Screen.Of(Scene).Width / 2f, Screen.Of(Scene).Height / 2f);

    // One frame of the window with the mouse at `mouse`: the gate reads it and the scene steps.
    public void Window(Vector2 mouse, bool button, bool inside = true, bool focused = true)
    {
        ApplicationEvents.Of(Scene).SetPaused(false);
        ApplicationEvents.Of(Scene).SetFocus(focused);
        _gate.Feed(Pointer, mouse, button, inside, focused, 0f);
        _host.RunFrame();
    }

    // One frame of the minimised window: the gate reads the mouse as unfocused and the scene does not step.
    public void Minimised(Vector2 mouse, bool button)
    {
        ApplicationEvents.Of(Scene).SetPaused(true);
        ApplicationEvents.Of(Scene).SetFocus(false);
        _gate.Feed(Pointer, mouse, button, insideWindow: false, focused: false, 0f);
    }

    public void Step(int frames = 1) => _host.RunFrames(frames);

    // A frame that took `seconds` of real time (a stall, or the first frame after a long minimise).
    public void LongFrame(float seconds) => new GameHost(Scene, seconds).RunFrame();

    public void Dispose() => _logScope.Dispose();
}
