/*
 * Checks that a scene's application events fire on changes only, fall silent after quitting, and
 * hand a listener's exception to the scene's handler or, without one, to the caller. The tests get
 * the events object from ApplicationEvents.Of and call its setters directly, with no frame stepped
 * in between.
 */
using Crease.Engine.Hosting;

namespace Crease.Engine.Tests.Hosting;

public sealed class ApplicationEventsTests
{
    [Fact]
    public void EachChangeIsRaisedOnceAndAHostMayReportTheSameStateEveryFrame()
    {
        var scene = new Scene();
        ApplicationEvents events = ApplicationEvents.Of(scene);
        Assert.Same(events, ApplicationEvents.Of(scene));
        var heard = new List<string>();
        events.FocusChanged += focus => heard.Add("focus " + focus);
        events.PauseChanged += paused => heard.Add("paused " + paused);
        events.Quitting += () => heard.Add("quit");

        Assert.True(events.HasFocus);
        Assert.False(events.IsPaused);
        // Both calls repeat the starting state just asserted, so they must leave no entry in
        // heard.
        events.SetFocus(true);
        events.SetPaused(false);
        events.SetFocus(false);
        events.SetFocus(false);
        events.SetPaused(true);
        events.SetPaused(true);
        events.SetPaused(false);
        events.SetFocus(true);
        events.Quit();
        events.Quit();

        // Once quitting, nothing more is raised.
        events.SetFocus(false);
        events.SetPaused(true);

        Assert.Equal(["focus False", "paused True", "paused False", "focus True", "quit"], heard);
        Assert.True(events.IsQuitting);
    }

    [Fact]
    public void AListenerThatThrowsGoesToTheScenesHandlerAndTheOthersStillHear()
    {
        var scene = new Scene();
        var faults = new List<Exception>();
        scene.ExceptionHandler = faults.Add;
        ApplicationEvents events = ApplicationEvents.Of(scene);
        var heard = new List<bool>();
        // The throwing listener is subscribed first, so the second one is heard only if a fault
        // does not end the round of calls.
        events.FocusChanged += _ => throw new InvalidOperationException("listener fault");
        events.FocusChanged += heard.Add;
        events.Quitting += () => throw new InvalidOperationException("quit fault");

        events.SetFocus(false);
        events.Quit();

        Assert.Equal([false], heard);
        Assert.Equal(["listener fault", "quit fault"], faults.Select(f => f.Message));
    }

    [Fact]
    public void WithoutAHandlerAFaultReachesTheHost()
    {
        var scene = new Scene();
        ApplicationEvents events = ApplicationEvents.Of(scene);
        events.PauseChanged += _ => throw new InvalidOperationException("fault");

        // With no ExceptionHandler set, the exception comes out of SetPaused itself, so the host's
        // own call fails.
        Assert.Throws<InvalidOperationException>(() => events.SetPaused(true));
    }
}
