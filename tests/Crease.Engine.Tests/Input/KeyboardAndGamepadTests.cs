/*
 * Checks that held keys and the gamepad's stick, trigger and A button act as a finger on the pan
 * gesture, and that keys and pad also move a focus, press buttons and close screens. Input is
 * handed to Keys, Pad or _f.Pointer and takes effect when _f.Frames() runs. Pan events are
 * collected in _pans and button clicks in _f.Log, so a test can show that an input reached one and
 * not the other. Arrows and Space change meaning with the scene: over a blocking popup or with a
 * focus shown they work the focus, otherwise they steer.
 */
using System.Numerics;
using Crease.Engine.Input;
using Crease.Engine.Tests.UI;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.Input;

public class KeyboardAndGamepadTests
{
    /// <summary>
    /// Must equal the height given to the fixture below, as the expected distance per frame is
    /// worked out from it.
    /// </summary>
    private const float Height = 960f;

    private readonly UIFixture _f = new(540, 960);
    private readonly PanGestureRecognizer _pan = new();
    private readonly List<string> _pans = [];

    /// <summary>
    /// Each entry holds the state and the movement of that one event, rounded to two decimals.
    /// xUnit builds a new instance for each test case, so the list starts empty.
    /// </summary>
    public KeyboardAndGamepadTests()
    {
        _pan.StateUpdated += g => _pans.Add($"{g.State} {g.DeltaPosition.X:0.##},{g.DeltaPosition.Y:0.##}");
        _f.Input.AddGesture(_pan);
    }

    private KeyboardInput Keys => _f.Input.Keyboard;

    private GamepadInput Pad => _f.Input.Gamepad;

    // Pixels one frame of full steering moves.
    private float Step => _f.Input.SteeringSpeed * Height * UIFixture.Step;

    /// <summary>
    /// Each direction has an arrow key and a letter key. Positive y is up, as in the screen
    /// coordinates of the pan.
    /// </summary>
    public static TheoryData<Key, float, float> SteeringKeys => new()
    {
        { Key.Up, 0f, 1f },
        { Key.W, 0f, 1f },
        { Key.Down, 0f, -1f },
        { Key.S, 0f, -1f },
        { Key.Left, -1f, 0f },
        { Key.A, -1f, 0f },
        { Key.Right, 1f, 0f },
        { Key.D, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(SteeringKeys))]
    public void A_held_steering_key_is_a_drag_from_the_middle_at_a_steady_speed(Key key, float x, float y)
    {
        Keys.Press(key);
        _f.Frames(3);
        // The key was held for three frames, which gives Began and two Changed; the frame after
        // the release gives Ended.
        Keys.Release(key);
        _f.Frames();

        // Half of the 540 x 960 screen.
        Assert.Equal(new Vector2(270f, 480f), _pan.StartScreenPosition);
        string change = $"Changed {x * Step:0.##},{y * Step:0.##}";
        // The first frame puts the finger down, the next ones move it.
        Assert.Equal(["Began 0,0", change, change, "Ended 0,0"], _pans);
    }

    [Fact]
    public void Space_holds_the_pan_without_moving_and_two_keys_steer_diagonally_at_the_same_speed()
    {
        Keys.Press(Key.Space);
        // The first of these frames gives Began; the second has no movement and so logs nothing.
        _f.Frames(2);
        Keys.Press(Key.Up);
        Keys.Press(Key.Right);
        _f.Frames();
        Keys.Release(Key.Up);
        Keys.Release(Key.Right);
        _f.Frames();
        // Each axis gets the square root of 0.5, about 0.71 of a step, so the diagonal is one full
        // step long and not 1.41. The frame after the arrows are released adds nothing, because
        // Space still holds the finger down.
        Assert.Equal(["Began 0,0", $"Changed {Step * MathF.Sqrt(0.5f):0.##},{Step * MathF.Sqrt(0.5f):0.##}"], _pans);
        Assert.True(_f.Input.IsSteering);

        Keys.Release(Key.Space);
        _f.Frames();
        Assert.Equal("Ended 0,0", _pans[^1]);
        Assert.False(_f.Input.IsSteering);
    }

    [Fact]
    public void A_pointer_press_takes_over_from_the_keys()
    {
        Keys.Press(Key.Left);
        _f.Frames();
        // Left is still held, but the press ends the steering pan and begins a new one at the
        // pointer. The second frame adds no entry, so the held key doesn't move the pointer's pan.
        _f.Pointer.Press(100, 100);
        _f.Frames(2);

        Assert.Equal(["Began 0,0", "Ended 0,0", "Began 0,0"], _pans);
        Assert.Equal(new Vector2(100, 100), _pan.StartScreenPosition);
        Assert.False(_f.Input.IsSteering);
    }

