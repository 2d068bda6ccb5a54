namespace Crease.Engine.Hosting;

/// <summary>
/// What the platform tells the game about the application around it: whether it has the focus, whether it is
/// paused (in the background, or the window minimised), and that it is quitting. One per scene; the host sets
/// the state and the game listens (session reports, reconnecting SDKs). A change is raised once: setting the
/// state it already has raises nothing, so a host may report the state every frame.
/// </summary>
/// <remarks>
/// Raised on the main thread, possibly between frames (a minimised window does not step the scene). A listener
/// that throws does not stop the host: the fault goes to the scene's <see cref="Scene.ExceptionHandler"/> when
/// it has one, as a fault of a frame would.
/// </remarks>
public sealed class ApplicationEvents
{
    private readonly Scene _scene;

    private ApplicationEvents(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>Raised with the new value when the application gains (true) or loses (false) the focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised with the new value when the application goes to the background (true) or comes back (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once, when the application is about to quit.</summary>
    public event Action? Quitting;

    /// <summary>Whether the application has the focus; true until the host says otherwise.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether the application is in the background; false until the host says otherwise.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>The application events of <paramref name="scene"/>, registered as its service on first use.</summary>
    public static ApplicationEvents Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ApplicationEvents? events = scene.GetService<ApplicationEvents>();
        if (events is null)
        {
            events = new ApplicationEvents(scene);
            scene.SetService(events);
        }

        return events;
    }

    /// <summary>Reports the focus; raises <see cref="FocusChanged"/> when it differs from the last report.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus || IsQuitting)
        {
            return;
        }

        HasFocus = hasFocus;
        Raise(FocusChanged, hasFocus);
    }

    /// <summary>Reports the background state; raises <see cref="PauseChanged"/> when it differs from the last report.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == IsPaused || IsQuitting)
        {
            return;
        }

        IsPaused = paused;
        Raise(PauseChanged, paused);
    }

    /// <summary>Reports that the application quits; raises <see cref="Quitting"/> the first time only.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Action? quitting = Quitting;
        if (quitting is null)
        {
            return;
        }

        foreach (Delegate listener in quitting.GetInvocationList())
        {
            Guard(() => ((Action)listener)());
        }
    }

    private void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null)
        {
            return;
        }

        // Each listener on its own, so that one fault does not keep the others from hearing it.
        foreach (Delegate listener in handlers.GetInvocationList())
        {
            Guard(() => ((Action<bool>)listener)(value));
        }
    }

    private void Guard(Action call)
    {
        if (_scene.ExceptionHandler is not { } handler)
        {
            call();
            return;
        }

        try
        {
            call();
        }
        catch (Exception e)
        {
            handler(e);
        }
    }
}
