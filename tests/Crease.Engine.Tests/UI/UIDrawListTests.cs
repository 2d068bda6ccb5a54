/*
 * Builds small canvases and checks the flat list of quads and texts that UIDrawList makes from
 * them: order, pixel geometry, colours, source rectangles, clipping and hit tests. Tests set up
 * objects through UIFixture, call Draw, and read the items by index, which is the drawing order
 * from back to front. A list holds what was true when it was built, so a test that changes a
 * graphic draws again before it looks. Expected y values are written as 2688 minus the canvas y,
 * because the canvas has y up and the screen y down.
 */
using System.Numerics;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.UI;

public class UIDrawListTests
{
    /// <summary>
    /// Compares by distance, so that rounding in the canvas scaling does not fail a test.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Joins the object names in drawing order, so that one string comparison checks both which
    /// items are present and their order.
    /// </summary>
    private static string Names(UIDrawList list)
    {
        var names = new List<string>();
        foreach (UIDrawItem item in list.Items)
        {
            names.Add(item.Graphic.SceneObject.Name);
        }

        return string.Join(" ", names);
    }

    /// <summary>
    /// An inactive object takes its children with it, while a disabled graphic only leaves itself
    /// out. The object "after" is created after the popup's canvas but belongs to the canvas
    /// between the two others, so it must still come before the popup.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sort_order_then_objects_in_hierarchy_order_skipping_what_is_inactive()
    {
        var f = new UIFixture();
        Image panel = f.Box(f.Root, "panel", 0, 0, 500, 500);
        f.Box(panel.Transform, "a", 0, 0, 10, 10);
        Image hidden = f.Box(panel.Transform, "hidden", 0, 0, 10, 10);
        f.Box(hidden.Transform, "under-hidden", 0, 0, 10, 10);
        Text label = UIFactory.CreateText(panel.Transform, "label", "Level 7");
        Image off = f.Box(panel.Transform, "disabled", 0, 0, 10, 10);
        Canvas back = UIFactory.CreateCanvas(f.Scene, "back", sortOrder: -1);
        f.Box(back.Transform, "background", 0, 0, 10, 10);
        Canvas top = UIFactory.CreateCanvas(f.Scene, "top", sortOrder: 5);
        f.Box(top.Transform, "popup", 0, 0, 10, 10);
        f.Box(f.Root, "after", 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        off.Enabled = false;

        UIDrawList list = f.Draw();

        Assert.Equal("background panel a label after popup", Names(list));
        Assert.Equal(UIDrawKind.Text, list.Items[3].Kind);
        Assert.Same(label, list.Items[3].Graphic);
    }

    [Fact]
    public void Quads_are_in_screen_pixels_with_y_down_and_rotation_clockwise_on_screen()
    {
        var f = new UIFixture(540, 960);
        Image full = UIFactory.CreateImage(f.Root, "full");
        full.RectTransform.Stretch();
        // The screen shows 1512 x 2688 canvas units, so (756, 1344) is its middle, and 280 x 140
        // units become 100 x 50 pixels.
        Image turned = f.Box(f.Root, "turned", 756f, 1344f, 280f, 140f);
        turned.RectTransform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        UIDrawList list = f.Draw();

        UIDrawItem a = list.Items[0];
        Near(new Vector2(0f, 0f), a.TopLeft);
        Near(new Vector2(540f, 0f), a.TopRight);
        Near(new Vector2(540f, 960f), a.BottomRight);
        Near(new Vector2(0f, 960f), a.BottomLeft);
        Assert.Null(a.Texture);
        Assert.Equal(0f, a.Rotation, 3);

        // Turned a quarter anticlockwise on the canvas around its bottom left corner at the screen's middle.
        UIDrawItem b = list.Items[1];
        Near(new Vector2(270f, 480f), b.BottomLeft);
        // The bottom edge, 100 pixels long, now points up the screen from y 480 to 380. With y
        // down a clockwise turn is positive, hence the -90 below.
        Near(new Vector2(270f, 380f), b.BottomRight);
        Assert.Equal(-90f, b.Rotation, 2);
        Near(new Vector2(100f, 50f), b.Size);
    }

    /// <summary>
    /// The two groups multiply to 0.5 * 0.5 = 0.25. The button that is not interactable tints its
    /// image by 0.78 in red and green and by 0.5 in alpha, so alpha ends at 0.8 * 0.5 * 0.25 = 0.1.
    /// </summary>
    [Fact]
    public void Colours_carry_the_button_tint_and_the_alpha_of_every_canvas_group_above()
    {
        var f = new UIFixture();
        Image panel = f.Box(f.Root, "panel", 0, 0, 500, 500);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image inner = f.Box(panel.Transform, "inner", 0, 0, 100, 100);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.Color = new Color(1f, 0.5f, 0.2f, 0.8f);
        Button button = inner.SceneObject.AddComponent<Button>();
        button.Interactable = false;

        UIDrawList list = f.Draw();

        Assert.Equal(0.5f, list.Items[0].Color.a);
        Color c = list.Items[1].Color;
        Assert.Equal(0.78f, c.r, 4);
        Assert.Equal(0.39f, c.g, 4);
        Assert.Equal(0.8f * 0.5f * 0.25f, c.a, 4);
    }

    /// <summary>
    /// A quarter of the fill leaves 200 of the 800 units and 10 of the sprite's 40 pixels. Both
    /// must be cut by the same share, or the picture would be squeezed instead of cut.
    /// </summary>
    [Fact]
    public void A_filled_image_draws_the_left_part_of_its_rectangle_and_of_its_sprite()
    {
        var f = new UIFixture();
        var sprite = new Sprite(new Texture2D(64, 32), new Rect(16, 0, 40, 20));
        Image bar = f.Box(f.Root, "bar", 100, 100, 800, 40);
        bar.Sprite = sprite;
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;

        UIDrawItem item = f.Draw().Items[0];
        Near(new Vector2(100f, 2688f - 140f), item.TopLeft);
        Near(new Vector2(300f, 2688f - 100f), item.BottomRight);
        Assert.Equal(new Rect(16, 0, 10, 20), item.SourceRect);
        Assert.Same(sprite.Texture, item.Texture);

        // A negative amount is stored as 0, and a bar with nothing to fill adds no item at all.
        bar.FillAmount = -3f;
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(0, f.Draw().Count);
    }

    /// <summary>
    /// The uv rectangle is in shares of the texture: x 0.5 of 320 pixels starts at 160. No size is
    /// given, so the image takes that of the whole texture, not of the part shown.
    /// </summary>
    [Fact]
    public void A_raw_image_shows_its_uv_rectangle_of_the_texture_in_texture_pixels()
    {
        var f = new UIFixture();
        RawImage video = UIFactory.CreateRawImage(f.Root, "video", new Texture2D(320, 180));
        video.UvRect = new Rect(0.5f, 0f, 0.5f, 1f);

        UIDrawItem item = f.Draw().Items[0];

        Assert.Equal(new Rect(160, 0, 160, 180), item.SourceRect);
        Near(new Vector2(320f, 180f), item.Size);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_towards_the_pivot()
    {
        var f = new UIFixture();
        Image pic = f.Box(f.Root, "pic", 0, 0, 100, 100);
        pic.Sprite = Sprite.Create(new Texture2D(200, 100));
        pic.PreserveAspect = true;
        pic.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // The anchored position places the pivot, so with the pivot in the middle (50, 50) keeps
        // the box at 0 to 100. The 2:1 sprite then fits as 100 x 50 around y = 50, from 25 to 75.
        pic.RectTransform.AnchoredPosition = new Vector2(50f, 50f);

        UIDrawItem item = f.Draw().Items[0];
        Near(new Vector2(0f, 2688f - 75f), item.TopLeft);
        Near(new Vector2(100f, 2688f - 25f), item.BottomRight);
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        var f = new UIFixture();
        var sprite = Sprite.Create(new Texture2D(60, 60), border: SpriteBorder.All(20));
        Image panel = f.Box(f.Root, "panel", 0, 0, 300, 100);
        panel.Sprite = sprite;
        panel.Type = ImageType.Sliced;

        UIDrawList list = f.Draw();
        Assert.Equal(9, list.Count);
        // The nine cells come row by row from the top left, so 0, 4 and 8 are the diagonal. The
        // middle is what the borders leave: 300 - 40 = 260 by 100 - 40 = 60.
        UIDrawItem topLeft = list.Items[0], middle = list.Items[4], bottomRight = list.Items[8];
        Near(new Vector2(20f, 20f), topLeft.Size);
        Assert.Equal(new Rect(0, 0, 20, 20), topLeft.SourceRect);
        Near(new Vector2(260f, 60f), middle.Size);
        Assert.Equal(new Rect(20, 20, 20, 20), middle.SourceRect);
        Near(new Vector2(300f, 2688f), bottomRight.BottomRight);
        Assert.Equal(new Rect(40, 40, 20, 20), bottomRight.SourceRect);

        // Smaller than its borders: the corners shrink in proportion and nothing overlaps.
        panel.RectTransform.SizeDelta = new Vector2(20f, 100f);
        list = f.Draw();
        // Two borders of 20 do not fit in a width of 20, so each is halved to 10. The height of
        // 100 has room for both, so it keeps 20.
        Near(new Vector2(10f, 20f), list.Items[0].Size);
        panel.FillCenter = false;
        // The middle column is now 0 wide, so its top and bottom cells give no quad; with the
        // centre switched off as well, 9 - 2 - 1 = 6 remain.
        Assert.Equal(6, f.Draw().Count);
    }

    [Fact]
    public void A_rect_mask_clips_what_is_below_it_and_drops_what_lies_wholly_outside()
    {
        var f = new UIFixture(540, 960);
        float s = 960f / 2688f;
        RectTransform view = UIFactory.CreateUIObject(f.Scene, "view", f.Root);
        view.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(500f, 500f));
        view.SceneObject.AddComponent<RectMask>();
        // The mask covers 100 to 600 on both canvas axes. This box runs on to x = 700 and is cut,
        // while the next one starts at y = 800 and falls outside completely.
        f.Box(view, "inside", 0, 0, 600, 100);
        f.Box(view, "outside", 0, 700, 100, 100);
        f.Box(f.Root, "unclipped", 0, 0, 10, 10);

        UIDrawList list = f.Draw();

        Assert.Equal("inside unclipped", Names(list));
        Assert.True(list.Items[0].HasClip);
        Rect clip = list.Items[0].ClipRect;
        Assert.Equal(100f * s, clip.X, 3);
        // The clip rectangle starts at its top edge on the screen, which is y = 600 on the canvas.
        Assert.Equal((2688f - 600f) * s, clip.Y, 3);
        Assert.Equal(500f * s, clip.Width, 3);
        Assert.False(list.Items[1].HasClip);

        // Hits are clipped too: the part of "inside" past the mask is not hit.
        Assert.NotNull(list.HitTest(new Vector2(550f * s, (2688f - 150f) * s)));
        Assert.Null(list.HitTest(new Vector2(650f * s, (2688f - 150f) * s)));
    }

    [Fact]
    public void Text_sizes_become_pixels_on_the_screen()
    {
        var f = new UIFixture(540, 960);
        Text text = UIFactory.CreateText(f.Root, "t", "Level 12", fontSize: 112f);
        text.OutlineWidth = 8f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.5f);
        text.Alpha = 0.5f;
        text.RectTransform.LocalScale = new Vector3(2f);

        UIDrawItem item = f.Draw().Items[0];

        Assert.Equal(2f * 960f / 2688f, item.Scale, 4);
        // The font size takes both the object's scale of 2 and the canvas scale: 112 * 2 * 960 /
        // 2688 = 80 pixels.
        Assert.Equal(112f * 2f * 960f / 2688f, item.FontSize, 3);
        Assert.Equal(8f * 2f * 960f / 2688f, item.OutlineWidth, 3);
        // The text's own alpha fades the outline too, 0.5 * 0.5.
        Assert.Equal(0.25f, item.OutlineColor.a, 4);
        text.Content = string.Empty;
        Assert.Equal(0, f.Draw().Count);
    }

