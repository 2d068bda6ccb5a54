namespace Crease.Engine.Input;

/// <summary>What a <see cref="PointerEvent"/> reports.</summary>
public enum PointerEventKind
{
    /// <summary>The button (or finger) went down.</summary>
    Press,

    /// <summary>The pointer moved.</summary>
    Move,

    /// <summary>The button (or finger) went up.</summary>
    Release,

    /// <summary>The press ended without a click (focus lost, the pointer left the window).</summary>
    Cancel,

    /// <summary>The wheel turned.</summary>
    Wheel,
}
