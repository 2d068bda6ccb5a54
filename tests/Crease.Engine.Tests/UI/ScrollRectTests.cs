/*
 * Drives a scroll view through simulated pointer input and checks how far its content moves,
 * glides and springs back. The constructor builds the list and runs a frame, then each test moves
 * the pointer, steps the scene and reads the content's anchored position. xUnit makes a new
 * instance per test, so no scroll state carries over. Positions are written in canvas units with y
 * up, and At turns them into pointer coordinates with y down.
 */
using System.Numerics;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.UI;

public class ScrollRectTests
{
    private readonly UIFixture _f = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    // A vertical list: a 1000 x 1000 viewport with its bottom left corner at (100, 100), content 3000 high.
    public ScrollRectTests()
    {
        _scroll = UIFactory.CreateScrollView(_f.Root, "list", new Vector2(1000f, 1000f));
        ((RectTransform)_scroll.Transform).Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(1000f, 1000f));
        _content = _scroll.Content!;
        _content.SizeDelta = new Vector2(0f, 3000f);
        _f.Frames();
    }

    /// <summary>
    /// Flips y against the canvas height of 2688, so At(500, 300) is the pointer position (500,
    /// 2388).
    /// </summary>
    private static Vector2 At(float x, float y) => new(x, 2688f - y);

    /// <summary>
    /// Presses, then moves in equal steps with a frame after each, so that the view sees a movement
    /// per frame and can derive a velocity. The last step lands exactly on the target. The pointer
    /// stays down: a caller that wants the glide or the spring must release it.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, int steps)
    {
        _f.Pointer.Press(from);
        _f.Frames();
        for (int i = 1; i <= steps; i++)
        {
            _f.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            _f.Frames();
        }
    }

    [Fact]
    public void The_content_follows_the_drag_exactly_while_it_stays_inside_the_edges()
    {
        Drag(At(500, 300), At(520, 700), 4);

        Assert.True(_scroll.IsDragging);
        Assert.Same(_scroll, _f.Input.DraggedScrollRect);
        // The 20 units sideways are dropped, and all 400 upwards count, including those that
        // crossed the drag threshold.
        Assert.Equal(new Vector2(0f, 400f), _content.AnchoredPosition);
        // The scroll range is content less viewport, 3000 - 1000 = 2000, and 1 is the top, so 400
        // units down reads as 0.8.
        Assert.Equal(1f - (400f / 2000f), _scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Let_go_the_content_glides_on_and_slows_down_to_a_stop()
    {
        Drag(At(500, 200), At(500, 800), 6);
        _f.Pointer.Release();
        _f.Frames();
        float released = _content.AnchoredPosition.Y;
        float speed = _scroll.Velocity.Y;
        // The drag covers 100 units per frame, about 6000 per second at 60 frames; the bound only
        // asks for a clearly moving content.
        Assert.True(speed > 1000f, $"speed {speed}");

        _f.Frames(10);
        float later = _content.AnchoredPosition.Y;
        Assert.True(later > released + 50f);
        Assert.True(_scroll.Velocity.Y < speed);

        // Ten seconds of frames, after which the velocity must be exactly zero and not just small.
        _f.Frames(600);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, later, 2000.01f);
    }

    [Fact]
    public void Pulled_past_an_edge_the_content_resists_and_springs_back_when_let_go()
    {
        Drag(At(500, 900), At(500, 300), 6);
        float pulled = _content.AnchoredPosition.Y;
        // The pointer went 600 units past the top edge; resistance means that the content moved
        // less than that, but did move.
        Assert.InRange(pulled, -599f, -50f);

        _f.Pointer.Release();
        _f.Frames(120);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void A_clamped_view_stops_at_its_edges()
    {
        _scroll.MovementType = ScrollMovementType.Clamped;
        Drag(At(500, 900), At(500, 300), 6);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);

        _f.Pointer.Release();
        // One drag covers at most 990 of the 2000 units of range, so a single one cannot reach the
        // far edge.
        Drag(At(500, 100), At(500, 1090), 3);
        Drag(At(500, 100), At(500, 1090), 3);
        Drag(At(500, 100), At(500, 1090), 3);
        Assert.Equal(2000f, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_and_stops_at_the_edges()
    {
        _f.Pointer.MoveTo(At(500, 500));
        _f.Pointer.Scroll(-2f);
        _f.Frames();
        // Two notches down move the content by 240 units, which is 120 a notch.
        Assert.Equal(240f, _content.AnchoredPosition.Y, 3);

        // Five notches up would be 600 units, more than the 240 available, so the content must
        // stop at 0 within the same frame.
        _f.Pointer.Scroll(5f);
        _f.Frames();
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);

        // The viewport ends at x = 1100, so a pointer at 1200 is beside it and the wheel must do
        // nothing.
        _f.Pointer.MoveTo(At(1200, 500));
        _f.Pointer.Scroll(-2f);
        _f.Frames();
        Assert.Equal(0f, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_button_in_the_content_clicks_on_a_tap_but_a_drag_from_it_scrolls_instead()
    {
        Button cell = _f.ButtonAt(_content, "cell", 0, 0, 300, 300);
        // Puts the cell in the top left corner of the content, x 100 to 400 and y 800 to 1100 on
        // the canvas, so that a press at (250, 950) meets its middle.
        cell.RectTransform().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 300f));
        _f.Frames();

        // Inside the drag threshold: still a tap.
        _f.Pointer.Press(At(250, 950));
        _f.Pointer.MoveTo(At(254, 955));
        _f.Pointer.Release();
        _f.Frames();
        Assert.Equal(["click cell"], _f.Log);

        _f.Log.Clear();
        Drag(At(250, 950), At(250, 1050), 2);
        Assert.False(cell.IsPressed);
        Assert.True(_scroll.IsDragging);
        _f.Pointer.Release();
        _f.Frames();
        // The drag took the press away from the button, so releasing over it must not log a click.
        Assert.Empty(_f.Log);
        Assert.True(_content.AnchoredPosition.Y > 90f);
    }

    [Fact]
    public void Normalised_positions_run_from_the_bottom_to_the_top_of_the_content()
    {
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 4);

        // Setting the position moves the content at once, with no frame in between.
        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(2000f, _content.AnchoredPosition.Y, 2);
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1000f, _content.AnchoredPosition.Y, 2);

        // A content shorter than the view is at its start.
        _content.SizeDelta = new Vector2(0f, 500f);
        _content.AnchoredPosition = Vector2.Zero;
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void A_horizontal_view_moves_sideways_only()
    {
        ScrollRect row = UIFactory.CreateScrollView(_f.Root, "row", new Vector2(800f, 300f), vertical: false, horizontal: true);
        ((RectTransform)row.Transform).Place(Vector2.Zero, new Vector2(100f, 1500f), new Vector2(800f, 300f));
        row.Content!.SizeDelta = new Vector2(2400f, 0f);
        _f.Frames();

        Drag(At(800, 1600), At(300, 1500), 5);

        Assert.Equal(new Vector2(-500f, 0f), row.Content.AnchoredPosition);
        // The row's range is 2400 - 800 = 1600, and here the value grows from 0 as the content
        // moves left.
        Assert.Equal(500f / 1600f, row.HorizontalNormalizedPosition, 4);
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
    }

    [Fact]
    public void On_a_smaller_screen_a_drag_of_pixels_moves_the_content_by_canvas_units()
    {
        // Scales the canvas to 960 / 2688 of its size, about 0.357 pixels per unit, so a drag of
        // 100 pixels must move the content by 280 units.
        _f.Canvas.SetScreenSize(540, 960);
        float s = 960f / 2688f;
        _f.Input.DragThreshold = 5f;

        _f.Pointer.Press(300 * s, 960 - (500 * s));
        _f.Frames();
        _f.Pointer.MoveTo(300 * s, 960 - (500 * s) - 100f);
        _f.Frames();

        Assert.Equal(100f / s, _content.AnchoredPosition.Y, 1);
    }
}

internal static class RectOf
{
    /// <summary>
    /// The cast throws for a component whose object has a plain transform.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
