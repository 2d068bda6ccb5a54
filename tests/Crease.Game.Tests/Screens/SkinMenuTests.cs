/*
 * Checks the menu's layout as plain numbers first, then the same numbers on the cells of a real
 * scene, and after that its motion over time. The layout methods need nothing but a screen size,
 * so they run without a game. The animation tests count frames closely around the moments when the
 * slide, the pop and the closing end, so changed durations or an extra Step shift what they see.
 * The two comparers at the end allow for rounding in the vector checks.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Engine.UI;
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Screens;

// The skin menu's grid geometry, its opening and closing, and its scrolling.
public sealed class SkinMenuTests
{
    /// <summary>
    /// The screen's ratio 1080 / 1920 = 0.5625 over the layout's 828 / 1792 = 0.462, which gives
    /// about 1.217.
    /// </summary>
    private const float Scale1080 = 0.5625f / (828f / 1792f);

    /// <summary>
    /// 1242 by 2688 has the same ratio as 828 by 1792, so both give 1. The landscape row gives
    /// about 4.68, which shows that the scale is not capped unless the second argument asks for it.
    /// </summary>
    [Theory]
    [InlineData(828, 1792, 1f)]
    [InlineData(1242, 2688, 1f)]
    [InlineData(1080, 1920, Scale1080)]
    [InlineData(1792, 828, (1792f / 828f) / (828f / 1792f))]
    public void TheGridIsScaledByTheAspectRatioOverTheLayouts(int width, int height, float scale)
    {
        Screen screen = ScreenOf(width, height);
        Assert.Equal(scale, MenuCustom.GetScale(screen, false).X, 5);
        Assert.Equal(new Vector3(MenuCustom.GetScale(screen, false).X), MenuCustom.GetScale(screen, false));
        // With true the scale is capped at 1, so wide screens do not enlarge, while narrower ones
        // would still shrink.
        Assert.Equal(MathF.Min(scale, 1f), MenuCustom.GetScale(screen, true).X, 5);

        // Slot 5 is the second cell of the second row; 23 skins and the random cell need 6 rows.
        Assert.Equal(new Vector3(314f, -394f, 0f) * scale, MenuCustom.GetPosByNum(screen, 5), new VectorNear(0.01f));
        // Four columns stand 314 apart and rows 394 apart. Slot 3 ends the first row at 3 * 314 =
        // 942, and slot 20 opens the sixth row, five rows down.
        Assert.Equal(new Vector3(942f, 0f, 0f) * scale, MenuCustom.GetPosByNum(screen, 3), new VectorNear(0.01f));
        Assert.Equal(new Vector3(0f, -394f * 5f, 0f) * scale, MenuCustom.GetPosByNum(screen, 20), new VectorNear(0.01f));
        // The argument counts skins without the random cell. 23 skins make 24 cells in 6 rows, so
        // the height is 5 * 394 + 380 = 2350. Three skins still fit one row of 380, and a fourth
        // starts a second: 394 + 380 = 774.
        Vector2 content = MenuCustom.GetHeightContent(screen, 23);
        Assert.Equal(1242f * scale, content.X, 2);
        Assert.Equal(2350f * scale, content.Y, 2);
        Assert.Equal(380f * scale, MenuCustom.GetHeightContent(screen, 3).Y, 2);
        Assert.Equal(774f * scale, MenuCustom.GetHeightContent(screen, 4).Y, 2);
    }

    [Fact]
    public void OnA1080By1920ScreenTheCellsStandScaledInTheirSlotsAndFillTheWidth()
    {
        using var f = new SkinMenuFixture(width: 1080, height: 1920);
        f.Open();
        Character skin4 = f.Cell(4);
        // Skin 4 stands in slot 5 and skin 19 in slot 20, because the random cell takes slot 0.
        Assert.Equal(new Vector3(314f, -394f, 0f) * Scale1080, skin4.Transform.LocalPosition, new VectorNear(0.01f));
        Assert.Equal(Scale1080, skin4.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector3(0f, -394f * 5f, 0f) * Scale1080, f.Cell(19).Transform.LocalPosition, new VectorNear(0.01f));
        var content = (RectTransform)f.Characters.contentScroll.Transform;
        Assert.Equal(new Vector2(1242f, 2350f) * Scale1080, content.SizeDelta, new Vector2Near(0.01f));
        // 1242 * 1.217 is about 1512, the canvas width at this ratio, so the four columns span the
        // screen.
        Assert.Equal(f.Game.World.Canvas.Width, content.Size.X, 1);
        Assert.Equal(24, f.Characters.contentScroll.GetComponentsInChildren<Character>().Length);
    }

    [Fact]
    public void OpeningSlidesTheGridInThenPopsTheBackButtonAndMarksTheShopSeen()
    {
        using var f = new SkinMenuFixture(before: s => s.SetInt("CHECKSHOP1", 0));
        f.Game.Step(30);
        var grid = (RectTransform)f.Characters.Transform;
        Transform back = f.Menu.bBack.Transform;

        f.Game.Set(States.Custom);
        // No frame has run since the state was set: the menu is active, the shop flag is stored
        // and the start positions are in place at once.
        Assert.True(f.Menu.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, f.Game.Store.GetInt("CHECKSHOP1", -1));
        Assert.Equal(new Vector2(2000f, 0f), grid.AnchoredPosition);
        Assert.Equal(Vector3.Zero, back.LocalScale);

        // The slide lasts 0.375 s. One frame before its end the grid is still on its way and the
        // button has not begun, and two frames later the grid is in place and the button is
        // growing.
        f.Game.Step(TestGame.Frames(0.375f) - 1);
        Assert.True(grid.AnchoredPosition.X > 0f);
        Assert.Equal(Vector3.Zero, back.LocalScale);
        f.Game.Step(2);
        Assert.Equal(Vector2.Zero, grid.AnchoredPosition);
        Assert.True(back.LocalScale.X > 0f);

        // OutBack overshoots before it settles at 1, 1.125 s after opening.
        float peak = 0f;
        for (int i = 0; i < TestGame.Frames(0.75f); i++)
        {
            f.Game.Step();
            peak = MathF.Max(peak, back.LocalScale.X);
        }

        Assert.True(peak > 1.01f);
        Assert.Equal(Vector3.One, back.LocalScale);

        f.Game.Host.Tap(f.Menu.bBack);
        Assert.Equal(States.Home, f.Game.Game.state);
        f.Game.Step(TestGame.Frames(0.3f));
        Assert.False(f.Menu.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ClosingDuringTheOpeningShrinksTheButtonFromWhereItIsAndDeactivatesTheMenuAfterPointThreeSeconds()
    {
        using var f = new SkinMenuFixture();
        f.Game.Step(30);
        var grid = (RectTransform)f.Characters.Transform;
        Transform back = f.Menu.bBack.Transform;
        f.Menu.Display();
        // 0.6 s is 0.225 s into the button's pop of 0.75 s, early enough that it is still below
        // full size.
        f.Game.Step(TestGame.Frames(0.6f));
        float partway = back.LocalScale.X;
        Assert.InRange(partway, 0.05f, 0.99f);

        f.Menu.Hide(true);
        f.Game.Step();
        // The upper bound is the size it had when closing began, so a jump to full size before the
        // shrinking would fail.
        Assert.InRange(back.LocalScale.X, 0.01f, partway);
        // With the frame above, this stops two frames short of 0.3 s, where the menu must still be
        // active. The three frames after it go one past the end.
        f.Game.Step(TestGame.Frames(0.3f) - 3);
        Assert.True(f.Menu.SceneObject.ActiveInHierarchy);
        f.Game.Step(3);
        Assert.False(f.Menu.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.Zero, back.LocalScale);
        Assert.Equal(new Vector2(2000f, 0f), grid.AnchoredPosition);

        // Hiding again does nothing; opening again during a close reopens.
        f.Menu.Hide(true);
        // The second opening comes before the interrupted close has finished. If that close still
        // ran on, the menu would be inactive at the end. The 1.2 s wait outlasts the full opening
        // of 1.125 s.
        f.Menu.Display();
        f.Game.Step(TestGame.Frames(0.1f));
        f.Menu.Hide(true);
        f.Menu.Display();
        f.Game.Step(TestGame.Frames(1.2f));
        Assert.True(f.Menu.SceneObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One, back.LocalScale);
        Assert.Equal(Vector2.Zero, grid.AnchoredPosition);

        // Without the animation the menu is inactive straight away, with no frame needed.
        f.Menu.Hide(false);
        Assert.False(f.Menu.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheGridFollowsTheWheelAndADragWithoutPressingTheCellsItIsDraggedBy()
    {
        using var f = new SkinMenuFixture(before: s => s.SetInt("DIAMONDS1", 5000));
        f.Open();
        var content = (RectTransform)f.Characters.contentScroll.Transform;
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
        Character cell = f.Cell(5);
        Vector2 start = HeadlessHost.ScreenCenterOf(cell.button);

        // Two notches down move the content up by two notches' worth, no further than its end.
        f.Game.Host.MoveTo(start);
        f.Game.Host.Pointer.Scroll(-2f);
        f.Game.Step();
        // A notch is worth 120 canvas units, so two make 240. Fifty would make 6000, which is past
        // the end, so the position stops at the content's height less that of the view around it.
        Assert.Equal(240f, content.AnchoredPosition.Y, 1);
        f.Game.Host.Pointer.Scroll(-50f);
        f.Game.Step();
        float end = content.AnchoredPosition.Y;
        Assert.Equal(content.Size.Y - ((RectTransform)content.Parent!).Size.Y, end, 1);
        f.Game.Host.Pointer.Scroll(50f);
        f.Game.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        // A drag upwards by 100 pixels moves the content with the finger, and the pressed cell does not buy.
        start = HeadlessHost.ScreenCenterOf(cell.button);
        f.Game.Host.Press(start);
        f.Game.Step();
        for (int i = 1; i <= 10; i++)
        {
            f.Game.Host.MoveTo(start - new Vector2(0f, 10f * i));
            f.Game.Step();
        }

        // The canvas is 2688 units high on a window of 960 pixels, so a pixel is 2.8 units and the
        // drag of 100 pixels moves the content by 280.
        float perPixel = 2688f / 960f;
        Assert.Equal(100f * perPixel, content.AnchoredPosition.Y, 1);
        f.Game.Host.Release();
        f.Game.Step(TestGame.Frames(1f));
        Assert.False(f.Data.IsUnlockNumCharacter(5));
        Assert.Equal(5000, f.Data.GetDiamonds());
        // The content has gone further than the finger took it: it glides on after the release.
        Assert.True(content.AnchoredPosition.Y > 100f * perPixel);
    }

    /// <summary>
    /// Builds a bare scene with only a screen size, which is all that the layout methods read.
    /// </summary>
    private static Screen ScreenOf(int width, int height)
    {
        var scene = new Crease.Engine.Scene();
        Screen screen = Screen.Of(scene);
        screen.SetSize(width, height);
        return screen;
    }

    /// <summary>
    /// Counts vectors as equal when they are no further apart than the tolerance. Nearness is no
    /// true equivalence, so the hash is the same for all values, and the comparer suits assertions
    /// but not large sets or dictionaries.
    /// </summary>
    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }

    private sealed class Vector2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector2 obj) => 0;
    }
}
