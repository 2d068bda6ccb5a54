/*
 * Checks GamepadReader against FakePads, a set of gamepads held in memory, so no hardware or
 * window is needed. One test drives the whole path: Feed hands the pad's state to the input
 * system, and the scene's step then turns it into pan gestures. The other calls Read directly and
 * compares the GamepadState it returns. A test changes the fake's properties between calls to plug
 * a pad in, push a stick or pull the pad out.
 */
using System.Numerics;
using Crease.Desktop.Input;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Input;
using Raylib_cs;

namespace Crease.Desktop.Tests.Input;

public class GamepadReaderTests
{
    [Fact]
    public void A_pad_plugged_in_mid_run_is_taken_up_steers_the_pan_and_lets_go_when_pulled_out()
    {
        var log = new CaptureSink();
        using IDisposable scope = Log.AddScopedSink(log);
        var pads = new FakePads();
        var reader = new GamepadReader(pads);
        var scene = new Scene();
        InputSystem input = InputSystem.Install(scene);
        var pan = new PanGestureRecognizer();
        var states = new List<GestureState>();
        pan.StateUpdated += g => states.Add(g.State);
        input.AddGesture(pan);

        // Feed comes before Step, so the step works with the state read in the same frame.
        void Frame()
        {
            reader.Feed(input.Gamepad, focused: true);
            scene.Step(1f / 60f);
        }

        Frame();
        Assert.Equal(-1, reader.Index);

        // Plugged in at index 2, stick pushed right and down (raylib's y grows downwards).
        pads.Available = 2;
        // The stick is fully right with its vertical axis at 0, so the pan below must move in x
        // alone.
        pads.Axes[GamepadAxis.LeftX] = 1f;
        pads.Axes[GamepadAxis.LeftY] = 0f;
        Frame();
        Frame();
        Assert.Equal(2, reader.Index);
        // Two frames give exactly two states: the first frame with the pad begins the pan and the
        // second continues it.
        Assert.Equal([GestureState.Began, GestureState.Changed], states);
        Assert.True(pan.DeltaPosition.X > 0f && pan.DeltaPosition.Y == 0f);

        // No index equals -1, so no pad is available any more; a single frame must then end the
        // pan.
        pads.Available = -1;
        Frame();
        Assert.Equal(GestureState.Ended, states[^1]);
        // Connecting and disconnecting are logged once each, and the frames in between add no
        // line.
        Assert.Equal(["Gamepad 2 connected: Fake pad 2", "Gamepad 2 disconnected"], log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Buttons_triggers_and_sticks_read_as_the_engine_names_them_and_nothing_without_the_focus()
    {
        var pads = new FakePads { Available = 0 };
        pads.Down.Add(GamepadButton.RightFaceDown);
        pads.Down.Add(GamepadButton.LeftFaceLeft);
        pads.Axes[GamepadAxis.LeftY] = -0.5f;
        pads.Axes[GamepadAxis.RightTrigger] = 1f;
        var reader = new GamepadReader(pads);

        GamepadState state = reader.Read(focused: true);
        // The face and direction buttons are mapped to A and DPadLeft, and the vertical axis
        // changes sign: raylib's -0.5 becomes 0.5, because up is positive in the engine.
        Assert.Equal(new GamepadState(true, GamepadButtons.A | GamepadButtons.DPadLeft, new Vector2(0f, 0.5f), 1f), state);
        Assert.Equal(default, reader.Read(focused: false));

        // A trigger at rest reads -1, and a pad without one reads 0: neither holds the iron.
        pads.Axes[GamepadAxis.RightTrigger] = -1f;
        Assert.Equal(0f, reader.Read(true).RightTrigger);
        pads.Axes[GamepadAxis.RightTrigger] = 0f;
        // A raw 0 need not read as zero; it only has to stay below the threshold at which the
        // trigger counts as held.
        Assert.True(reader.Read(true).RightTrigger < InputSystem.Install(new Scene()).TriggerThreshold);
    }

    private sealed class FakePads : IGamepadDevices
    {
        public int Available { get; set; } = -1;

        public HashSet<GamepadButton> Down { get; } = [];

        /// <summary>
        /// These are the values of a pad at rest, where the trigger's is -1 rather than 0.
        /// </summary>
        public Dictionary<GamepadAxis, float> Axes { get; } = new()
        {
            [GamepadAxis.LeftX] = 0f,
            [GamepadAxis.LeftY] = 0f,
            [GamepadAxis.RightTrigger] = -1f,
        };

        public int Count => 4;

        public bool IsAvailable(int index) => index == Available;

        public string Name(int index) => "Fake pad " + index;

        /// <summary>
        /// The index is ignored here and in Axis, so the same buttons and axes answer for whichever
        /// pad is asked.
        /// </summary>
        public bool IsDown(int index, GamepadButton button) => Down.Contains(button);

        public float Axis(int index, GamepadAxis axis) => Axes.GetValueOrDefault(axis);
    }
}
