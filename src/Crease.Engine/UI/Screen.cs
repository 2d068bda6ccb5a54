namespace Crease.Engine.UI;

/// <summary>
/// The size of the window (or the phone's screen) in pixels, one per scene. The backend sets it whenever the
/// window changes; every canvas of the scene then takes the new width, and game code that measures a drag as a
/// fraction of the screen reads it here. Until the backend says otherwise the screen is the 1242 × 2688 pixels
/// that the layouts are drawn for, so canvas units and pixels coincide in tests.
/// </summary>
public sealed class Screen
{
    /// <summary>The width of the screen before any is set: the layouts' reference width.</summary>
    public const int DefaultWidth = 1242;

    /// <summary>The height of the screen before any is set: the layouts' reference height.</summary>
    public const int DefaultHeight = 2688;

    private readonly List<Canvas> _canvases = [];
    private bool _fullScreen;

    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = DefaultWidth;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Width divided by height.</summary>
    public float Aspect => Width / (float)Height;

    /// <summary>Increases each time the size changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Whether the game fills the whole display rather than a window. The game sets it (a setting), and so does
    /// the backend when the player switches with a key; the backend follows it before each frame.
    /// </summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (value == _fullScreen)
            {
                return;
            }

            _fullScreen = value;
            FullScreenChanged?.Invoke(value);
        }
    }

    /// <summary>Runs when <see cref="FullScreen"/> changes, with its new value.</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>The screen of <paramref name="scene"/>, registered as its service on first use.</summary>
    public static Screen Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Screen? screen = scene.GetService<Screen>();
        if (screen is null)
        {
            screen = new Screen();
            scene.SetService(screen);
        }

        return screen;
    }

    /// <summary>Sets the size in pixels; the canvases re-lay themselves out at once when it changed.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is not positive.</exception>
    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].ApplyScreen();
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => _canvases.Remove(canvas);
}
