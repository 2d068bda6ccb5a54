/*
 * Runs touches through the whole input path: Choose picks finger or mouse, the gate feeds the
 * scene's pointer, and a scene step lets the pan recognizer report. One source and one gate serve
 * the whole run, as the lift depends on the frame before.
 */
using System.Numerics;
using Crease.Desktop.Input;
using Crease.Engine;
using Crease.Engine.Input;

namespace Crease.Desktop.Tests.Input;

public class PointerSourceTests
{
    [Fact]
    public void On_a_touch_screen_the_first_finger_is_the_pointer_and_drags_as_a_pressed_mouse_would()
    {
        var source = new PointerSource();
        var scene = new Scene();
        InputSystem input = InputSystem.Install(scene);
        var pan = new PanGestureRecognizer();
        var seen = new List<string>();
        pan.StateUpdated += g => seen.Add($"{g.State} {g.DeltaPosition}");
        input.AddGesture(pan);
        var gate = new PointerGate();
        var mouse = new Vector2(5f, 5f);

        void Frame(int touches, Vector2 finger)
        {
            (Vector2 position, bool down, bool inside) = source.Choose(touches, finger, mouse, mouseDown: false, mouseInside: false);
            gate.Feed(input.Pointer, position, down, inside, focused: true, wheel: 0f);
            scene.Step(1f / 60f);
        }

        Frame(0, default);
        Frame(1, new Vector2(100f, 300f));
        // The pan's y runs opposite to the finger's: (100, 300) to (120, 290) is reported as <20,
        // 10>.
        Frame(2, new Vector2(120f, 290f));
        // No finger is given and the mouse is outside, so Choose has to answer the last finger
        // point, inside, for this frame.
        Frame(0, default);

        // Lifted where it was: a release, not a cancel; then the mouse is the pointer again.
        Assert.Equal(["Began <0, 0>", "Changed <20, 10>", "Ended <0, 0>"], seen);
        Assert.True(input.Pointer.WasReleasedThisFrame);
        Assert.Equal(new Vector2(120f, 290f), input.Pointer.Position);
        Assert.Equal((mouse, false, false), source.Choose(0, new Vector2(1f, 1f), mouse, false, false));
    }
}
