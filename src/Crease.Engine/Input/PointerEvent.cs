using System.Numerics;

namespace Crease.Engine.Input;

/// <summary>One report of the pointer: its kind, where (screen pixels, y down) and, for the wheel, how many notches.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, float Wheel);
