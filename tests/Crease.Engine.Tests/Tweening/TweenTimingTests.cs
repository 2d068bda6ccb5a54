/*
 * Checks when single tweens start, advance, loop, pause, complete and end, to the exact frame.
 * Most tests create linear tweens on a Box through TweenFixture, step the scene by 1/60 s frames
 * and compare the value with elapsed time over duration. Callbacks log their name with the frame
 * number, so one list comparison shows the order, the frame and that nothing ran twice. The Runner
 * component and the two iterators at the end tie tweens to component sequences, where the order of
 * stages within a frame matters.
 */
using System.Collections;
using Crease.Engine.Tweening;

namespace Crease.Engine.Tests.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// The end is checked from both sides: frame 29 logs nothing and frame 30 completes. Ten
    /// further frames show that the completion is not repeated.
    /// </summary>
    [Fact]
    public void ATweenEndsOnTheFrameItsDurationIsReachedAndCompletesOnce()
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float> tween = f.Linear(box, 2f, 0.5f).OnComplete(() => f.Note("done"));
        f.Frames(15);
        Assert.Equal(1f, box.Value, 4);
        Assert.True(tween.IsActive && tween.IsPlaying && !tween.IsComplete);
        f.Frames(14);
        Assert.Empty(f.Log);
        f.Frames(1);
        Assert.Equal(["done@30"], f.Log);
        Assert.Equal(2f, box.Value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        f.Frames(10);
        Assert.Equal(["done@30"], f.Log);
        Assert.Equal(0, f.System.ActiveCount);
    }

    [Fact]
    public void KillingWithoutCompletionStopsWhereItIsAndNeverCompletes()
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float> tween = f.Linear(box, 1f, 1f).OnComplete(() => f.Note("done"));
        f.Frames(30);
        // The tween's target is the box, not its owner's transform, so the two counts must add up
        // to 1.
        Assert.Equal(1, Tweens.Kill(f.Owner.Transform) + f.System.Kill(box));
        Assert.Equal(0.5f, box.Value, 4);
        f.Frames(60);
        Assert.Equal(0.5f, box.Value, 4);
        Assert.Empty(f.Log);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.False(f.System.IsTweening(box));
        // Asking an already killed tween to complete has no effect, so the log stays empty.
        tween.Kill(complete: true);
        Assert.Empty(f.Log);
    }

    /// <summary>
    /// One tween is killed during its first loop and the other during its 2 s delay. Both must land
    /// on their end value and log completion at frame 10, inside the Kill call itself.
    /// </summary>
    [Fact]
    public void KillingWithCompletionJumpsToTheEndAndCompletes()
    {
        TweenFixture f = new();
        Box box = new();
        Box other = new();
        f.Linear(box, 1f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => f.Note("box"));
        f.Linear(other, 5f, 1f).SetDelay(2f).OnComplete(() => f.Note("other"));
        f.Frames(10);
        Assert.Equal(1, f.System.Kill(box, complete: true));

        // Three back-and-forth loops end forward, on the end value.
        Assert.Equal(1f, box.Value);
        Assert.Equal(["box@10"], f.Log);

        // Before its delay is over the start value is read, then the end is set.
        f.System.Kill(other, complete: true);
        Assert.Equal(5f, other.Value);
        Assert.Equal(["box@10", "other@10"], f.Log);
        f.Frames(5);
        Assert.Equal(2, f.Log.Count);
    }

    /// <summary>
    /// An endless tween has no last loop, so completion ends the current one. At 1.5 s both are
    /// halfway through the second loop: the restarting one runs on to 1, the yoyo one is on its way
    /// back and lands on 0.
    /// </summary>
    [Fact]
    public void CompletingAnEndlessTweenFinishesTheLoopUnderWay()
    {
        TweenFixture f = new();
        Box restart = new();
        Box yoyo = new();
        f.Linear(restart, 1f, 1f).SetLoops(-1).OnComplete(() => f.Note("restart"));
        f.Linear(yoyo, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => f.Note("yoyo"));
        f.Frames(90);
        Assert.Equal(0.5f, restart.Value, 4);
        Assert.Equal(0.5f, yoyo.Value, 4);
        f.System.Kill(restart, complete: true);
        f.System.Kill(yoyo, complete: true);
        Assert.Equal(1f, restart.Value);
        Assert.Equal(0f, yoyo.Value);
        Assert.Equal(["restart@90", "yoyo@90"], f.Log);
    }

    [Fact]
    public void BackAndForthLoopsMirrorEachOtherAndEndWhereTheyStartedOnAnEvenCount()
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float> tween = Tween.To(box, f.Owner, () => box.Value, v => box.Value = v, 1f, 1f)
            .SetEase(Ease.InQuad)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => f.Note("done"));
        // InQuad squares the progress, so quarter steps give 0.0625, 0.25, 0.5625 and 1. The way
        // back repeats them in reverse instead of easing in afresh.
        float[] expected = [0.0625f, 0.25f, 0.5625f, 1f, 0.5625f, 0.25f, 0.0625f];
        foreach (float value in expected)
        {
            f.Frames(15);
            Assert.Equal(value, box.Value, 4);
        }

        Assert.Empty(f.Log);
        f.Frames(15);
        Assert.Equal(0f, box.Value);
        Assert.Equal(["done@120"], f.Log);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void RestartLoopsReplayFromTheStartAndCompleteOnceAfterTheLast()
    {
        TweenFixture f = new();
        Box box = new() { Value = 2f };
        f.Linear(box, 4f, 1f).SetLoops(3).OnComplete(() => f.Note("done"));
        f.Frames(75);
        // 75 frames are 1.25 s, a quarter into the second loop, so the value is 2 + 0.25 × 2. The
        // same point of the third loop comes 60 frames later.
        Assert.Equal(2.5f, box.Value, 4);
        f.Frames(60);
        Assert.Equal(2.5f, box.Value, 4);
        f.Frames(44);
        Assert.Empty(f.Log);
        f.Frames(1);
        Assert.Equal(4f, box.Value);
        Assert.Equal(["done@180"], f.Log);
    }

    /// <summary>
    /// The 0.5 s delay ends at frame 30 and the two 1 s loops at frame 150. A delay repeated before
    /// the second loop would break the 0.75 expected at frame 120.
    /// </summary>
    [Fact]
    public void TheDelayComesOnceBeforeTheFirstLoopAndTheStartValueIsReadWhenItEnds()
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float> tween = f.Linear(box, 1f, 1f).SetDelay(0.5f).SetLoops(2).OnStart(() => f.Note("start"));
        f.Frames(20);
        // Changed while the delay still runs, so the tween must start from 0.5 rather than from
        // the 0 it was created with.
        box.Value = 0.5f;
        f.Frames(10);
        Assert.Equal(["start@30"], f.Log);
        Assert.Equal(0.5f, tween.StartValue);
        f.Frames(30);
        Assert.Equal(0.75f, box.Value, 4);
        f.Frames(60);
        Assert.Equal(0.75f, box.Value, 4);
        f.Frames(30);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void ATweenStartsInTheFrameAfterTheOneItWasCreatedInLikeAZeroDelay()
    {
        TweenFixture f = new();
        Box box = new();
        Runner runner = f.Owner.AddComponent<Runner>();
        // Moves the clock to frame 1, so the tween below belongs to a scene that is already
        // running.
        f.Frames(1);

        // Created between frames: the next frame is the first advance, and a zero duration completes in it.
        Tween.To(box, f.Owner, () => box.Value, v => box.Value = v, 3f, 0f).OnComplete(() => f.Note("zero"));
        Assert.Equal(0f, box.Value);
        f.Frames(1);
        Assert.Equal(3f, box.Value);
        Assert.Equal(["zero@2"], f.Log);

        // Created inside a frame: nothing happens before the next one, exactly like a delayed call of 0 s.
        runner.Run(CreateAtNextFrame(f, box, runner));
        f.Frames(1);
        Assert.Equal(["zero@2", "created@3"], f.Log);
        Assert.Equal(3f, box.Value);
        f.Frames(1);
        // Both were set up in frame 3 with no time to wait and both fire in frame 4, the delayed
        // call ahead of the tween.
        Assert.Equal(["zero@2", "created@3", "invoke@4", "tween@4"], f.Log);
        Assert.Equal(7f, box.Value);
    }

    /// <summary>
    /// The completion of a kills another tween, completes a again and creates a new one while the
    /// system is in the middle of its frame. None of this may repeat a's callback, advance b or
    /// give the new tween a step in frame 30.
    /// </summary>
    [Fact]
    public void TweensCreatedOrKilledInsideCallbacksAreSafeAndNewOnesStartNextFrame()
    {
        TweenFixture f = new();
        Box a = new();
        Box b = new();
        Box c = new();
        Tweener<float>? next = null;
        f.Linear(a, 1f, 0.5f).OnComplete(() =>
        {
            f.Note("a");
            f.System.Kill(b);
            f.System.Kill(a, complete: true);
            next = f.Linear(c, 1f, 1f).OnComplete(() => f.Note("c"));
        });
        Tweener<float> tb = f.Linear(b, 1f, 1f).OnComplete(() => f.Note("b"));
        f.Frames(30);
        Assert.Equal(["a@30"], f.Log);
        Assert.False(tb.IsActive);

        // b comes after a in the frame: killed by a's completion, it never took its 30th step.
        Assert.Equal(29f / 60f, b.Value, 4);
        Assert.NotNull(next);
        Assert.Equal(0f, next.Elapsed);
        Assert.Equal(0f, c.Value);
        f.Frames(1);
        Assert.Equal(TweenFixture.Step, next.Elapsed, 6);
        // With the one frame above this makes 60, so the 1 s tween created in frame 30 ends at
        // frame 90.
        f.Frames(59);
        Assert.Equal(["a@30", "c@90"], f.Log);
    }

    /// <summary>
    /// Two tweens share the target t and a third moves another object. Pausing by t for 30 frames
    /// shifts the end of its tweens from frame 60 to 90, while the third finishes on time.
    /// </summary>
    [Fact]
    public void PauseAndPlayByTargetHoldAndResumeTheTweensOfThatTargetOnly()
    {
        TweenFixture f = new();
        SceneObject other = f.Scene.CreateObject("other");
        Transform t = f.Owner.Transform;
        t.MoveX(1f, 1f).SetEase(Ease.Linear);
        Tweener<float> height = t.MoveY(2f, 1f).SetEase(Ease.Linear).OnComplete(() => f.Note("y"));
        other.Transform.MoveX(1f, 1f).SetEase(Ease.Linear);
        f.Frames(30);
        Assert.Equal(2, Tweens.Pause(t));
        // A paused tween still counts as tweening unless only playing ones are asked for.
        Assert.True(Tweens.IsTweening(t));
        Assert.False(Tweens.IsTweening(t, onlyPlaying: true));
        Assert.False(height.IsPlaying);
        f.Frames(30);
        Assert.Equal(0.5f, t.Position.X, 4);
        Assert.Equal(1f, other.Transform.Position.X);
        Assert.Equal(2, t.PlayTweens());
        // 30 frames before the pause and 15 after it make 0.75 s of play.
        f.Frames(15);
        Assert.Equal(0.75f, t.Position.X, 4);
        Assert.Equal(1.5f, t.Position.Y, 4);
        f.Frames(15);
        Assert.Equal(["y@90"], f.Log);
        Assert.Equal(0, Tweens.Count(t));
    }

    [Fact]
    public void UnscaledTweensPlayWhileTheTimeScaleIsZero()
    {
        TweenFixture f = new();
        Box scaled = new();
        Box unscaled = new();
        f.Linear(scaled, 1f, 1f);
        f.Linear(unscaled, 1f, 1f).SetUpdate(unscaled: true);
        f.Scene.Clock.TimeScale = 0f;
        f.Frames(30);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);
        f.Scene.Clock.TimeScale = 2f;
        // 15 frames are 0.25 s of real time, which the scale of 2 turns into 0.5 s for the scaled
        // tween; the unscaled one goes from 0.5 to 0.75.
        f.Frames(15);
        Assert.Equal(0.5f, scaled.Value, 4);
        Assert.Equal(0.75f, unscaled.Value, 4);
    }

    /// <summary>
    /// Destroying the parent takes the child with it, so tweens owned by the child must end too,
    /// the endless one included. They end without completing and leave the box where it was.
    /// </summary>
    [Fact]
    public void ATweenEndsSilentlyWhenItsOwnerIsDestroyed()
    {
        TweenFixture f = new();
        SceneObject parent = f.Scene.CreateObject("parent");
        SceneObject child = f.Scene.CreateObject("child", parent.Transform);
        Box box = new();
        Tweener<float> tween = Tween.To(box, child, () => box.Value, v => box.Value = v, 1f, 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => f.Note("done"));
        Tween move = child.Transform.MoveTo(new System.Numerics.Vector3(1f), 1f).SetLoops(-1);
        f.Frames(30);
        parent.Destroy();

        // Until the end of the frame the object is still there, and so are its tweens.
        Assert.True(tween.IsActive);
        f.Frames(1);
        Assert.False(tween.IsActive);
        Assert.False(move.IsActive);
        float frozen = box.Value;
        f.Frames(60);
        Assert.Equal(frozen, box.Value);
        Assert.Empty(f.Log);
        Assert.Equal(0, f.System.ActiveCount);

        // A tween made for an object already removed never plays.
        Tweener<float> late = Tween.To(box, child, () => box.Value, v => box.Value = v, 5f, 0f);
        f.Frames(1);
        Assert.False(late.IsActive);
        Assert.Equal(frozen, box.Value);
    }

    /// <summary>
    /// The first tween ends by itself and the second is killed long before its 10 s are over.
    /// Waiting on IsComplete alone would hang on the second, since a killed tween does not become
    /// complete.
    /// </summary>
    [Fact]
    public void ASequenceCanYieldATweenAndResumesOnceItIsOverEvenWhenKilled()
    {
        TweenFixture f = new();
        Runner runner = f.Owner.AddComponent<Runner>();
        Box box = new();
        Tweener<float> first = f.Linear(box, 1f, 0.5f);
        Tweener<float> second = f.Linear(new Box(), 1f, 10f);
        runner.Run(Await(f, first, second, box));
        f.Frames(30);
        Assert.Empty(f.Log);

        // Completed in the tween stage of frame 30: the sequence sees it in frame 31.
        f.Frames(1);
        Assert.Equal(["first 1@31"], f.Log);
        f.Frames(5);
        // Killed between frames 36 and 37, so the iterator goes on in frame 37.
        second.Kill();
        f.Frames(1);
        Assert.Equal(["first 1@31", "second@37"], f.Log);
    }

    /// <summary>
    /// From without a value swaps the ends, so a runs from 5 to 1. From(-3) sets only the start, so
    /// b runs from -3 to 2. Relative adds 2 to the start, so c runs from 1 to 3 in both loops.
    /// </summary>
    [Fact]
    public void FromAndRelativeSetTheStartAndEndAroundTheCurrentValue()
    {
        TweenFixture f = new();
        Box a = new() { Value = 1f };
        Box b = new() { Value = 1f };
        Box c = new() { Value = 1f };
        f.Linear(a, 5f, 1f).From();
        f.Linear(b, 2f, 1f).From(-3f);
        f.Linear(c, 2f, 1f).SetRelative().SetLoops(2);
        // From writes the start value at once, before any frame has run.
        Assert.Equal(5f, a.Value);
        Assert.Equal(-3f, b.Value);
        f.Frames(30);
        Assert.Equal(3f, a.Value, 4);
        Assert.Equal(-0.5f, b.Value, 4);
        Assert.Equal(2f, c.Value, 4);

        // Each loop of a relative tween goes over the same range again.
        f.Frames(60);
        Assert.Equal(2f, c.Value, 4);
        f.Frames(30);
        Assert.Equal(1f, a.Value);
        Assert.Equal(2f, b.Value);
        Assert.Equal(3f, c.Value);
    }

    [Fact]
    public void FadeChangesOnlyTheAlphaAndKeepsTheColourChangedMeanwhile()
    {
        TweenFixture f = new();
        Crease.Engine.Mathematics.Color colour = new(1f, 0.5f, 0.25f, 1f);
        Tweens.Fade(f.Owner, f.Owner, () => colour, c => colour = c, 0f, 0.5f).SetEase(Ease.Linear);
        f.Frames(15);
        Assert.Equal(0.5f, colour.a, 4);
        // The lambdas capture this variable, so the change lands in the colour the fade reads. A
        // fade that wrote back a colour stored at its start would restore the red.
        colour.r = 0f;
        f.Frames(15);
        Assert.Equal(new Crease.Engine.Mathematics.Color(0f, 0.5f, 0.25f, 0f), colour);
        Tweens.Fade(f.Owner, f.Owner, () => colour, c => colour = c, 1f, 0.5f).From(0f);
        f.Frames(30);
        Assert.Equal(1f, colour.a);
    }

    [Fact]
    public void SettingsAreCheckedWhereTheyAreGiven()
    {
        TweenFixture f = new();
        Box box = new();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Linear(box, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Linear(box, 1f, float.NaN));
        Tweener<float> tween = f.Linear(box, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        // Zero loops are accepted and become one; -1 means endless, and anything below it is
        // refused.
        Assert.Equal(1, tween.SetLoops(0).Loops);
        // The static Kill rejects a plain Box, which is why boxes are killed through f.System
        // elsewhere.
        Assert.Throws<ArgumentException>(() => Tweens.Kill(box));
        f.Frames(1);
        // The start can no longer be set once the tween has advanced.
        Assert.Throws<InvalidOperationException>(() => tween.From(3f));
    }

    private static IEnumerator CreateAtNextFrame(TweenFixture f, Box box, Runner runner)
    {
        // Puts the rest of the body inside the next frame's update instead of the call to Run.
        yield return null;
        f.Note("created");
        runner.Invoke(() => f.Note("invoke"), 0f);
        Tween.To(box, f.Owner, () => box.Value, v => box.Value = v, 7f, 0f).OnComplete(() => f.Note("tween"));
    }

    private static IEnumerator Await(TweenFixture f, Tween first, Tween second, Box box)
    {
        // Yielding the tween itself suspends the iterator until that tween is over, however it
        // ended.
        yield return first;
        f.Note($"first {box.Value}");
        yield return second;
        f.Note("second");
    }
}
