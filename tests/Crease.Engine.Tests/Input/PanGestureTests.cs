/*
 * Checks the life of a pan gesture from press to release: movement threshold, cancelling, presses
 * taken by the UI, an owner and failing handlers. The constructor registers one recogniser whose
 * updates are written to _log as state and movement. xUnit creates a new instance for each test,
 * so fixture, recogniser and log start fresh. A test queues pointer reports, steps _f.Frames() to
 * have them handled, then compares the log.
 */
using System.Numerics;
using Crease.Engine.Input;
using Crease.Engine.Tests.UI;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.Input;

public class PanGestureTests
{
    private readonly UIFixture _f = new(540, 960);
    private readonly PanGestureRecognizer _pan = new();
    private readonly List<string> _log = [];

    public PanGestureTests()
    {
        // Movement is rounded to at most one decimal, so whole pixels read as "30,10".
        _pan.StateUpdated += g => _log.Add($"{g.State} {g.DeltaPosition.X:0.#},{g.DeltaPosition.Y:0.#}");
        _f.Input.AddGesture(_pan);
    }

    [Fact]
    public void With_threshold_zero_a_pan_begins_on_the_press_and_reports_each_move_with_y_up()
    {
        _f.Pointer.Press(100, 500);
        _f.Frames();
        Assert.Equal(["Began 0,0"], _log);
        Assert.Equal(GestureState.Began, _pan.State);

        // Screen y runs down but the reported movement runs up: from (100, 500) to (130, 490) is
        // 30,10, and on to (120, 520) is -10,-30.
        _f.Pointer.MoveTo(130, 490);
        _f.Frames();
        // A further frame without a report must add no Changed entry.
        _f.Frames();
        _f.Pointer.MoveTo(120, 520);
        _f.Frames();
        _f.Pointer.Release();
        _f.Frames();

        Assert.Equal(["Began 0,0", "Changed 30,10", "Changed -10,-30", "Ended 0,0"], _log);
        // Positions, unlike movements, stay in screen coordinates with y down, and can still be
        // read after the pan has ended.
        Assert.Equal(new Vector2(100, 500), _pan.StartScreenPosition);
        Assert.Equal(new Vector2(120, 520), _pan.ScreenPosition);
        Assert.False(_pan.IsActive);
    }

    [Fact]
    public void Moves_reported_within_one_frame_arrive_as_one_change()
    {
        _f.Pointer.Press(100, 500);
        _f.Frames();
        _f.Pointer.MoveTo(110, 500);
        _f.Pointer.MoveTo(150, 450);
        // Relative to the last queued position: (150, 450) becomes (150, 440), which is 50,60 from
        // the press.
        _f.Pointer.MoveBy(0, -10);
        _f.Frames();

        Assert.Equal(["Began 0,0", "Changed 50,60"], _log);
    }

    [Fact]
    public void A_threshold_holds_the_pan_back_until_the_pointer_has_moved_that_far_and_loses_no_movement()
    {
        _pan.MovementThreshold = 20f;
        _f.Pointer.Press(100, 500);
        _f.Frames();
        _f.Pointer.MoveTo(110, 500);
        _f.Frames();
        Assert.Empty(_log);
        Assert.Equal(GestureState.Possible, _pan.State);

        // 25 pixels from the press exceeds the threshold of 20. Began comes first with no
        // movement, then Changed carries the full 25, including the 10 held back earlier.
        _f.Pointer.MoveTo(125, 500);
        _f.Frames();
        _f.Pointer.Release();
        _f.Frames();
        Assert.Equal(["Began 0,0", "Changed 25,0", "Ended 0,0"], _log);

        // A press released before the threshold never begins.
        _log.Clear();
        // A tap has no movement at all, so it cannot reach the threshold.
        _f.Pointer.Tap(300, 300);
        _f.Frames();
        Assert.Empty(_log);
    }

    [Fact]
    public void A_cancelled_press_ends_the_pan_as_a_release_would()
    {
        _f.Pointer.Press(100, 500);
        _f.Pointer.MoveTo(100, 400);
        _f.Frames();
        _f.Pointer.Cancel();
        _f.Frames();
        // The cancel has already ended the press, so this late release must neither log a second
        // Ended nor count as a release this frame.
        _f.Pointer.Release();
        _f.Frames();

        Assert.Equal(["Began 0,0", "Changed 0,100", "Ended 0,0"], _log);
        Assert.False(_f.Pointer.WasReleasedThisFrame);
    }

