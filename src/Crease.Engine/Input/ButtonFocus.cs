using System.Numerics;
using Crease.Engine.UI;

namespace Crease.Engine.Input;

/// <summary>
/// The keyboard's and gamepad's focus among the buttons of the screen that is up: the buttons a pointer could
/// press now (active, interactable, and the front-most thing at their middle). The backend draws a ring around
/// <see cref="Focused"/>; while nothing is focused no ring shows. Left and right move a focused <see cref="Slider"/>.
/// </summary>
/// <remarks>
/// Tab order is reading order (rows from the top, then left to right); a direction moves to the nearest button
/// that way, and when there is none in sight that way and the focused button lies in a scroll view, the view is
/// scrolled that way until one comes into sight (or its edge is reached), so the keys reach every cell of a list. The focus is dropped when its button can no longer be pressed (its screen closed) or the pointer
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

        Vector2 d = Vector2.Normalize(direction);

        // Across a focused slider the keys move its value; up and down leave it.
        if (MathF.Abs(d.X) > MathF.Abs(d.Y) && Focused.GetComponent<Slider>() is { } slider)
        {
            slider.StepBy(d.X > 0f ? 1 : -1);
            return;
        }

        Button? best = Nearest(Focused, d);
        if (best is null && InputSystem.NearestScrollRect(Focused) is { } scroll)
        {
            // Up (y < 0) or left scrolls towards the top or the left, as the wheel turned away does.
            float notches = scroll.Vertical ? -d.Y : -d.X;
            Vector2 start = scroll.NormalizedPosition;
            for (int i = 0; i < MaxScrollNotches && best is null && notches != 0f && ScrollMoves(scroll, notches); i++)
            {
                Collect();
                best = Nearest(Focused, d);
            }

            // Nothing that way at all: the list stays where it was, with the focus in sight. Something: the list
            // goes on until the whole of it shows.
            if (best is null)
            {
                scroll.NormalizedPosition = start;
            }
            else
            {
                int steps = 0;
                while (steps++ < MaxScrollNotches && !InSight(scroll, best) && ScrollMoves(scroll, notches))
                {
                    // Each test scrolls half a notch more.
                }
            }
        }

        Focused = best ?? Focused;
    }

    // Half notches, enough to cross a list several screens long.
    private const int MaxScrollNotches = 200;

    private static bool InSight(ScrollRect scroll, Button button)
    {
        if (button.Transform is not RectTransform rect)
        {
            return true;
        }

        Graphics.Rect view = scroll.ViewRect.GetScreenRect();
        Graphics.Rect cell = rect.GetScreenRect();
        return cell.YMin >= view.YMin - 0.5f && cell.YMax <= view.YMax + 0.5f && cell.XMin >= view.XMin - 0.5f && cell.XMax <= view.XMax + 0.5f;
    }

    private static bool ScrollMoves(ScrollRect scroll, float notches)
    {
        Vector2 before = scroll.Content?.AnchoredPosition ?? Vector2.Zero;
        scroll.Scroll(MathF.Sign(notches) * 0.5f);
        return (scroll.Content?.AnchoredPosition ?? Vector2.Zero) != before;
    }

    private Button? Nearest(Button focused, Vector2 d)
    {
        Vector2 from = Center(focused);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            Button b = _candidates[i];
            Vector2 offset = Center(b) - from;
            float along = Vector2.Dot(offset, d);
            if (ReferenceEquals(b, focused) || along <= 1f)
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

        return best;
    }

    /// <summary>Drops the focus (the ring goes).</summary>
    public void Clear() => Focused = null;

    /// <summary>Focuses <paramref name="button"/> (null: none).</summary>
    public void Set(Button? button) => Focused = button;

    /// <summary>
    /// Clicks the focused button as a pointer's click would; returns whether one was clicked. A focused slider
    /// takes the press and does nothing: its click would set the value where the pointer is, wherever that is.
    /// </summary>
    public bool Press() => Focused is { } button && (button.GetComponent<Slider>() is not null || _input.Click(button));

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
