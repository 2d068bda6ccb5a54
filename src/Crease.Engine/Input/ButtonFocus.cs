using System.Numerics;
using Crease.Engine.UI;

namespace Crease.Engine.Input;

/// <summary>
/// The keyboard's and gamepad's focus among the buttons of the screen that is up: the buttons a pointer could
/// press now (active, interactable, and the front-most thing at their middle). The backend draws a ring around
/// <see cref="Focused"/>; while nothing is focused no ring shows.
/// </summary>
/// <remarks>
/// Tab order is reading order (rows from the top, then left to right); a direction moves to the nearest button
/// that way. The focus is dropped when its button can no longer be pressed (its screen closed) or the pointer
/// presses. Only a navigation key searches the screen; a steady frame with a focus checks that one button only.
/// </remarks>
public sealed class ButtonFocus
{
    private readonly InputSystem _input;
    private readonly List<Button> _candidates = new(32);

    internal ButtonFocus(InputSystem input)
    {
        _input = input;
    }

    /// <summary>The focused button, or null (no ring).</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus ring shows.</summary>
    public bool IsVisible => Focused is not null;

    /// <summary>Focuses the next button in reading order (the previous one when <paramref name="backwards"/>), wrapping; the first one when none is focused.</summary>
    public void Next(bool backwards = false)
    {
        Collect();
        if (_candidates.Count == 0)
        {
            Focused = null;
            return;
        }

        int at = Focused is null ? -1 : _candidates.IndexOf(Focused);
        int next = at < 0 ? (backwards ? _candidates.Count - 1 : 0) : (at + (backwards ? -1 : 1) + _candidates.Count) % _candidates.Count;
        Focused = _candidates[next];
    }

    /// <summary>
    /// Moves the focus to the nearest button in <paramref name="direction"/> (screen pixels, x right, y down);
    /// stays when there is none that way, and focuses the first button when none is focused.
    /// </summary>
    public void Move(Vector2 direction)
    {
        Collect();
        if (Focused is null || !_candidates.Contains(Focused))
        {
            Focused = _candidates.Count > 0 ? _candidates[0] : null;
            return;
        }

        Vector2 from = Center(Focused);
        Vector2 d = Vector2.Normalize(direction);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Button b = _candidates[i];
            Vector2 offset = Center(b) - from;
            float along = Vector2.Dot(offset, d);
            if (ReferenceEquals(b, Focused) || along <= 1f)
            {
                continue;
            }

            // Straight ahead beats nearer but off to the side.
            float across = MathF.Abs((offset.X * d.Y) - (offset.Y * d.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        Focused = best ?? Focused;
    }

    /// <summary>Drops the focus (the ring goes).</summary>
    public void Clear() => Focused = null;

    /// <summary>Focuses <paramref name="button"/> (null: none).</summary>
    public void Set(Button? button) => Focused = button;

    /// <summary>Clicks the focused button as a pointer's click would; returns whether one was clicked.</summary>
    public bool Press() => Focused is { } button && _input.Click(button);

    // Drops a focus whose button cannot be pressed any more.
    internal void Refresh()
    {
        if (Focused is { } button && !_input.CanPress(button))
        {
            Focused = null;
        }
    }

    private static Vector2 Center(Button b) => b.Transform is RectTransform rect ? rect.ScreenCenter : Vector2.Zero;

    private static bool ComesBefore(Button a, Button b)
    {
        Vector2 ca = Center(a), cb = Center(b);
        float row = 0.5f * MathF.Min(Height(a), Height(b));
        return MathF.Abs(ca.Y - cb.Y) > row ? ca.Y < cb.Y : ca.X < cb.X;
    }

    private static float Height(Button b) => b.Transform is RectTransform rect ? rect.GetScreenRect().Height : 0f;

    // The pressable buttons in reading order.
    private void Collect()
    {
        _candidates.Clear();
        _input.CollectPressable(_candidates);
        for (int i = 1; i < _candidates.Count; i++)
        {
            Button b = _candidates[i];
            int j = i - 1;
            while (j >= 0 && ComesBefore(b, _candidates[j]))
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }

            _candidates[j + 1] = b;
        }
    }
}