    [Fact]
    public void A_press_on_a_button_or_scroll_view_starts_no_pan_but_one_on_a_plain_label_does()
    {
        // Screen pixels per canvas unit, about 0.357. Canvas height 50 lies 17.9 pixels above the
        // bottom edge, so at screen y 942.1.
        float s = 960f / 2688f;
        Button button = UIFactory.CreateButton(_f.Root, "b", new Vector2(280f, 280f));
        button.RectTransform().Place(Vector2.Zero, Vector2.Zero, new Vector2(280f, 280f));
        ScrollRect scroll = UIFactory.CreateScrollView(_f.Root, "list", new Vector2(280f, 280f));
        scroll.RectTransform().Place(Vector2.Zero, new Vector2(560f, 0f), new Vector2(280f, 280f));
        Text label = UIFactory.CreateText(_f.Root, "label", "Level 3");
        // Makes the label a hit for the pointer, so the test shows that being hit is not enough to
        // keep a press from the pan.
        label.RaycastTarget = true;
        label.RectTransform.Place(Vector2.Zero, new Vector2(0f, 1400f), new Vector2(1000f, 200f));

        _f.Pointer.Tap(50, 960 - (50 * s));
        // Canvas x 700 falls in the scroll view, which spans 560 to 840.
        _f.Pointer.Tap(700 * s, 960 - (50 * s));
        _f.Frames();
        Assert.Empty(_log);

        _f.Pointer.Tap(100, 960 - (1500 * s));
        _f.Frames();
        Assert.Equal(["Began 0,0", "Ended 0,0"], _log);
    }

    [Fact]
    public void Reports_take_effect_only_at_the_next_input_stage()
    {
        _f.Pointer.Press(10, 10);
        _f.Pointer.MoveTo(20, 10);
        Assert.Empty(_log);
        Assert.False(_f.Pointer.IsPressed);
        Assert.Equal(2, _f.Pointer.QueuedCount);

        _f.Frames();

        Assert.Equal(["Began 0,0", "Changed 10,0"], _log);
        Assert.True(_f.Pointer.IsPressed);
        Assert.True(_f.Pointer.WasPressedThisFrame);
        Assert.Equal(new Vector2(20, 10), _f.Pointer.Position);
        // The flag lasts for a single frame, although the pointer is still down.
        _f.Frames();
        Assert.False(_f.Pointer.WasPressedThisFrame);
    }

    [Fact]
    public void Feeding_the_mouse_state_each_frame_turns_changes_into_presses_moves_and_releases()
    {
        _f.Pointer.Feed(10, 10, isDown: false);
        _f.Frames();
        _f.Pointer.Feed(10, 10, isDown: true);
        _f.Frames();
        // Same position and button state as the frame before, so nothing is reported.
        _f.Pointer.Feed(10, 10, isDown: true);
        _f.Frames();
        _f.Pointer.Feed(40, 0, isDown: true);
        _f.Frames();
        // The position and the button change in one call: the move is handled before the release,
        // giving Changed 10,0 and then Ended.
        _f.Pointer.Feed(50, 0, isDown: false, wheel: 2f);
        _f.Frames();

        Assert.Equal(["Began 0,0", "Changed 30,10", "Changed 10,0", "Ended 0,0"], _log);
        Assert.Equal(2f, _f.Pointer.WheelDelta);
    }

    [Fact]
    public void An_owner_gates_the_recogniser_and_takes_it_away_when_destroyed()
    {
        SceneObject owner = _f.Scene.CreateObject("iron");
        var owned = new PanGestureRecognizer(owner);
        owned.StateUpdated += g => _log.Add($"owned {g.State}");
        _f.Input.AddGesture(owned);
        // Leaves the owned recogniser alone, so _log holds nothing from the shared pan.
        _f.Input.RemoveGesture(_pan);

        owner.SetActive(false);
        _f.Pointer.Tap(10, 10);
        _f.Frames();
        Assert.Empty(_log);

        owner.SetActive(true);
        _f.Pointer.Press(10, 10);
        _f.Frames();
        // Switching the owner off during a pan resets it to Possible without an Ended. A listener
        // that starts something on Began cannot rely on Ended to stop it in this case.
        owner.SetActive(false);
        _f.Pointer.Release();
        _f.Frames();
        Assert.Equal(["owned Began"], _log);
        Assert.Equal(GestureState.Possible, owned.State);

        // The recogniser leaves the input's list in the next frame without a call to
        // RemoveGesture.
        owner.Destroy();
        _f.Frames();
        Assert.Empty(_f.Input.Gestures);
    }

    [Fact]
    public void A_failing_pan_handler_goes_to_the_scene_handler_and_the_gesture_goes_on()
    {
        var errors = new List<Exception>();
        _f.Scene.ExceptionHandler = errors.Add;
        // Runs after the constructor's listener, so Began is logged before the throw. It fails on
        // Began alone, hence the single error, and the later states must still arrive.
        _pan.StateUpdated += g =>
        {
            if (g.State == GestureState.Began)
            {
                throw new InvalidOperationException("boom");
            }
        };

        _f.Pointer.Press(10, 10);
        _f.Pointer.MoveTo(20, 10);
        _f.Pointer.Release();
        _f.Frames();

        Assert.Single(errors);
        Assert.Equal(["Began 0,0", "Changed 10,0", "Ended 0,0"], _log);
    }
}

internal static class ComponentRect
{
    /// <summary>
    /// The cast fails with an InvalidCastException if the component's object has a transform of
    /// another type.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
