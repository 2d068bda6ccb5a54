/*
 * Drives UI buttons with simulated pointer events and checks where each press ends up: with a
 * button, with a blocking graphic or with a pan gesture. Events given to f.Pointer wait until
 * f.Frames() runs a frame, so several can be handled in one input stage. Button clicks, pan states
 * and extra listeners all write to f.Log, and the tests compare its entries and their order. The
 * last test exercises UIEvent on its own, without a scene.
 */
using System.Numerics;
using Crease.Engine.Input;
using Crease.Engine.Mathematics;
using Crease.Engine.Tests.UI;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.Input;

public class ButtonInputTests
{
    // Screen points of the default 1242 x 2688 screen: canvas y flipped.
    private static Vector2 At(float x, float y) => new(x, 2688f - y);

    /// <summary>
    /// With the pan registered, a press that reaches it shows up in the log as "pan Began" and so
    /// on. An empty log then proves that neither a button nor the pan acted on the press.
    /// </summary>
    private static UIFixture WithPan(out PanGestureRecognizer pan)
    {
        var f = new UIFixture();
        pan = new PanGestureRecognizer();
        pan.StateUpdated += g => f.Log.Add($"pan {g.State}");
        f.Input.AddGesture(pan);
        return f;
    }

    [Fact]
    public void A_tap_clicks_once_inside_the_input_stage_before_updates_and_never_reaches_the_pan()
    {
        UIFixture f = WithPan(out _);
        Button button = f.ButtonAt(f.Root, "play", 100, 100, 300, 120);
        f.Scene.CreateObject("probe").AddComponent(new Probe(f.Log));
        f.Frames();
        // Drops the "update" that the probe logged in the first frame, so the log covers the
        // tapped frame only.
        f.Log.Clear();

        f.Pointer.Tap(At(200, 150));
        Assert.Empty(f.Log);
        f.Frames();

        Assert.Equal(["click play", "update"], f.Log);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Every_click_tapped_or_made_in_code_is_announced_once_after_the_buttons_own_listeners()
    {
        UIFixture f = WithPan(out _);
        Button button = f.ButtonAt(f.Root, "play", 100, 100, 300, 120);
        f.Input.ButtonClicked += b => f.Log.Add("announced " + b.SceneObject.Name);
        f.Frames();
        f.Log.Clear();

        f.Pointer.Tap(At(200, 150));
        f.Frames();
        // The tap and this call each give a click followed by its announcement. Once Interactable
        // is false, neither Click() nor a tap adds anything, so the log stops at four entries.
        button.Click();
        button.Interactable = false;
        button.Click();
        f.Pointer.Tap(At(200, 150));
        f.Frames();

        Assert.Equal(["click play", "announced play", "click play", "announced play"], f.Log);
    }

    [Fact]
    public void A_tap_on_a_button_that_cannot_click_runs_its_refusal_only_and_never_reaches_the_pan()
    {
        UIFixture f = WithPan(out _);
        Button button = f.ButtonAt(f.Root, "locked", 100, 100, 300, 120);
        button.OnRefusedClick.AddListener(() => f.Log.Add("refused locked"));
        button.Interactable = false;
        f.Frames();

        f.Pointer.Tap(At(200, 150));
        f.Frames();
        Assert.Equal(["refused locked"], f.Log);

        // Released elsewhere, or clickable again: no refusal.
        f.Log.Clear();
        f.Pointer.Press(At(200, 150));
        // The button spans x 100 to 400, so this release at 600 is off it.
        f.Pointer.Release(At(600, 150));
        button.Interactable = true;
        f.Pointer.Tap(At(200, 150));
        f.Frames();
        Assert.Equal(["click locked"], f.Log);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_that_was_pressed()
    {
        UIFixture f = WithPan(out _);
        Button button = f.ButtonAt(f.Root, "b", 100, 100, 300, 120);

        f.Pointer.Press(At(200, 150));
        f.Frames();
        Assert.True(button.IsPressed);
        // The pressed look is a tint on the target graphic; it goes back to white as soon as the
        // held pointer leaves the button.
        Assert.Equal(new Color(0.78f, 0.78f, 0.78f, 1f), button.TargetGraphic!.Tint);

        f.Pointer.MoveTo(At(600, 150));
        f.Frames();
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, button.TargetGraphic.Tint);

        // The press still belongs to the button after the pointer has left it, so coming back
        // shows it as pressed again without a new press.
        f.Pointer.MoveTo(At(210, 160));
        f.Frames();
        Assert.True(button.IsPressed);

        f.Pointer.Release(At(600, 150));
        f.Frames();
        // The log is empty although the pointer was released over open space: no click, and no pan
        // either, because the button kept the press to its end.
        Assert.Empty(f.Log);

        // Pressed outside, released inside: the press was the pan's.
        f.Pointer.Press(At(600, 150));
        f.Pointer.MoveTo(At(200, 150));
        f.Pointer.Release();
        f.Frames();
        Assert.Equal(["pan Began", "pan Changed", "pan Ended"], f.Log);
    }

    [Fact]
    public void A_disabled_button_shows_its_colour_and_does_not_click_but_still_keeps_the_press_from_the_pan()
    {
        UIFixture f = WithPan(out _);
        Button button = f.ButtonAt(f.Root, "b", 100, 100, 300, 120);
        button.Interactable = false;
        // The disabled colour is applied when the property is set; no frame has to run first.
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);

        f.Pointer.Tap(At(200, 150));
        f.Frames();
        Assert.Empty(f.Log);

        Button other = f.ButtonAt(f.Root, "grouped", 500, 100, 300, 120);
        // A CanvasGroup on the same object blocks the click too, although the button's own
        // Interactable is left untouched.
        other.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Pointer.Tap(At(600, 150));
        f.Frames();
        Assert.Empty(f.Log);

        button.Interactable = true;
        f.Pointer.Tap(At(200, 150));
        f.Frames();
        Assert.Equal(["click b"], f.Log);
    }

