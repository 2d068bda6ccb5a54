using Crease.Engine.Hosting;
using Crease.Engine.Input;
using Crease.Engine.UI;

namespace Crease.Engine.Replay;

/// <summary>
/// Plays a <see cref="SessionRecording"/> into a scene: before each frame, <see cref="ApplyNext"/> hands the
/// engine what drove that frame (pointer and key reports into their queues as the input stage took them, the
/// gamepad's reading, the screen's size, focus and background changes) and answers the frame's elapsed time;
/// the host then steps the scene with it. The calendar clock's readings wait for the device to take them.
/// Nothing else may feed the input meanwhile. A frame played so allocates nothing.
/// </summary>
public sealed class SessionPlayback
{
    private readonly SessionRecording _recording;
    private readonly long[] _clock = new long[64];
    private InputSystem? _input;
    private Scene? _scene;
    private int _clockCount;
    private int _clockTaken;

    /// <summary>Plays <paramref name="recording"/> from its first frame.</summary>
    public SessionPlayback(SessionRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        _recording = recording;
    }

    /// <summary>The recording played.</summary>
    public SessionRecording Recording => _recording;

    /// <summary>The next frame to play (from 0).</summary>
    public int Frame { get; private set; }

    /// <summary>True once every recorded frame has been handed out.</summary>
    public bool IsOver => Frame >= _recording.FrameCount;

    /// <summary>Clock readings the game asked for that the recording did not have, or had and the game never asked for: a sign the replay went its own way.</summary>
    public int ClockMismatches { get; private set; }

    /// <summary>Plays into <paramref name="scene"/>.</summary>
    public void Attach(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scene = scene;
        _input = InputSystem.Install(scene);
    }

    /// <summary>Hands over what drove the next frame and answers its elapsed time.</summary>
    /// <exception cref="InvalidOperationException">Not attached, or every frame has been played.</exception>
    public float ApplyNext()
    {
        if (_input is null || _scene is null || IsOver)
        {
            throw new InvalidOperationException(IsOver ? "The recording has no more frames." : "Attach the playback to a scene first.");
        }

        ClockMismatches += _clockCount - _clockTaken;
        _clockCount = 0;
        _clockTaken = 0;
        ReadOnlySpan<ReplayEvent> events = _recording.Events(Frame);
        for (int i = 0; i < events.Length; i++)
        {
            ref readonly ReplayEvent e = ref events[i];
            switch (e.Kind)
            {
                case ReplayEventKind.Pointer:
                    _input.Pointer.Inject(e.Pointer);
                    break;
                case ReplayEventKind.Key:
                    _input.Keyboard.Inject(e.Key);
                    break;
                case ReplayEventKind.Gamepad:
                    _input.Gamepad.Feed(e.Gamepad);
                    break;
                case ReplayEventKind.ScreenSize:
                    Screen.Of(_scene).SetSize(e.Width, e.Height);
                    break;
                case ReplayEventKind.Focus:
                    ApplicationEvents.Of(_scene).SetFocus(e.Flag);
                    break;
                case ReplayEventKind.Pause:
                    ApplicationEvents.Of(_scene).SetPaused(e.Flag);
                    break;
                case ReplayEventKind.Clock:
                    if (_clockCount < _clock.Length)
                    {
                        _clock[_clockCount++] = e.Ticks;
                    }

                    break;
            }
        }

        return _recording.Elapsed(Frame++);
    }

    /// <summary>The next clock reading of the frame being played, in UTC ticks; false when the recording has none left.</summary>
    public bool TryTakeClock(out long ticks)
    {
        if (_clockTaken < _clockCount)
        {
            ticks = _clock[_clockTaken++];
            return true;
        }

        ClockMismatches++;
        ticks = 0;
        return false;
    }
}