    [Fact]
    public void Tab_moves_the_focus_in_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        // Placed out of reading order on purpose; canvas y grows upwards.
        _f.ButtonAt(_f.Root, "bottom", 100, 200, 300, 200);
        _f.ButtonAt(_f.Root, "topRight", 700, 2200, 300, 200);
        _f.ButtonAt(_f.Root, "topLeft", 100, 2220, 300, 200);
        List<string?> seen = [];
        // Three buttons and four Tabs: the last one wraps round to "topLeft".
        for (int i = 0; i < 4; i++)
        {
            Keys.Tap(Key.Tab);
            _f.Frames();
            seen.Add(_f.Input.Focus.Focused?.SceneObject.Name);
        }

        // Shift stays down while Tab is handled. Going back from "topLeft", the first button,
        // wraps to "bottom", the last.
        Keys.Press(Key.Shift);
        Keys.Tap(Key.Tab);
        _f.Frames();
        seen.Add(_f.Input.Focus.Focused?.SceneObject.Name);

        Assert.Equal(["topLeft", "topRight", "bottom", "topLeft", "bottom"], seen);
        Assert.Empty(_pans);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_a_button_under_a_popup_is_never_focused()
    {
        _f.ButtonAt(_f.Root, "hidden", 100, 100, 300, 200);
        Image cover = _f.Box(_f.Root, "popup", 0, 0, 1242, 2688);
        // Blocking the pointer over the whole canvas also takes "hidden" out of the focus order,
        // so the first Tab lands on "ok", a child of the cover.
        cover.BlocksPointer = true;
        _f.ButtonAt(cover.Transform, "ok", 400, 1200, 400, 200);

        Keys.Tap(Key.Tab);
        _f.Frames();
        Assert.Equal("ok", _f.Input.Focus.Focused?.SceneObject.Name);
        Keys.Tap(Key.Enter);
        _f.Frames();

        Assert.Equal(["click ok"], _f.Log);
    }

    [Fact]
    public void Over_a_popup_the_arrows_move_the_focus_and_space_presses_without_starting_a_pan_when_the_popup_goes()
    {
        Image cover = _f.Box(_f.Root, "popup", 0, 0, 1242, 2688);
        cover.BlocksPointer = true;
        _f.ButtonAt(cover.Transform, "left", 100, 1200, 300, 200);
        Button right = _f.ButtonAt(cover.Transform, "right", 800, 1200, 300, 200);
        right.OnClick.AddListener(() => cover.SceneObject.SetActive(false));

        // With nothing focused yet, the first arrow only puts the focus on the first button; the
        // next arrow moves it.
        Keys.Tap(Key.Down);
        _f.Frames();
        Assert.Equal("left", _f.Input.Focus.Focused?.SceneObject.Name);
        Keys.Tap(Key.Right);
        _f.Frames();
        Assert.Equal("right", _f.Input.Focus.Focused?.SceneObject.Name);

        // The press clicks "right", whose listener hides the popup. Space is still held for the
        // frames that follow, but that press has been used, so it must not begin a pan on the game
        // now uncovered.
        Keys.Press(Key.Space);
        _f.Frames(3);
        Assert.Equal(["click right"], _f.Log);
        // The focused button went inactive together with its popup, so nothing is focused any
        // more.
        Assert.Null(_f.Input.Focus.Focused);
        Assert.Empty(_pans);

        // Released and pressed again, it holds the iron.
        Keys.Release(Key.Space);
        _f.Frames();
        Keys.Press(Key.Space);
        _f.Frames();
        Assert.Equal(["Began 0,0"], _pans);
    }

    // The settings popup's volume: Enter on it used to set the volume where the mouse pointer lay (0 with the
    // pointer left of the bar), and left and right moved the focus away, so the keys could not set it.
    [Fact]
    public void A_focused_slider_steps_with_left_and_right_and_enter_leaves_it_where_the_pointer_is_not()
    {
        Image cover = _f.Box(_f.Root, "popup", 0, 0, 1242, 2688);
        cover.BlocksPointer = true;
        _f.ButtonAt(cover.Transform, "above", 100, 1600, 1000, 200);
        Button hit = _f.ButtonAt(cover.Transform, "volume", 300, 1200, 800, 200);
        Slider slider = hit.SceneObject.AddComponent<Slider>();
        _f.ButtonAt(cover.Transform, "below", 100, 800, 1000, 200);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(() => changes.Add(slider.Value));
        // The listener is already attached, yet 0.17 is missing from the expected changes: setting
        // the value in code raises no OnValueChanged, only the key steps do.
        slider.Value = 0.17f;
        _f.Pointer.MoveTo(10, 10);
        _f.Frames();

        List<string?> focused = [];
        // Runs a frame after each tap, so repeated taps count as separate presses, and notes the
        // focus once per call. The nine calls below give the nine names compared at the end.
        void Tap(Key key, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                Keys.Tap(key);
                _f.Frames();
            }

            focused.Add(_f.Input.Focus.Focused?.SceneObject.Name);
        }

