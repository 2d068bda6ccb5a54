/*
 * Checks that steady input costs no managed memory per frame in four situations: a pan, a scroll
 * drag, a held button and hovering with the wheel. One scene serves them all, and the pointer is
 * released between them so that the next press starts afresh.
 */
using System.Numerics;
using Crease.Engine.Input;
using Crease.Engine.Tests.UI;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.Input;

public class InputAllocationTests
{
    [Fact]
    public void Steady_frames_of_pans_drags_held_buttons_and_wheel_turns_allocate_nothing()
    {
        var f = new UIFixture(540, 960);
        int updates = 0;
        var pan = new PanGestureRecognizer();
        pan.StateUpdated += _ => updates++;
        f.Input.AddGesture(pan);
        ScrollRect scroll = UIFactory.CreateScrollView(f.Root, "list", new Vector2(1000f, 1000f));
        ((RectTransform)scroll.Transform).Place(Vector2.Zero, Vector2.Zero, new Vector2(1000f, 1000f));
        // Far taller than the view, so the drag has room for its 130 one-pixel moves, about 364
        // canvas units.
        scroll.Content!.SizeDelta = new Vector2(0f, 50000f);
        for (int i = 0; i < 20; i++)
        {
            Button cell = UIFactory.CreateButton(scroll.Content, "cell" + i, new Vector2(300f, 300f), label: "Skin " + i);
            cell.Transform.LocalPosition = new Vector3(0f, -i * 310f, 0f);
        }

        Button held = UIFactory.CreateButton(f.Root, "held", new Vector2(400f, 400f));
        ((RectTransform)held.Transform).Place(Vector2.Zero, new Vector2(1100f, 2000f), new Vector2(400f, 400f));
        // Screen pixels per canvas unit, about 0.357, used below to aim at canvas points.
        float s = 960f / 2688f;

        long Measure(Action perFrame)
        {
            // Warm-up frames keep one-time costs, such as growing buffers and first calls, out of
            // the count. The counter covers the current thread only.
            for (int i = 0; i < 30; i++)
            {
                perFrame();
                f.Frames();
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                perFrame();
                f.Frames();
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // A pan over the empty screen.
        f.Pointer.Press(400f, 100f);
        float y = 100f;
        Assert.Equal(0, Measure(() => f.Pointer.MoveTo(400f, y += 1f)));
        f.Pointer.Release();

        // A drag of the scroll view.
        f.Pointer.Press(100f, 900f);
        y = 900f;
        Assert.Equal(0, Measure(() => f.Pointer.MoveTo(100f, y -= 1f)));
        f.Pointer.Release();

        // A held button with the pointer wandering over it (hit-tested on every move).
        f.Pointer.Press(1300f * s, 960f - (2200f * s));
        float x = 1300f * s;
        // Steps right until past canvas x 1400, then back by one, so the pointer stays on the
        // button, which ends at 1500.
        Assert.Equal(0, Measure(() => f.Pointer.MoveTo(x += (x > 1400f * s ? -1f : 1f), 960f - (2200f * s))));
        f.Pointer.Release();

        // Hovering and turning the wheel.
        Assert.Equal(0, Measure(() =>
        {
            f.Pointer.MoveTo(200f, 700f + (updates % 2));
            f.Pointer.Scroll(-0.01f);
        }));
        // Proves that the pan really was reporting; without this, zero bytes could just mean that
        // nothing happened.
        Assert.True(updates > 100);
    }
}
