namespace Crease.Engine.Input;

/// <summary>
/// The keyboard as the backend reports it. Key presses and releases are queued and take effect in the next
/// frame's input stage, in the order they came, so a key pressed and released within one frame still counts as
/// a press. The <see cref="InputSystem"/> turns them into steering, focus moves, presses and closes.
/// </summary>
/// <remarks>
/// The backend calls <see cref="Feed"/> once per frame and key, or <see cref="Press"/> and <see cref="Release"/>;
/// tests do the same. At most <see cref="MaxQueued"/> reports wait; a press is dropped when its release would not
/// fit after it, and a release is never dropped, so a flood never leaves a key held.
/// </remarks>
public sealed class KeyboardInput
{
    /// <summary>The longest queue kept.</summary>
    public const int MaxQueued = 64;

    private static readonly int _keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _fedDown = new bool[_keyCount];
    private readonly bool[] _down = new bool[_keyCount];
    private List<KeyEvent> _queue = new(16);
    private List<KeyEvent> _processing = new(16);

    /// <summary>Number of reports waiting for the next input stage.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>Whether <paramref name="key"/> was held after the last input stage.</summary>
    public bool IsDown(Key key) => _down[(int)key];

    /// <summary>
    /// Reports one key for this frame as the backend polls it: whether it was pressed since the last report
    /// (even if already released again) and whether it is held now.
    /// </summary>
    public void Feed(Key key, bool pressed, bool down)
    {
        if (pressed)
        {
            Press(key);
        }
        else if (down && !_fedDown[(int)key])
        {
            Press(key);
        }

        if (!down)
        {
            Release(key);
        }
    }

    /// <summary>Presses <paramref name="key"/>; a press while it is held releases it first.</summary>
    public void Press(Key key)
    {
        if (_fedDown[(int)key])
        {
            _queue.Add(new KeyEvent(key, false));
            _fedDown[(int)key] = false;
        }

        if (_queue.Count <= MaxQueued - 2)
        {
            _queue.Add(new KeyEvent(key, true));
            _fedDown[(int)key] = true;
        }
    }

    /// <summary>Releases <paramref name="key"/>; nothing when it is not held.</summary>
    public void Release(Key key)
    {
        if (!_fedDown[(int)key])
        {
            return;
        }

        _queue.Add(new KeyEvent(key, false));
        _fedDown[(int)key] = false;
    }

    /// <summary>A press and a release, both taking effect in the next frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    /// <summary>Releases every held key (the window lost the focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _keyCount; i++)
        {
            Release((Key)i);
        }
    }

    /// <summary>Queues <paramref name="e"/> exactly as given, for a recorded session played back.</summary>
    public void Inject(in KeyEvent e)
    {
        _queue.Add(e);
        _fedDown[(int)e.Key] = e.Down;
    }

    internal List<KeyEvent> TakeQueue()
    {
        (_queue, _processing) = (_processing, _queue);
        _queue.Clear();
        return _processing;
    }

    internal void Apply(in KeyEvent e) => _down[(int)e.Key] = e.Down;
}