    [Fact]
    public void Cancelling_a_press_on_a_button_never_clicks()
    {
        UIFixture f = WithPan(out _);
        Button button = f.ButtonAt(f.Root, "b", 100, 100, 300, 120);

        // Press and cancel are handled in the same frame. A cancel ends the press without a
        // release, so it must clear both the pressed state and the UI's hold on the pointer.
        f.Pointer.Press(At(200, 150));
        f.Pointer.Cancel();
        f.Frames();

        Assert.Empty(f.Log);
        Assert.False(button.IsPressed);
        Assert.False(f.Input.IsPressOnUI);
    }

    [Fact]
    public void The_front_most_graphic_decides_where_a_press_goes()
    {
        UIFixture f = WithPan(out _);
        f.ButtonAt(f.Root, "under", 100, 100, 300, 300);
        Button over = f.ButtonAt(f.Root, "over", 150, 150, 100, 100);
        Text label = UIFactory.CreateText(over.Transform, "label", "Go");
        // The label now covers its button and is the front-most graphic hit, yet "over" is
        // clicked: a press on a child graphic goes to the button it belongs to.
        label.RaycastTarget = true;
        label.RectTransform.Stretch();

        f.Pointer.Tap(At(200, 200));
        f.Frames();
        Assert.Equal(["click over"], f.Log);

        // A decoration above the button hides it, and as it takes no press the press goes to the pan.
        f.Log.Clear();
        // The box spans 90 to 140 on both axes, so the point (110, 110) lies inside it and inside
        // the button "under".
        f.Box(f.Root, "decoration", 90, 90, 50, 50);
        f.Pointer.Tap(At(110, 110));
        f.Frames();
        Assert.Equal(["pan Began", "pan Ended"], f.Log);

        // A modal backdrop takes the press itself: neither the button under it nor the pan gets it.
        f.Log.Clear();
        // Added last and as large as the canvas, it lies in front of everything made before it.
        Image backdrop = f.Box(f.Root, "backdrop", 0, 0, 1242, 2688);
        backdrop.BlocksPointer = true;
        f.Pointer.Tap(At(300, 300));
        f.Frames();
        Assert.Empty(f.Log);
        Assert.Same(backdrop, f.Input.HitTest(At(300, 300)));
    }

    [Fact]
    public void A_failing_click_goes_to_the_scene_handler_and_input_carries_on()
    {
        var f = new UIFixture();
        var errors = new List<Exception>();
        f.Scene.ExceptionHandler = errors.Add;
        Button bad = f.ButtonAt(f.Root, "bad", 100, 100, 100, 100);
        // The fixture's own listener runs before this one, which is why "click bad" is still
        // logged. Both taps are handled in the same frame, so "click good" shows that the
        // exception didn't stop the input stage.
        bad.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        f.ButtonAt(f.Root, "good", 400, 100, 100, 100);

        f.Pointer.Tap(At(150, 150));
        f.Pointer.Tap(At(450, 150));
        f.Frames();

        Assert.Single(errors);
        Assert.Equal(["click bad", "click good"], f.Log);
    }

    [Fact]
    public void A_button_destroyed_while_held_lets_the_release_pass_quietly()
    {
        var f = new UIFixture();
        Button button = f.ButtonAt(f.Root, "b", 100, 100, 100, 100);
        f.Pointer.Press(At(150, 150));
        f.Frames();

        button.SceneObject.Destroy();
        // One frame runs with the press still held and its button gone. The later release then has
        // no target: it must not throw or click, and IsPressOnUI must go back to false.
        f.Frames();
        f.Pointer.Release();
        f.Frames();

        Assert.Empty(f.Log);
        Assert.False(f.Input.IsPressOnUI);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_click_count_from_the_next_one()
    {
        var e = new UIEvent();
        var log = new List<string>();
        // Starts as null because First refers to it before the lambda exists. It is assigned
        // before the first Invoke, so the null-forgiving use inside First holds.
        Action? second = null;
        void First()
        {
            log.Add("first");
            e.RemoveListener(First);
            e.AddListener(second!);
        }

        second = () => log.Add("second");
        e.AddListener(First);

        // The first Invoke runs First alone, although First adds the second listener while it
        // runs. The second Invoke runs only that one, as First has removed itself. Running the
        // list live would give "second" a call too early.
        e.Invoke();
        e.Invoke();

        Assert.Equal(["first", "second"], log);
        // Removing a listener that is no longer registered returns false instead of throwing.
        Assert.False(e.RemoveListener(First));
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
    }

    /// <summary>
    /// Marks in the log when component updates run, so a test can see that clicks come before them.
    /// </summary>
    private sealed class Probe(List<string> log) : Component
    {
        protected internal override void Update() => log.Add("update");
    }
}
