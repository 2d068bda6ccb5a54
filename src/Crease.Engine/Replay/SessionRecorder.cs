using Crease.Engine.Hosting;
using Crease.Engine.Input;
using Crease.Engine.UI;

namespace Crease.Engine.Replay;

/// <summary>
/// Records what drives a scene, frame by frame, into a <see cref="ReplayWriter"/>: the input as the input stage
/// takes it (pointer, keys, gamepad), the screen's size, the focus and background changes, the calendar clock's
/// readings the host notes, and each frame's elapsed time. The host calls <see cref="BeginFrame"/> before it
/// steps the scene and <see cref="EndFrame"/> after; a frame recorded so allocates nothing.
/// </summary>
public sealed class SessionRecorder : IInputJournal
{
    private readonly ReplayWriter _writer;
    private ReplayEvent[] _events = new ReplayEvent[512];
    private int _count;
    private Scene? _scene;
    private int _width;
    private int _height;

    /// <summary>A recorder writing to <paramref name="writer"/>.</summary>
    public SessionRecorder(ReplayWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
    }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _writer.FrameCount;

    /// <summary>Starts hearing <paramref name="scene"/>'s input and application events.</summary>
    public void Attach(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
        InputSystem.Install(scene).Journal = this;
        ApplicationEvents application = ApplicationEvents.Of(scene);
        application.FocusChanged += focus => Add(ReplayEvent.OfFocus(focus));
        application.PauseChanged += paused => Add(ReplayEvent.OfPause(paused));
    }

    /// <summary>Notes what the host set before the step: the screen's size when it changed.</summary>
    public void BeginFrame()
    {
        if (_scene is null)
        {
            return;
        }

        Screen screen = Screen.Of(_scene);
        if (screen.Width != _width || screen.Height != _height)
        {
            _width = screen.Width;
            _height = screen.Height;
            Add(ReplayEvent.OfScreenSize(_width, _height));
        }
    }

    /// <summary>Notes a reading of the device's calendar clock, in UTC ticks.</summary>
    public void NoteClock(long ticks) => Add(ReplayEvent.OfClock(ticks));

    /// <summary>Writes the frame just stepped with <paramref name="elapsed"/> seconds.</summary>
    public void EndFrame(float elapsed)
    {
        _writer.WriteFrame(elapsed, _events.AsSpan(0, _count));
        _count = 0;
    }

    /// <inheritdoc />
    public void OnPointer(in PointerEvent e) => Add(ReplayEvent.OfPointer(e));

    /// <inheritdoc />
    public void OnKey(in KeyEvent e) => Add(ReplayEvent.OfKey(e));

    /// <inheritdoc />
    public void OnGamepad(in GamepadState state) => Add(ReplayEvent.OfGamepad(state));

    private void Add(in ReplayEvent e)
    {
        if (_count == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }

        _events[_count++] = e;
    }
}
