/*
 * Drives the diamond counter that follows a level, from the player's choice to the win screen,
 * through a HudGame whose video is watched, closed early or fails to load. A test sets
 * diamondPicked and then the DiamondCounter state, steps once so that the HUD shows the counter,
 * and taps a button. Stored diamonds rise at the moment of the choice, while the total on screen
 * catches up later as the counter pours out. Times are turned into frames by TestGameFrames, with
 * a frame or two of slack.
 */
using Quazel;
using States = Quazel.Game.States;

namespace Crease.Game.Tests.Hud;

public sealed class DiamondCounterTests
{
    /// <summary>
    /// A video watched to its end triples the counter; closing it early keeps the counter as it is,
    /// just as refusing does.
    /// </summary>
    public enum Choice
    {
        WatchToTheEnd,
        CloseTheVideoEarly,
        NoThanks,
    }

    // From the choice: 0.3 s per multiplying step, then 0.7 s, before the first pouring frame; 1.5 s from
    // the empty counter to the win screen.
    [Theory]
    [InlineData(Choice.WatchToTheEnd, 10, 3, new[] { 26, 22, 18, 14, 10, 6, 2, 0 })]
    [InlineData(Choice.CloseTheVideoEarly, 10, 1, new[] { 6, 2, 0 })]
    [InlineData(Choice.NoThanks, 3, 1, new[] { 0 })]
    public void TheChoiceStoresTheWholeCounterThenMultipliesAndPoursItFourAFrameOnScreenAndWinsOneAndAHalfSecondsAfterZero(Choice choice, int picked, int times, int[] pouring)
    {
        using var g = new HudGame(level: 5);
        g.Play();
        UIGame hud = g.Hud;
        // Taken before the choice, because the later checks of the stored and shown totals count
        // up from it.
        int total = g.Data.GetDiamonds();
        hud.diamondPicked = picked;
        g.Game.state = States.DiamondCounter;
        g.Step();
        Assert.Equal(picked.ToString(), hud.tDiamondPickedText.Content);
        Assert.True(hud.bDiamondPicked.SceneObject.ActiveSelf && hud.bDiamondPicked.Interactable);

        switch (choice)
        {
            case Choice.WatchToTheEnd:
                g.Tap(hud.bDiamondPicked);
                g.WatchToTheEnd();
                break;
            case Choice.CloseTheVideoEarly:
                g.Tap(hud.bDiamondPicked);
                g.CloseEarly();
                break;
            case Choice.NoThanks:
                // The refusal stays hidden for the first 2 s, so the tap has to wait for it.
                g.Step(HudGame.TestGameFrames(2f));
                g.Tap(hud.bNoThanks);
                break;
        }

        // The frame of the choice: both buttons go, and a tripled counter shows its second step at once.
        Assert.False(hud.bDiamondPicked.SceneObject.ActiveSelf || hud.bNoThanks.SceneObject.ActiveSelf);
        // Tripling goes up by one picked amount at a time: 10 picked reads 20 here and 30 some 0.3
        // s later.
        Assert.Equal(times == 3 ? 2 * picked : picked, hud.diamondPicked);
        Assert.Equal(hud.diamondPicked.ToString(), hud.tDiamondPickedText.Content);

        // The five lists grow together, one entry a frame, so an index found in one can be used in
        // the others. Index 0 is the frame of the choice.
        var counter = new List<int> { hud.diamondPicked };
        // The choice stored all of it at once; the total on screen then fills as the counter pours.
        int full = picked * times;
        Assert.Equal(total + full, g.Store.GetInt("DIAMONDS1"));
        var totals = new List<int> { g.Host.World.UIKeys.ShownDiamonds };
        var states = new List<States> { g.Game.state };
        var shaking = new List<bool> { g.ContainerAnimator.IsInState("Shake") };
        var shake = new List<bool> { g.ContainerAnimator.GetBool(UIGame.SHAKE_ID) };
        // The limit of 600 ends the loop if the state gets stuck; WillWinning is then missing from
        // the states, IndexOf gives -1 and the range check on the win fails.
        while (g.Game.state == States.DiamondCounter && counter.Count < 600)
        {
            g.Step();
            counter.Add(hud.diamondPicked);
            totals.Add(g.Host.World.UIKeys.ShownDiamonds);
            Assert.Equal(total + full, g.Data.GetDiamonds());
            states.Add(g.Game.state);
            shaking.Add(g.ContainerAnimator.IsInState("Shake"));
            shake.Add(g.ContainerAnimator.GetBool(UIGame.SHAKE_ID));
        }

        // The first drop marks the start of the pouring; the steps of the tripling raise the
        // counter and so don't match.
        int firstPour = Enumerable.Range(1, counter.Count - 1).First(i => counter[i] < counter[i - 1]);
        // Tripled, two steps of 0.3 s and the wait of 0.7 s make 1.3 s; otherwise there is just
        // the wait.
        int expectedStart = HudGame.TestGameFrames(times == 3 ? 1.3f : 0.7f);
        Assert.InRange(firstPour, expectedStart, expectedStart + 1);
        if (times == 3)
        {
            int third = counter.IndexOf(full);
            Assert.InRange(third, HudGame.TestGameFrames(0.3f), HudGame.TestGameFrames(0.3f) + 1);
            Assert.All(counter[..third], c => Assert.Equal(2 * picked, c));
        }

        Assert.All(counter[..firstPour], c => Assert.True(c <= full));
        // Four go each frame and the last step takes what is left: 30 goes to 26, 22 and so on
        // down to 2, then 0.
        Assert.Equal(pouring, counter.GetRange(firstPour, pouring.Length));
        Assert.Equal(total, totals[firstPour - 1]);
        for (int i = 0; i < pouring.Length; i++)
        {
            // What has left the counter is on the total: with 30 to pour and 26 left, the screen
            // shows 4 more than before.
            Assert.Equal(total + full - pouring[i], totals[firstPour + i]);
        }

        Assert.Equal(total + full, g.Data.GetDiamonds());
        Assert.Equal(total + full, g.Store.GetInt("DIAMONDS1"));

        // "Shake" is on from the start of the pouring to its last step; the counter visibly shakes in between.
        int zero = firstPour + pouring.Length - 1;
        // The flag goes up one frame ahead of the first drop and is down again in the frame that
        // reaches zero. From 3 straight to 0 it is set for a single frame and the animator isn't
        // seen in Shake, hence the check on the length of the pouring.
        Assert.All(shake[(firstPour - 1)..zero], Assert.True);
        Assert.All(shake[..(firstPour - 1)], Assert.False);
        Assert.All(shake[zero..], Assert.False);
        Assert.Equal(pouring.Length > 1, shaking.Contains(true));
        Assert.DoesNotContain(true, shaking[(zero + 1)..]);

        int win = states.IndexOf(States.WillWinning);
        Assert.InRange(win - zero, HudGame.TestGameFrames(1.5f), HudGame.TestGameFrames(1.5f) + 1);
        Assert.True(g.Host.World.UIWinning.SceneObject.ActiveSelf);
    }