        Tap(Key.Tab, 2);
        Tap(Key.Enter);
        Tap(Key.Space);
        Assert.Equal(0.17f, slider.Value);
        Tap(Key.Right);
        Tap(Key.D);
        Tap(Key.Left, 3);
        // From 0, ten of these twelve presses climb to 1. The last two change nothing and raise no
        // event, so the list of changes ends at a single 1.
        Tap(Key.Right, 12);
        Tap(Key.Up);
        Tap(Key.Down, 2);

        Assert.Equal(["volume", "volume", "volume", "volume", "volume", "volume", "volume", "above", "below"], focused);
        // From between two steps the first goes to the next whole step.
        Assert.Equal([0.2f, 0.3f, 0.2f, 0.1f, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f], changes, new Near());
        Assert.Equal(1f, slider.Value);
        // Neither Enter nor Space on the focused slider counts as a click of the button on the
        // same object.
        Assert.Empty(_f.Log);
        Assert.Empty(_pans);
    }

    /// <summary>
    /// Steps of a tenth aren't exact in floating point, so values within 0.0001 count as equal. The
    /// hash is constant because values that compare equal must share one, which a hash of the exact
    /// float can't promise.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        public int GetHashCode(float value) => 0;
    }

    [Fact]
    public void Escape_closes_the_front_most_screen_and_otherwise_only_hides_the_focus()
    {
        Button behind = _f.ButtonAt(_f.Root, "menuBack", 100, 2300, 200, 200);
        _f.Root.SceneObject.AddComponent<CloseAction>().Button = behind;
        // The popup is 2000 high, so the menu's back button at 2300 stays uncovered.
        Image cover = _f.Box(_f.Root, "popup", 0, 0, 1242, 2000);
        cover.BlocksPointer = true;
        Button close = _f.ButtonAt(cover.Transform, "popupClose", 900, 1600, 200, 200);
        cover.SceneObject.AddComponent<CloseAction>().Button = close;
        // Hides the popup and its CloseAction, which lets the second Escape reach the one on the
        // root.
        close.OnClick.AddListener(() => cover.SceneObject.SetActive(false));

        Keys.Tap(Key.Escape);
        _f.Frames();
        Keys.Tap(Key.Escape);
        _f.Frames();
        Assert.Equal(["click popupClose", "click menuBack"], _f.Log);

        // With its button inactive the root's CloseAction can't answer, so the Escape below adds
        // no click and the count stays at 2.
        behind.SceneObject.SetActive(false);
        Keys.Tap(Key.Tab);
        _f.Frames();
        Keys.Tap(Key.Escape);
        _f.Frames();
        Assert.Equal(2, _f.Log.Count);
        Assert.False(_f.Input.Focus.IsVisible);
    }

    [Fact]
    public void The_stick_steers_past_its_dead_zone_and_the_trigger_or_a_hold_the_iron()
    {
        // A deflection of 0.2 lies within the dead zone, so no finger goes down.
        Feed(stick: new Vector2(0.2f, 0f));
        _f.Frames(2);
        Assert.Empty(_pans);

        Feed(stick: new Vector2(0f, 1f));
        _f.Frames(3);
        // Each Feed replaces the whole state: the stick is back at the centre and the trigger
        // alone keeps the pan held, then A alone does. Neither moves it, so one pan runs from the
        // first push of the stick to the empty Feed.
        Feed(trigger: 0.9f);
        _f.Frames(2);
        Feed(buttons: GamepadButtons.A);
        _f.Frames();
        Feed();
        _f.Frames();

        string up = $"Changed 0,{Step:0.##}";
        Assert.Equal(["Began 0,0", up, up, "Ended 0,0"], _pans);
    }

    [Fact]
    public void The_dpad_moves_the_focus_a_presses_it_and_b_closes_and_a_pad_unplugged_lets_go()
    {
        Image cover = _f.Box(_f.Root, "popup", 0, 0, 1242, 2688);
        cover.BlocksPointer = true;
        _f.ButtonAt(cover.Transform, "first", 100, 1200, 300, 200);
        _f.ButtonAt(cover.Transform, "second", 100, 800, 300, 200);
        Button close = _f.ButtonAt(cover.Transform, "close", 900, 100, 200, 200);
        cover.SceneObject.AddComponent<CloseAction>().Button = close;

        // Down puts the focus on "first", Down again moves it to "second", A clicks that, and B
        // clicks "close" through the CloseAction. The neutral state fed in between makes the
        // second Down a new press rather than one held.
        foreach (GamepadButtons b in new[] { GamepadButtons.DPadDown, GamepadButtons.DPadDown, GamepadButtons.A, GamepadButtons.B })
        {
            Feed(buttons: b);
            _f.Frames();
            Feed();
            _f.Frames();
        }

        Assert.Equal(["click second", "click close"], _f.Log);

        // The popup has to go first, so that the trigger reaches the pan.
        cover.SceneObject.SetActive(false);
        Feed(trigger: 1f);
        _f.Frames();
        // The trigger still reads 1, but the pad is no longer connected, and that alone ends the
        // pan.
        Pad.Feed(new GamepadState(false, GamepadButtons.None, Vector2.Zero, 1f));
        _f.Frames();
        Assert.Equal(["Began 0,0", "Ended 0,0"], _pans);
    }

    [Fact]
    public void Over_the_game_a_shown_focus_keeps_the_arrows_and_the_stick_takes_the_iron_back()
    {
        _f.ButtonAt(_f.Root, "corner", 50, 2400, 200, 200);
        _f.ButtonAt(_f.Root, "other", 900, 2400, 200, 200);
        Keys.Tap(Key.Tab);
        _f.Frames();
        // No popup is open, but the Tab has made the focus visible, so Right moves it from
        // "corner" to "other" instead of steering.
        Keys.Tap(Key.Right);
        _f.Frames(2);
        Assert.Equal("other", _f.Input.Focus.Focused?.SceneObject.Name);
        Assert.Empty(_pans);

        // Unlike the arrows, the stick isn't kept by a shown focus: it hides the focus and begins
        // the pan in one frame and moves it in the next.
        Feed(stick: new Vector2(0f, 1f));
        _f.Frames(2);
        Assert.False(_f.Input.Focus.IsVisible);
        Assert.Equal(["Began 0,0", $"Changed 0,{Step:0.##}"], _pans);
    }

    [Fact]
    public void The_journal_hears_every_input_in_the_order_the_stage_takes_it()
    {
        var journal = new Journal();
        _f.Input.Journal = journal;
        _f.Pointer.Press(10, 20);
        Keys.Tap(Key.Tab);
        Feed(trigger: 1f);
        _f.Frames();
        _f.Frames();
        // This state equals the one already fed, so it isn't reported again and "pad 1" appears
        // once. The tap on Tab counts as two entries, down and up.
        Feed(trigger: 1f);
        _f.Frames();

        Assert.Equal(["pointer Press <10, 20>", "key Tab True", "key Tab False", "pad 1"], journal.Seen);
    }

    [Fact]
    public void Steady_frames_of_steering_and_of_a_focus_allocate_nothing()
    {
        // The handler of _pan builds a string for each event, which would spoil the measurement;
        // the one that replaces it only counts.
        _f.Input.RemoveGesture(_pan);
        int updates = 0;
        var counting = new PanGestureRecognizer();
        counting.StateUpdated += _ => updates++;
        _f.Input.AddGesture(counting);
        _f.ButtonAt(_f.Root, "b", 100, 100, 300, 200);
        Keys.Press(Key.Up);
        Feed(stick: new Vector2(0.5f, 0.5f));
        // Warm-up frames, so that what is allocated once at the start isn't counted.
        _f.Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 30 + 100 frames with one update each, Began included, although a key and the stick are
        // both steering.
        Assert.Equal(130, updates);

        // The steering has to end before the focus is measured in the same way.
        Keys.Release(Key.Up);
        Feed();
        _f.Frames();
        Keys.Tap(Key.Tab);
        _f.Frames(30);
        Assert.True(_f.Input.Focus.IsVisible);
        before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Arguments left out are neutral, so Feed() with none lets go of everything while the pad
    /// stays connected.
    /// </summary>
    private void Feed(GamepadButtons buttons = GamepadButtons.None, Vector2 stick = default, float trigger = 0f) =>
        Pad.Feed(new GamepadState(true, buttons, stick, trigger));

    /// <summary>
    /// Writes each event down as text when it arrives, with all three kinds in one list, so their
    /// order relative to each other can be compared.
    /// </summary>
    private sealed class Journal : IInputJournal
    {
        public List<string> Seen { get; } = [];

        public void OnPointer(in PointerEvent e) => Seen.Add($"pointer {e.Kind} {e.Position}");

        public void OnKey(in KeyEvent e) => Seen.Add($"key {e.Key} {e.Down}");

        public void OnGamepad(in GamepadState state) => Seen.Add($"pad {state.RightTrigger}");
    }
}