    /// <summary>
    /// The ghost lies over the front box and the group over the back one, yet neither may take the
    /// hit: one has its raycast target off, the other a canvas group that lets rays through.
    /// Leaving them in the picture but out of the hit test is what the two settings are for.
    /// </summary>
    [Fact]
    public void Hit_tests_go_front_to_back_and_skip_what_does_not_catch_the_pointer()
    {
        var f = new UIFixture();
        Image back = f.Box(f.Root, "back", 0, 0, 400, 400);
        Image front = f.Box(f.Root, "front", 100, 100, 100, 100);
        Image ghost = f.Box(f.Root, "ghost", 0, 0, 400, 400);
        ghost.RaycastTarget = false;
        Image group = f.Box(f.Root, "group", 0, 0, 50, 50);
        group.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var point = new Vector2(150f, 2688f - 150f);

        UIDrawList list = f.Draw();

        Assert.Same(front, list.HitTest(point));
        Assert.Same(back, list.HitTest(new Vector2(300f, 2688f - 300f)));
        Assert.Same(back, list.HitTest(new Vector2(20f, 2688f - 20f)));
        Assert.Null(list.HitTest(new Vector2(450f, 2688f - 20f)));
        // Transparent is not the same as untouchable: with alpha 0 the box must still be found, so
        // it can serve as an invisible touch area.
        front.Alpha = 0f;
        Assert.Same(front, f.Draw().HitTest(point));
    }

