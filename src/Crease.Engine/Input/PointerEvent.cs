using System.Numerics;

namespace Crease.Engine.Input;

// One queued change of the pointer: where (screen pixels, y down) and, for the wheel, how many notches.
internal readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, float Wheel);
