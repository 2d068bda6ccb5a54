/*
 * Checks sequences that place tweens, gaps and callbacks on one timeline and play them as a single
 * tween. The tests build a sequence on the fixture's owner, step the scene by whole frames and
 * compare values and logged frame numbers with times worked out from the timeline. Once appended,
 * a tween is driven by its sequence: the system no longer counts or finds it, and it rejects
 * direct control. Loops, kills and destroyed owners are checked through their effect on the nested
 * tweens.
 */
using System.Numerics;
using Crease.Engine.Tweening;

namespace Crease.Engine.Tests.Tweening;

public class TweenSequenceTests
{
    /// <summary>
    /// The timeline is a from 0 to 0.5 s, a gap to 0.75 s, then b to 1.25 s with c joined at b's
    /// start and ending at 1 s. In frames, a ends at 30, "gap" fires at 45, c ends by 60 and
    /// everything is over at 75.
    /// </summary>
    [Fact]
    public void AppendJoinIntervalAndCallbacksPlayOnTheirTimes()
    {
        TweenFixture f = new();
        Box a = new();
        Box b = new();
        Box c = new();
        TweenSequence seq = Tween.Sequence(f.Owner)
            .Append(f.Linear(a, 1f, 0.5f).OnComplete(() => f.Note("a")))
            .AppendInterval(0.25f)
            .AppendCallback(() => f.Note("gap"))
            .Append(f.Linear(b, 1f, 0.5f))
            .Join(f.Linear(c, 1f, 0.25f))
            .AppendCallback(() => f.Note("end"))
            .OnComplete(() => f.Note("seq"));
        Assert.Equal(1.25f, seq.Duration, 6);

        // The system advances only the sequence now.
        Assert.Equal(1, f.System.ActiveCount);
        Assert.False(f.System.IsTweening(a));

        f.Frames(30);
        Assert.Equal(1f, a.Value);
        Assert.Equal(["a@30"], f.Log);
        f.Frames(15);
        Assert.Equal(["a@30", "gap@45"], f.Log);
        Assert.Equal(0f, b.Value, 4);
        f.Frames(15);
        Assert.Equal(0.5f, b.Value, 4);
        Assert.Equal(1f, c.Value);
        f.Frames(15);
        // The callback at the very end still runs, and it runs before the sequence's own
        // completion in the same frame.
        Assert.Equal(["a@30", "gap@45", "end@75", "seq@75"], f.Log);
        Assert.Equal(1f, b.Value);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Both moves act on one position, so the second must read its start when its turn comes, not
    /// when it is built. The total is 0.5 + 0.6 + 0.8 = 1.9 s, which is 114 frames.
    /// </summary>
    [Fact]
    public void ALaterTweenOnTheSameObjectStartsFromWhereTheEarlierOneLeftIt()
    {
        TweenFixture f = new();
        Transform t = f.Owner.Transform;
        Vector3 burst = new(0f, 2f, 0f);
        Vector3 goal = new(4f, 0f, 0f);
        bool paid = false;
        Tween.Sequence(f.Owner)
            .Append(t.MoveTo(burst, 0.5f).SetEase(Ease.InSine))
            .AppendInterval(0.6f)
            .Append(t.MoveTo(goal, 0.8f).SetEase(Ease.OutSine))
            .OnComplete(() => paid = true);
        // One second in, the playhead is inside the interval, so the object rests where the first
        // move ended.
        f.Frames(60);
        Assert.Equal(burst, t.Position);
        f.Frames(30);
        // At 1.5 s the second move is 0.4 s into its 0.8 s, and OutSine at one half is sin(π/4).
        Assert.Equal(burst + ((goal - burst) * MathF.Sin(MathF.PI / 4f)), t.Position, new VectorComparer(1e-4f));
        f.Frames(23);
        Assert.False(paid);
        f.Frames(1);
        Assert.True(paid);
        Assert.Equal(goal, t.Position);
    }

    /// <summary>
    /// Both sequences last 1 s and loop twice. At frame 75 the restarting one is 0.25 s into its
    /// second pass, with rb rewound to 0, while the yoyo one has its playhead back at 0.75 s. At
    /// frame 105 those positions are 0.75 s and 0.25 s.
    /// </summary>
    [Fact]
    public void RestartLoopsRewindTheNestedTweensAndYoyoLoopsPlayThemBackwards()
    {
        TweenFixture f = new();
        Box ra = new();
        Box rb = new();
        int calls = 0;
        int starts = 0;
        Tween.Sequence(f.Owner)
            .Append(f.Linear(ra, 1f, 0.5f))
            .AppendCallback(() => calls++)
            .Append(f.Linear(rb, 1f, 0.5f))
            .InsertCallback(0f, () => starts++)
            .SetLoops(2);
        Box ya = new();
        Box yb = new();
        Tween.Sequence(f.Owner)
            .Append(f.Linear(ya, 1f, 0.5f))
            .Append(f.Linear(yb, 1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        f.Frames(75);
        Assert.Equal(0.5f, ra.Value, 4);
        Assert.Equal(0f, rb.Value);
        Assert.Equal(1f, ya.Value);
        Assert.Equal(0.5f, yb.Value, 4);
        Assert.Equal(1, calls);
        // The callback inserted at time 0 has run again at the start of the second loop, while the
        // one at 0.5 s is still waiting for its second turn.
        Assert.Equal(2, starts);
        f.Frames(30);
        Assert.Equal(2, calls);
        Assert.Equal(0.5f, ya.Value, 4);
        Assert.Equal(0f, yb.Value);
        f.Frames(15);
        Assert.Equal(1f, rb.Value);
        Assert.Equal(0f, ya.Value);
        Assert.Equal(0, f.System.ActiveCount);
    }

    /// <summary>
    /// The odd split at 0.51 s puts the boundary between two frames. On the way back, frame 89 has
    /// the playhead at about 0.517 s, inside the second tween, and frame 90 has it at 0.5 s, inside
    /// the first.
    /// </summary>
    [Fact]
    public void GoingBackwardsTheEarlierTweenOfAPropertyWins()
    {
        TweenFixture f = new();
        Box box = new();
        Tween.Sequence(f.Owner)
            .Append(f.Linear(box, 1f, 0.51f))
            .Append(f.Linear(box, 3f, 0.49f))
            .SetLoops(2, LoopType.Yoyo);
        f.Frames(89);
        float playhead = 2f - (89f / 60f);
        Assert.Equal(1f + (2f * (playhead - 0.51f) / 0.49f), box.Value, 3);

        // The frame that crosses back into the first tween shows the first tween, not the second one's start.
        f.Frames(1);
        Assert.Equal(0.5f / 0.51f, box.Value, 3);
        f.Frames(30);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void KillingASequenceControlsItsTweensAndCompletingItRunsTheRest()
    {
        TweenFixture f = new();
        Box a = new();
        Box b = new();
        List<string> log = [];
        Tweener<float> inner = f.Linear(a, 1f, 1f);
        TweenSequence seq = Tween.Sequence(f.Owner)
            .Append(inner)
            .AppendCallback(() => log.Add("callback"))
            .Append(f.Linear(b, 2f, 1f).OnComplete(() => log.Add("b")))
            .SetTarget(f.Owner)
            .OnComplete(() => log.Add("seq"));
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<InvalidOperationException>(() => inner.SetDelay(1f));
        // A nested tween is not found by its own target; only the sequence can be killed.
        Assert.Equal(0, f.System.Kill(a));
        f.Frames(30);
        // The count is 1 because the sequence alone is matched. Completing it from 0.5 s runs what
        // remains in timeline order, hence the order in the log.
        Assert.Equal(1, Tweens.Kill(f.Owner, complete: true));
        Assert.Equal(["callback", "b", "seq"], log);
        Assert.Equal(1f, a.Value);
        Assert.Equal(2f, b.Value);
        Assert.True(inner.IsComplete);
        Assert.False(inner.IsActive);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void ASequenceEndsWhenTheOwnerOfAnyTweenInItIsDestroyed()
    {
        TweenFixture f = new();
        SceneObject particle = f.Scene.CreateObject("particle");
        bool done = false;
        TweenSequence seq = Tween.Sequence(f.Owner)
            .Append(particle.Transform.MoveX(1f, 1f))
            .OnComplete(() => done = true);
        f.Frames(10);
        particle.Destroy();
        // Enough frames to have finished the 1 s move, so the missing completion comes from the
        // destroyed particle, although the sequence's own owner lives on.
        f.Frames(60);
        Assert.False(seq.IsActive);
        Assert.False(done);
    }

    [Fact]
    public void OnlyFreshTweensJoinAndOnlyUnstartedSequencesTakeThem()
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float> played = f.Linear(box, 1f, 1f);
        Tweener<float> endless = f.Linear(box, 1f, 1f).SetLoops(-1);
        TweenSequence open = Tween.Sequence(f.Owner);
        Tweener<float> taken = f.Linear(box, 1f, 1f);
        open.Append(taken);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence(f.Owner).Append(taken));
        Assert.Throws<ArgumentException>(() => open.Append(endless));
        Assert.Throws<ArgumentException>(() => open.Append(open));
        Assert.Throws<ArgumentException>(() => open.Append(Tween.Sequence(new Scene().CreateObject("x"))));
        // One frame is enough to make "played" no longer fresh and "open" already started; the
        // argument checks above need "open" unstarted.
        f.Frames(1);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence(f.Owner).Append(played));
        Assert.Throws<InvalidOperationException>(() => open.AppendInterval(1f));
    }

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Values equal within a tolerance can differ in their bits, so a constant is the hash that
        /// keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
