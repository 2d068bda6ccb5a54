/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size into a rectangle on
 * the canvas, and how it converts back. The tests place elements under the root of a UIFixture,
 * change one thing (screen size, parent, pivot, rotation or position) and compare corners or
 * positions with numbers worked out by hand. Canvas y grows upwards from the bottom left while
 * screen y grows downwards from the top left, so conversions between them flip y. Anchored
 * positions are kept across a resize, and world positions follow from them.
 */
using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Layout results come from chained float arithmetic, so they are compared within a hundredth
    /// of a unit by default.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // World (canvas) rectangle: min x, min y, max x, max y.
    private static (float, float, float, float) WorldRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are opposite each other, lower left and upper right, so they bound the
        // rectangle as long as it is not rotated.
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// In the second case the anchor is the parent's top right (1242, 2688). Adding (-20, -30) puts
    /// the pivot at (1222, 2658), and a size of 200 x 100 reaches back to (1022, 2558). In the
    /// third the anchors span the full width, so the size delta of -100 gives 1142, centred on 621:
    /// from 50 to 1192.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> world rectangle on a 1242 x 2688 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 571f, 1294f, 671f, 1394f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 200f, 100f, 1022f, 2558f, 1222f, 2658f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 50f, -100f, 300f, 50f, 50f, 1192f, 350f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1242f, 2688f)]
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -100f, 600f, 200f, 321f, 2388f, 921f, 2588f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0f, 10f, 0f, 50f, 60f, 10f, 1344f, 60f, 1404f)]
    public void Anchors_pivot_and_position_place_the_rectangle_in_its_parent(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float x, float y, float w, float h,
        float x0, float y0, float x1, float y1)
    {
        var f = new UIFixture();
        RectTransform rt = UIFactory.CreateUIObject(f.Scene, "e", f.Root);
        rt.SetAnchors(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY));
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);

        (float a, float b, float c, float d) = WorldRect(rt);
        Near(x0, a);
        Near(y0, b);
        Near(x1, c);
        Near(y1, d);
        // Size is the resulting size, which differs from SizeDelta wherever the anchors are apart.
        Near(new Vector2(x1 - x0, y1 - y0), rt.Size);
    }

    /// <summary>
    /// The height is fixed, so the width is 2688 × 540 / 960 = 1512 and one pixel is 2.8 units. A
    /// delta of 100 pixels right and down is therefore (280, -280).
    /// </summary>
    [Fact]
    public void The_canvas_is_2688_units_high_and_as_wide_as_the_screen_aspect_and_converts_pixels()
    {
        var f = new UIFixture(540, 960);

        Near(1512f, f.Canvas.Width);
        Near(2688f, f.Canvas.Height);
        Near(new Vector2(1512f, 2688f), f.Root.Size);
        Near(new Vector2(0f, 2688f), f.Canvas.ScreenToCanvas(Vector2.Zero));
        Near(new Vector2(1512f, 0f), f.Canvas.ScreenToCanvas(new Vector2(540f, 960f)));
        Near(new Vector2(270f, 480f), f.Canvas.CanvasToScreen(new Vector2(756f, 1344f)));
        Near(new Vector2(280f, -280f), f.Canvas.ScreenDeltaToCanvas(new Vector2(100f, 100f)));
    }

    [Fact]
    public void A_resized_screen_keeps_anchored_positions_so_corner_elements_stay_in_their_corners()
    {
        var f = new UIFixture();
        RectTransform corner = UIFactory.CreateUIObject(f.Scene, "corner", f.Root);
        corner.Place(new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(200f, 100f));
        RectTransform full = UIFactory.CreateUIObject(f.Scene, "full", f.Root);
        full.Stretch(10f, 20f, 30f, 40f);
        RectTransform inner = UIFactory.CreateUIObject(f.Scene, "inner", full);
        // Stretched without margins inside "full", so its size shows that the resize reaches
        // grandchildren.
        inner.Stretch();

        // The canvas widens from 1242 to 1512 at the same height, so right-hand edges move by 270
        // and the heights stay.
        f.Canvas.SetScreenSize(540, 960);

        Assert.Equal(new Vector2(-20f, -30f), corner.AnchoredPosition);
        (float x0, float y0, float x1, float y1) = WorldRect(corner);
        Near(1292f, x0);
        Near(1492f, x1);
        Near(2658f, y1);
        Near(2558f, y0);
        // The first and third margins, 10 and 30, come off the width; the second and fourth, 20
        // and 40, come off the height.
        Near(new Vector2(1512f - 40f, 2688f - 60f), inner.Size);
        Rect screen = corner.GetScreenRect();
        float s = 960f / 2688f;
        Near(1292f * s, screen.X);
        // On the screen the top edge is measured from above, so the 30 units of distance from the
        // top become y.
        Near(30f * s, screen.Y);
        Near(200f * s, screen.Width);
        Near(new Vector2(1392f * s, 80f * s), corner.ScreenCenter);
    }

    [Fact]
    public void Rotation_and_scale_turn_the_rectangle_around_its_pivot()
    {
        var f = new UIFixture();
        RectTransform rt = UIFactory.CreateUIObject(f.Scene, "e", f.Root);
        rt.Place(Vector2.Zero, new Vector2(100f, 200f), new Vector2(40f, 20f));

        // The pivot is the lower left corner at (100, 200), which stays put. The opposite corner's
        // offset (40, 20) turns into (-20, 40) and lands on (80, 240).
        rt.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        Near(new Vector2(100f, 200f), new Vector2(c[0].X, c[0].Y));
        Near(new Vector2(80f, 240f), new Vector2(c[2].X, c[2].Y));

        rt.LocalRotation = Quaternion.Identity;
        // The pivot point itself stays at (100, 200), so the rectangle is now centred there.
        // Doubled to 80 x 40, it runs from (60, 180) to (140, 220).
        rt.Pivot = new Vector2(0.5f);
        rt.LocalScale = new Vector3(2f);
        rt.GetWorldCorners(c);
        Near(new Vector2(60f, 180f), new Vector2(c[0].X, c[0].Y));
        Near(new Vector2(140f, 220f), new Vector2(c[2].X, c[2].Y));
        // The points lie one unit either side of the right edge at 140, with y turned from canvas
        // to screen direction.
        Assert.True(rt.ContainsScreenPoint(new Vector2(139f, 2688f - 219f)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(141f, 2688f - 219f)));
    }

    [Fact]
    public void Writing_the_position_directly_moves_the_anchored_position_which_then_survives_a_resize()
    {
        var f = new UIFixture();
        RectTransform rt = UIFactory.CreateUIObject(f.Scene, "e", f.Root);
        rt.Place(new Vector2(1f, 0f), new Vector2(-100f, 100f), new Vector2(50f, 50f));

        rt.Position = new Vector3(1000f, 300f, 0f);
        // The anchor is the bottom right corner at x = 1242, so a world x of 1000 is an offset of
        // -242.
        Near(new Vector2(1000f - 1242f, 300f), rt.AnchoredPosition);

        rt.LocalPosition += new Vector3(0f, -260f, 0f);
        Near(new Vector2(-242f, 40f), rt.AnchoredPosition);

        f.Canvas.SetScreenSize(540, 960);
        Near(new Vector2(-242f, 40f), rt.AnchoredPosition);
        // The anchor has moved to 1512, and the offset written through Position and LocalPosition
        // moves along with it.
        Near(1512f - 242f, rt.Position.X);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_or_the_anchored_position_as_asked()
    {
        var f = new UIFixture();
        RectTransform a = UIFactory.CreateUIObject(f.Scene, "a", f.Root);
        a.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 400f));
        RectTransform b = UIFactory.CreateUIObject(f.Scene, "b", f.Root);
        b.Place(new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(300f, 300f));
        RectTransform item = UIFactory.CreateUIObject(f.Scene, "item", a);
        item.Place(new Vector2(0.5f), new Vector2(10f, 20f), new Vector2(30f, 30f));
        Vector3 world = item.Position;
        // The middle of a is (300, 300), and the item's offset (10, 20) is added to it.
        Near(new Vector2(310f, 320f), new Vector2(world.X, world.Y));

        item.SetParent(b, worldPositionStays: true);
        Near(new Vector2(world.X, world.Y), new Vector2(item.Position.X, item.Position.Y));
        // b's middle is at (1242 - 50 - 150, 2688 - 50 - 150).
        Near(new Vector2(310f - 1042f, 320f - 2488f), item.AnchoredPosition);

        item.AnchoredPosition = new Vector2(10f, 20f);
        // Now the offset is kept and the world place gives way, so the item returns to where it
        // began in a.
        item.SetParent(a, worldPositionStays: false);
        Near(new Vector2(10f, 20f), item.AnchoredPosition);
        Near(new Vector2(310f, 320f), new Vector2(item.Position.X, item.Position.Y));
    }

    [Fact]
    public void Children_follow_a_parent_whose_size_or_pivot_changes()
    {
        var f = new UIFixture();
        RectTransform panel = UIFactory.CreateUIObject(f.Scene, "panel", f.Root);
        panel.Place(Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f));
        RectTransform topRight = UIFactory.CreateUIObject(f.Scene, "tr", panel);
        topRight.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(10f, 10f));
        RectTransform fill = UIFactory.CreateUIObject(f.Scene, "fill", panel);
        fill.Stretch(5f, 5f, 5f, 5f);

        panel.SizeDelta = new Vector2(500f, 300f);
        // The child is anchored to the panel's top right corner with no offset, so it sits
        // wherever that corner goes.
        Near(new Vector2(500f, 300f), new Vector2(topRight.Position.X, topRight.Position.Y));
        Near(new Vector2(490f, 290f), fill.Size);

        panel.Pivot = new Vector2(0.5f);
        // The panel's own anchored position is kept, so it moves by half its size; the child stays at its corner.
        Near(new Vector2(250f, 150f), new Vector2(topRight.Position.X, topRight.Position.Y));
    }

    [Fact]
    public void Move_and_anchored_position_tweens_drive_ui_objects()
    {
        var f = new UIFixture();
        RectTransform rt = UIFactory.CreateUIObject(f.Scene, "e", f.Root);
        // Set before the tween is created, so it runs from 2000 to 0 and is near 1000 at half
        // time.
        rt.AnchoredPosition = new Vector2(2000f, 0f);
        rt.AnchorPosTo(Vector2.Zero, 0.5f).SetEase(Ease.Linear);
        f.Frames(15);
        Near(1000f, rt.AnchoredPosition.X, 1f);
        f.Frames(20);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);

        Vector3 target = rt.Position + new Vector3(0f, 300f, 0f);
        // This tween writes the world position, and the anchored position must follow it.
        rt.MoveTo(target, 0.25f);
        f.Frames(20);
        Near(new Vector2(0f, 300f), rt.AnchoredPosition);
    }

    [Fact]
    public void Native_size_is_the_sprite_size_and_anchors_collapse()
    {
        var f = new UIFixture();
        Image image = UIFactory.CreateImage(f.Root, "pic");
        // Stretching sets the anchors apart, so the equal anchors checked below can only come from
        // SetNativeSize.
        image.RectTransform.Stretch();
        image.Sprite = Sprite.Create(new Texture2D(120, 80));

        image.SetNativeSize();

        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);
        Near(new Vector2(120f, 80f), image.RectTransform.Size);
    }
}