    /// <summary>
    /// The item is drawn at half of 200 x 100, but the hit test keeps the full rectangle, so a
    /// pointer 5 units inside the corner still finds the button. The result is the Button itself,
    /// where a plain image gives the image.
    /// </summary>
    [Fact]
    public void A_pressed_button_shrinks_as_drawn_but_not_as_hit()
    {
        var f = new UIFixture();
        Button button = f.ButtonAt(f.Root, "b", 100, 100, 200, 100);
        button.PressedScale = 0.5f;
        f.Pointer.Press(110f, 2688f - 110f);
        f.Frames();

        UIDrawList list = f.Draw();

        Near(new Vector2(100f, 50f), list.Items[0].Size);
        Assert.Same(button, list.HitTest(new Vector2(105f, 2688f - 105f)));
    }

    [Fact]
    public void Building_a_steady_ui_again_allocates_nothing()
    {
        var f = new UIFixture();
        for (int i = 0; i < 50; i++)
        {
            Image image = f.Box(f.Root, "i" + i, i * 10, i * 10, 100, 100);
            image.Type = ImageType.Sliced;
            image.Sprite = Sprite.Create(new Texture2D(30, 30), border: SpriteBorder.All(10));
            UIFactory.CreateText(image.Transform, "t", "label");
        }

        var list = new UIDrawList();
        // Two builds before measuring let the list reach its working size. The same list is used
        // throughout, because the fixture's Draw would allocate a new one per call.
        list.Build(f.Scene);
        list.Build(f.Scene);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            list.Build(f.Scene);
            list.HitTest(new Vector2(500f, 500f));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Nine quads for each sliced image and one item for its text; the count shows that the
        // measured builds did real work.
        Assert.Equal(50 * 10, list.Count);
    }
}
