namespace Crease.Engine.UI;

/// <summary>
/// Says how the screen or popup it sits on is closed: by its own close <see cref="Button"/> (clicked as the
/// pointer would click it) or, where it has none, by <see cref="Close"/>. The back key (Esc on the desktop)
/// closes the front-most open one through <see cref="Input.InputSystem.RequestClose"/>; keyboard and
/// gamepad navigation use the same declaration.
/// </summary>
/// <remarks>
/// A close action counts while its object is active in the hierarchy and, when it names a button, while that
/// button is active, enabled and interactable: a close button that has not yet come in cannot be used early.
/// </remarks>
public sealed class CloseAction : Component
{
    /// <summary>The button that closes the screen, or null.</summary>
    public Button? Button { get; set; }

    /// <summary>What closes the screen when no <see cref="Button"/> does, or null.</summary>
    public Action? Close { get; set; }

    /// <summary>Whether the screen can be closed now.</summary>
    public bool CanClose => IsActiveAndEnabled && (Button is { } button
        ? button.IsActiveAndEnabled && button.IsInteractableInHierarchy
        : Close is not null);

    /// <summary>Closes the screen as its close button would; false (and nothing done) when it cannot be closed now.</summary>
    public bool Invoke()
    {
        if (!CanClose)
        {
            return false;
        }

        if (Button is { } button)
        {
            button.Click();
        }
        else
        {
            Close!.Invoke();
        }

        return true;
    }
}
