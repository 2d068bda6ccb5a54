namespace Crease.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: an alpha that multiplies the alpha of every graphic below (fade a popup as
/// one), whether its buttons can be clicked, and whether it catches the pointer at all.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic on this object and below; clamped to [0, 1] when drawn.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, buttons below do not click and show their disabled colour.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below is hit by the pointer: presses go through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
