/*
 * Tags each queued pointer report; PointerInput.Apply handles Cancel exactly like Release.
 */
namespace Crease.Engine.Input;

internal enum PointerEventKind
{
    Press,
    Move,
    Release,
    Cancel,
    Wheel,
}
