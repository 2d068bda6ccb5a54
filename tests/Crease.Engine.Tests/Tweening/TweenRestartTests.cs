/*
 * Checks what Restart does to a tween that has completed, been killed, is still playing, lost its
 * owner or sits in a sequence. The tests step a TweenFixture scene in frames of 1/60 s, so
 * durations turn into exact frame counts (0.5 s is 30 frames). They then compare the animated Box,
 * the fixture's log and the system's ActiveCount.
 */
using Crease.Engine.Tweening;

namespace Crease.Engine.Tests.Tweening;

public class TweenRestartTests
{
    public enum Ending
    {
        Completed,
        KilledThisFrame,
        KilledEarlier,
        Playing,
    }

    // However the tween ended, a restart plays it once more from the value now, at the normal pace: a tween
    // that stayed in the system's list while ended must not be listed twice (and advance twice a frame).
    [Theory]
    [InlineData(Ending.Completed)]
    [InlineData(Ending.KilledThisFrame)]
    [InlineData(Ending.KilledEarlier)]
    [InlineData(Ending.Playing)]
    public void ARestartPlaysAgainFromTheValueNowAtTheNormalPace(Ending ending)
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float> tween = f.Linear(box, 1f, 0.5f).OnComplete(() => f.Note("done"));
        // Thirty frames finish the 0.5 s tween with the box at 1; fifteen leave it halfway at 0.5,
        // ready to be killed or restarted while playing.
        f.Frames(ending == Ending.Completed ? 30 : 15);
        if (ending is Ending.KilledThisFrame or Ending.KilledEarlier)
        {
            tween.Kill();
        }

        if (ending == Ending.KilledEarlier)
        {
            f.Frames(3);
        }

        float from = box.Value;
        long frame = f.Scene.Clock.FrameCount;
        // Drops the "done" of the Completed case, so the log check below sees the restarted run
        // alone.
        f.Log.Clear();
        Assert.Same(tween, tween.Restart(from + 3f, 1f));
        Assert.True(tween.IsActive && !tween.IsComplete);
        Assert.Equal(1, f.System.ActiveCount);

        // Like a new tween: it first advances in the next frame.
        f.Frames(30);
        // Half of the new 1 s has passed, so half of the added 3 is covered. A tween listed twice
        // would already be at the end.
        Assert.Equal(from + 1.5f, box.Value, 4);
        f.Frames(30);
        Assert.Equal(from + 3f, box.Value);
        Assert.Equal([$"done@{frame + 60}"], f.Log);
        Assert.Equal(0, f.System.ActiveCount);
    }

    [Fact]
    public void RestartingFromItsOwnCompletionPingPongsWithoutAllocating()
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float>? tween = null;
        int ends = 0;
        // Odd ends send the box back to 0 and even ones to 1, in 15 frames a leg. The delegate is
        // built once, so the restarts create no closure.
        Action flip = () =>
        {
            ends++;
            tween!.Restart(ends % 2 == 1 ? 0f : 1f, 0.25f);
        };
        tween = f.Linear(box, 1f, 0.25f).OnComplete(flip);
        f.Frames(60);
        // The first 60 frames hold four legs and absorb one-time allocations. The measured 240
        // hold sixteen more, giving 20 ends.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(20, ends);
        Assert.Equal(1, f.System.ActiveCount);
    }

    [Fact]
    public void ATweenOfADestroyedOwnerStaysEndedAndANestedOneCannotRestart()
    {
        TweenFixture f = new();
        Box box = new();
        Tweener<float> tween = f.Linear(box, 1f, 0.5f);
        f.Owner.Destroy();
        f.Frames(2);
        float left = box.Value;
        tween.Restart(5f, 0.5f);
        // Longer than the 30 frames a working restart would need, so an unchanged box proves that
        // nothing played.
        f.Frames(40);
        Assert.False(tween.IsActive);
        Assert.Equal(left, box.Value);

        SceneObject other = f.Scene.CreateObject("other");
        Tweener<float> inner = Tween.To(box, other, () => box.Value, v => box.Value = v, 1f, 0.5f);
        Tween.Sequence(other).Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.Restart(2f, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.Restart(1f, float.NaN));
    }
}
