/*
 * Checks the visual feedback of the running game by stepping it frame by frame and reading the
 * scene back. Each test sets its situation up, triggers one event, samples the effect while it
 * runs, and then steps past its end to see that everything is back at rest. The waits are worked
 * out from the effects' own duration constants, apart from the shake, whose length is written in
 * the test.
 */
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.UI;
using Crease.Game.Tests.Ironing;
using Quazel;

namespace Crease.Game.Tests.Screens;

// What the HUD and the skin menu show besides the rules: a taken key flying into its slot, a red flash at a hit,
// and a shake of a skin the diamonds do not pay for.
public sealed class FeedbackTests
{
    [Fact]
    public void ATakenKeyFliesIntoItsSlotWhichShowsItOnArrival()
    {
        using var game = MapTests.Start(2, out _);
        game.Step();
        Key key = game.Game.map!.GetComponentInChildren<Key>()!;
        KeyFlight flight = game.World.UIKeys.keyFlight!;
        SceneObject slotKey = game.World.UIKeys.uiInGameKeys.Transform.GetChild(0).GetChild(0).SceneObject;

        // Standing on the key is enough to take it. The stored count rises at once, while the
        // slot's own key stays hidden until the flight lands.
        game.World.Player.Transform.Position = key.Transform.Position;
        game.Step(2);
        Assert.Equal(1, game.Data.GetKeys());
        Assert.True(flight.InFlight);
        Assert.True(flight.SceneObject.ActiveSelf);
        Assert.False(slotKey.ActiveSelf);

        // Without this check a flight that began on its slot, and so showed no movement, would
        // pass.
        Rect slot = ((RectTransform)slotKey.Transform.Parent!).GetScreenRect();
        Assert.False(slot.Contains(((RectTransform)flight.Transform).GetScreenRect().Center), "the key starts on its slot");

        game.Step(TestGame.Frames(KeyFlight.FLIGHT_TIME) + 2);
        Assert.False(flight.InFlight);
        Assert.False(flight.SceneObject.ActiveSelf);
        Assert.True(slotKey.ActiveSelf);
    }

    [Fact]
    public void AnAcceptedHitFlashesTheEdgesRedAndTheFlashFades()
    {
        using var f = new PlayerFixture();
        f.TouchAndLand();
        Image glow = f.Game.Host.Scene.FindFirst<HitFlash>()!.glow;
        Assert.Equal(0f, glow.Alpha);

        f.Hit();
        // One frame past the rise the glow is at its peak or has just begun to fade, hence the
        // range from 80% to 100% of the peak.
        f.Step(TestGame.Frames(HitFlash.RISE_TIME) + 1);
        Assert.InRange(glow.Alpha, HitFlash.PEAK_ALPHA * 0.8f, HitFlash.PEAK_ALPHA);

        // A hit while protected is not accepted, and does not flash.
        f.Step(TestGame.Frames(HitFlash.FADE_TIME) + 2);
        Assert.Equal(0f, glow.Alpha);
        f.Hit();
        f.Step(2);
        Assert.Equal(0f, glow.Alpha);
    }

    [Fact]
    public void ATapOnASkinTheDiamondsDoNotPayForShakesTheCellAndBuysNothing()
    {
        using var menu = new SkinMenuFixture();
        menu.Open();
        menu.Game.Step(30);
        Character cell = menu.Cell(1);
        Assert.False(cell.button.Interactable);
        // Taken before the tap, because the shake has to end on exactly this position and leave no
        // drift in the grid.
        System.Numerics.Vector3 rest = cell.Transform.LocalPosition;

        menu.Game.Host.Tap(cell.button);
        menu.Game.Step(3);
        Assert.NotEqual(rest, cell.Transform.LocalPosition);
        Assert.False(cell.IsUnlock());
        Assert.Equal(0, menu.Data.GetDiamonds());

        menu.Game.Step(TestGame.Frames(0.4f));
        Assert.Equal(rest, cell.Transform.LocalPosition);
    }
}
