/*
 * Drives the rating prompt by reporting finished levels to the hub, with a settable clock and a
 * recording browser in place of the device's own. The constructor installs both before any level
 * is reported, and xUnit builds a new instance for each test, so wins and dates do not carry over.
 * Most tests first win until the prompt shows, answer it, then move the clock and win again to see
 * whether it returns.
 */
using Quazel.GameUtils;

namespace Crease.Game.Tests.Screens;

// The rating prompt in the real scene: asked by the hub after won levels only, shown by its own rules.
public sealed class RatePromptTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly ClockDevice _device = new();
    private readonly RecordingBrowser _browser = new();

    public RatePromptTests()
    {
        _game.Host.Scene.SetService<IDevice>(_device);
        _game.Host.Scene.SetService<IBrowser>(_browser);
        _game.Step();
    }

    private RatePrompt Prompt => _game.Host.Scene.GetService<RatePrompt>()!;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void OnlyWonLevelsAskAndTheThirdWinShowsIt()
    {
        Finish(false);
        Finish(false);
        Finish(false);
        Assert.Equal(0, _game.Store.GetInt(RatePrompt.WON_LEVELS_KEY, 0));

        Finish(true);
        Finish(true);
        Assert.False(Prompt.IsShowing);
        // A loss neither shows the prompt nor resets the count: the two wins before it still
        // stand, and the next win makes three.
        Finish(false);
        Assert.False(Prompt.IsShowing);
        Finish(true);
        Assert.True(Prompt.IsShowing);
        Assert.Equal(3, _game.Store.GetInt(RatePrompt.WON_LEVELS_KEY, 0));
        Assert.Contains("[RATE] prompt shown", _game.LogLines.Messages);
    }

    [Fact]
    public void LaterWaitsSeveralDaysByTheDeviceClock()
    {
        WinUntilShown();
        Tap(Prompt.bLater);
        Assert.False(Prompt.IsShowing);

        // One minute short of the full wait a win stays quiet. The minute added afterwards
        // completes the wait, and the next win prompts.
        _device.UtcNow += TimeSpan.FromDays(RatePrompt.MIN_DAYS_BETWEEN) - TimeSpan.FromMinutes(1);
        Finish(true);
        Assert.False(Prompt.IsShowing);

        _device.UtcNow += TimeSpan.FromMinutes(1);
        Finish(true);
        Assert.True(Prompt.IsShowing);
    }

    [Fact]
    public void RateOpensTheStorePageAndItNeverComesBack()
    {
        WinUntilShown();
        Tap(Prompt.popUp.buttonRight);
        Assert.False(Prompt.IsShowing);
        // The address comes from the game's configuration, and exactly one page is opened.
        Assert.Equal([_game.Services.Config.storePageUrl], _browser.Opened);
        AssertNeverAgain();
    }

    [Fact]
    public void NoThanksDeclinesForGood()
    {
        WinUntilShown();
        Tap(Prompt.popUp.buttonLeft);
        Assert.Empty(_browser.Opened);
        AssertNeverAgain();
    }

    [Fact]
    public void AClockTurnedBackRestartsTheWaitInsteadOfPrompting()
    {
        WinUntilShown();
        Tap(Prompt.bLater);
        // The stored time of the last prompt now lies 400 days ahead of the clock. The next win
        // restarts the wait from the new time, so the prompt returns after MIN_DAYS_BETWEEN days;
        // measured from the old time it would stay away for 400 days more.
        _device.UtcNow -= TimeSpan.FromDays(400);
        Finish(true);
        Assert.False(Prompt.IsShowing);

        _device.UtcNow += TimeSpan.FromDays(RatePrompt.MIN_DAYS_BETWEEN - 1);
        Finish(true);
        Assert.False(Prompt.IsShowing);
        _device.UtcNow += TimeSpan.FromDays(1);
        Finish(true);
        Assert.True(Prompt.IsShowing);
    }

    [Fact]
    public void TheDialogTakesEveryPressSoPlayCannotStartUnderIt()
    {
        WinUntilShown();
        // On the bare home screen a touch on the cloth would start a level, so a state that is
        // still Home shows that the dialog took the press.
        _game.Host.Tap(new System.Numerics.Vector2(270f, 700f));
        _game.Step(5);
        Assert.Equal(Quazel.Game.States.Home, _game.Game.state);
        Assert.True(Prompt.IsShowing);
    }

    /// <summary>
    /// Five more wins spread over 150 days give the prompt both the wins and the time to return, so
    /// only the stored done flag keeps it away.
    /// </summary>
    private void AssertNeverAgain()
    {
        Assert.Equal(1, _game.Store.GetInt(RatePrompt.DONE_KEY, 0));
        for (int i = 0; i < 5; i++)
        {
            _device.UtcNow += TimeSpan.FromDays(30);
            Finish(true);
        }

        Assert.False(Prompt.IsShowing);
    }

    private void WinUntilShown()
    {
        for (int i = 0; i < RatePrompt.MIN_WON_LEVELS; i++)
        {
            Finish(true);
        }

        Assert.True(Prompt.IsShowing);
        // Gives the dialog time to settle, since the callers tap its buttons next.
        _game.Step(30);
    }

    // A level reported to the hub from its start to its end, as the game controller reports it.
    private void Finish(bool won)
    {
        _game.World.QZManager.OnGameStarted();
        _game.World.QZManager.OnGameFinished(won, 0f, null);
    }

    private void Tap(Crease.Engine.UI.Button button)
    {
        _game.Host.Tap(button);
        _game.Step();
    }
}
