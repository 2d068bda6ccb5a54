using System.Numerics;
using Crease.Engine.UI;
using Quazel;

namespace Crease.Desktop.Tests.Reliability;

// The window's mouse faults, frame by frame through the pointer gate into the real game: focus lost and regained
// mid-drag, the window minimised and restored, the pointer leaving the window while pressed, a press outside
// released inside. Each frame is a token: d or u (the button down or up), then nothing (inside, focused),
// o (outside the window), f (inside but unfocused) or m (minimised: the scene does not step).
public sealed class WindowPointerFaultTests
{
    private const float Lifted = 0.25f;

    [Theory]
    [InlineData("u d d d u", 1)]
    [InlineData("u d d d df df uf u", 1)]
    [InlineData("u d d df d d d u", 1)]
    [InlineData("u d d df uf d d u", 2)]
    [InlineData("u d d dm dm um um u", 1)]
    [InlineData("u d d dm dm d d u", 1)]
    [InlineData("u d d do do uo u", 1)]
    [InlineData("u d d do d d u", 1)]
    [InlineData("u d do do dm d df d u", 1)]
    [InlineData("uo do do d d d u", 0)]
    [InlineData("uf df d d u", 1)]
    [InlineData("d d d u", 0)]
    [InlineData("d d u d d u", 1)]
    public void EveryFaultLeavesTheIronLiftedWithEachPressBegunAndEndedOnce(string frames, int presses)
    {
        using var game = new WindowGame();
        Vector2 mouse = game.Center;
        foreach (Reading r in Read(frames))
        {
            if (r.Inside)
            {
                mouse += new Vector2(5f, -3f);
            }

            Feed(game, r, r.Inside ? mouse : new Vector2(-40f, mouse.Y));
        }

        for (int i = 0; i < WindowGame.SettleFrames; i++)
        {
            game.Window(mouse, button: false);
        }

        Assert.Equal((presses, presses), (game.Began, game.Ended));
        Assert.False(game.Player.IsDown());
        Assert.Equal(Lifted, game.Iron.Y);
        Assert.False(game.Pointer.IsPressed);
        Assert.Equal(presses > 0 ? Game.States.Playing : Game.States.Home, game.Game.state);
        Assert.Empty(game.Faults);
    }

    [Theory]
    [InlineData("f")]
    [InlineData("o")]
    [InlineData("m")]
    public void ADragCutShortDoesNotResumeWhenThePointerComesBackHeld(string fault)
    {
        using var game = new WindowGame();
        Vector2 mouse = game.Center;
        game.Window(mouse, button: false);
        game.Window(mouse, button: true);
        for (int i = 0; i < WindowGame.SettleFrames; i++)
        {
            game.Window(mouse, button: true);
        }

        Assert.True(game.Player.IsDown());
        Feed(game, new Reading(true, fault == "o", fault == "f", fault == "m"), mouse);
        game.Window(mouse, button: true);
        Vector3 cut = game.Iron;

        // Back in the window with the button still held, dragging far: the iron lifts where it was and stays there.
        for (int i = 0; i < 30; i++)
        {
            mouse += new Vector2(6f, -8f);
            game.Window(mouse, button: true);
        }

        Assert.Equal((cut.X, cut.Z), (game.Iron.X, game.Iron.Z));
        Assert.Equal(Lifted, game.Iron.Y);
        Assert.False(game.Player.IsDown());
        Assert.Equal((1, 1), (game.Began, game.Ended));
    }

    [Theory]
    [InlineData("u d d u", 1)]
    [InlineData("u d df uf u", 0)]
    [InlineData("u d df d u", 0)]
    [InlineData("u d do uo u", 0)]
    [InlineData("u d do d u", 0)]
    [InlineData("u d dm um u", 0)]
    [InlineData("uo do d u", 0)]
    [InlineData("u d df uf u d u", 1)]
    public void AButtonClicksOnceOnARealReleaseAndNeverAfterAFault(string frames, int clicks)
    {
        using var game = new WindowGame();
        int clicked = 0;
        game.Game.uiHome.bSettings.OnClick.AddListener(() => clicked++);
        Vector2 button = HeadlessHost.ScreenCenterOf(game.Game.uiHome.bSettings);
        foreach (Reading r in Read(frames))
        {
            Feed(game, r, r.Inside ? button : new Vector2(-40f, button.Y));
        }

        game.Window(button, button: false);
        Assert.Equal(clicks, clicked);
        Assert.Equal((0, 0), (game.Began, game.Ended));
        Assert.Empty(game.Faults);
    }

    // The volume slider flung past the window's edge in one frame ends at that end, not where the last frame left it.
    [Theory]
    [InlineData(-200f, 0f)]
    [InlineData(900f, 1f)]
    public void ASliderFlungOutOfTheWindowReachesItsEnd(float outsideX, float value)
    {
        using var game = new WindowGame();
        game.Step(30);
        Vector2 settings = HeadlessHost.ScreenCenterOf(game.Game.uiHome.bSettings);
        game.Window(settings, button: false);
        game.Window(settings, button: true);
        game.Window(settings, button: false);
        game.Step(30);
        Slider slider = game.Game.qzManager.popupSettings!.volumeSlider!;
        Crease.Engine.Graphics.Rect bar = ((RectTransform)slider.Transform).GetScreenRect();
        var middle = new Vector2(bar.X + (bar.Width / 2f), bar.Y + (bar.Height / 2f));

        game.Window(middle, button: true);
        game.Window(middle, button: true);
        Assert.Equal(0.5f, slider.Value, 2);
        game.Window(new Vector2(outsideX, middle.Y), button: true, inside: false);
        game.Window(new Vector2(outsideX, middle.Y), button: false, inside: false);

        Assert.Equal(value, slider.Value);
        Assert.Empty(game.Faults);
    }

    private static void Feed(WindowGame game, Reading r, Vector2 mouse)
    {
        if (r.Minimised)
        {
            game.Minimised(mouse, r.Down);
        }
        else
        {
            game.Window(mouse, r.Down, inside: !r.Outside, focused: !r.Unfocused);
        }
    }

    private static List<Reading> Read(string frames)
    {
        var readings = new List<Reading>();
        foreach (string token in frames.Split(' '))
        {
            string where = token[1..];
            readings.Add(new Reading(token[0] == 'd', where == "o", where == "f", where == "m"));
        }

        return readings;
    }

    private readonly record struct Reading(bool Down, bool Outside, bool Unfocused, bool Minimised)
    {
        public bool Inside => !Outside && !Minimised;
    }
}