    // Nothing to pour: the level still moves on to the win screen, as long after the choice as a counter of one.
    [Theory]
    [InlineData(Choice.NoThanks)]
    [InlineData(Choice.WatchToTheEnd)]
    public void ACounterOfZeroMovesOnToTheWin(Choice choice)
    {
        using var g = new HudGame(level: 5);
        g.Play();
        UIGame hud = g.Hud;
        int total = g.Data.GetDiamonds();
        hud.diamondPicked = 0;
        g.Game.state = States.DiamondCounter;
        g.Step();
        if (choice == Choice.WatchToTheEnd)
        {
            g.Tap(hud.bDiamondPicked);
            g.WatchToTheEnd();
        }
        else
        {
            g.Step(HudGame.TestGameFrames(2f));
            g.Tap(hud.bNoThanks);
        }

        // That makes 2.2 s after a refusal and 2.8 s after a watched video. The first run has to
        // end two frames short of it without a win, so that a win that comes too early fails as
        // well.
        float wait = (choice == Choice.WatchToTheEnd ? 1.3f : 0.7f) + 1.5f;
        Assert.False(g.Host.RunUntilState(States.WillWinning, HudGame.TestGameFrames(wait) - 2));
        Assert.True(g.Host.RunUntilState(States.WillWinning, 4));
        Assert.Equal(total, g.Data.GetDiamonds());
        Assert.False(g.ContainerAnimator.GetBool(UIGame.SHAKE_ID));
    }

    [Fact]
    public void AChoiceMadeBeforeTwoSecondsNeverShowsTheRefusal()
    {
        using var g = new HudGame(level: 5);
        g.Play();
        UIGame hud = g.Hud;
        hud.diamondPicked = 4;
        g.Game.state = States.DiamondCounter;
        g.Step();
        g.Tap(hud.bDiamondPicked);
        g.CloseEarly();
        // Three seconds reach past the 2 s at which the refusal would appear, and past the win at
        // about 2.2 s.
        for (int i = 0; i < HudGame.TestGameFrames(3f); i++)
        {
            g.Step();
            Assert.False(hud.bNoThanks.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void WithoutAReadyVideoTheVideoButtonShowsButDoesNotClickAndTheRefusalTakesTheCounterOnce()
    {
        using var g = new HudGame(level: 5, videos: false);
        g.Play();
        UIGame hud = g.Hud;
        hud.diamondPicked = 5;
        int total = g.Data.GetDiamonds();
        g.Game.state = States.DiamondCounter;
        g.Step();
        Assert.True(hud.bDiamondPicked.SceneObject.ActiveSelf);
        Assert.False(hud.bDiamondPicked.Interactable);
        // A tap on a button that isn't interactable must change nothing: no overlay opens, the
        // button stays and the counter keeps its 5.
        g.Tap(hud.bDiamondPicked);
        Assert.False(g.Overlay.IsShowing);
        Assert.True(hud.bDiamondPicked.SceneObject.ActiveSelf);
        Assert.Equal(5, hud.diamondPicked);

        Assert.True(g.Host.RunUntil(() => hud.bNoThanks.SceneObject.ActiveSelf, HudGame.TestGameFrames(2f)));
        g.Tap(hud.bNoThanks);
        Assert.True(g.Host.RunUntilState(States.WillWinning, HudGame.TestGameFrames(3f)));
        // Exactly 5 more: stored once by the refusal, and not a second time by the pouring.
        Assert.Equal(total + 5, g.Data.GetDiamonds());
    }
}
