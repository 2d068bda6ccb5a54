/*
 * Drives an animator frame by frame and checks which state it is in, which clip tween it runs and
 * what that does to the object's transform. Most tests take a controller, hand it to an
 * AnimatorFixture, change a parameter, then step frames or seconds before asserting, because
 * transitions are taken during a frame. Play and a change of active state are the exceptions: they
 * act at once. Two tests also measure bytes allocated on the current thread, after warm-up runs
 * that keep first-time costs out of the count. The name hashing and the controller's refusals are
 * checked without stepping.
 */
using System.Numerics;
using Crease.Engine.Animation;
using Crease.Engine.Tweening;

namespace Crease.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The expected values are unsigned hashes read as signed ints: "a" hashes to 0xE40C292C, which
    /// is -468965076. The accented letter and the emoji are several bytes each in UTF-8, so hashing
    /// UTF-16 characters instead would fail on them.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("foobar", -1080231576)]
    [InlineData("Shake", 1665606805)]
    [InlineData("gift-open", -564410522)]
    [InlineData("é", 513665217)]
    [InlineData("😀", 866293256)]
    public void Names_hash_to_32_bit_FNV1a_of_their_UTF8_bytes(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    [Fact]
    public void Parameters_by_name_and_by_hash_are_the_same_parameters()
    {
        AnimatorFixture f = new(new AnimatorController("c").AddBool("Open", defaultValue: true));
        int open = Animator.StringToHash("Open");
        Assert.True(f.Animator.GetBool(open));

        f.Animator.SetBool("Open", false);
        Assert.False(f.Animator.GetBool(open));
        // Reading a bool that the controller never declared gives false and does not throw.
        Assert.False(f.Animator.GetBool("Undeclared"));

        // The controller does not declare Blink, yet the trigger set by hash is remembered and can
        // be read and cleared by name.
        f.Animator.SetTrigger(Animator.StringToHash("Blink"));
        Assert.True(f.Animator.IsTriggerSet("Blink"));
        f.Animator.ResetTrigger("Blink");
        Assert.False(f.Animator.IsTriggerSet("Blink"));
    }

    [Fact]
    public void A_bool_moves_between_states_and_each_state_runs_its_own_clip()
    {
        AnimatorFixture f = new(AnimatorFixture.ShakingButton());
        Assert.Equal("Idle", f.Animator.CurrentStateName);
        f.Frames(10);
        Assert.Equal("Idle", f.Animator.CurrentStateName);

        f.Animator.SetBool("Shake", true);
        f.Frames();
        Assert.True(f.Animator.IsInState("Shake"));
        // Kept so that the test can show below that leaving the state stops this very tween.
        Tween wobble = f.Animator.CurrentClip!;
        Assert.Equal(1, f.ClipTweens);

        // 0.1 s into the wobble: the first swing's peak.
        f.Seconds(0.1f);
        Assert.Equal(10f, f.AngleZ, 1);

        f.Animator.SetBool("Shake", false);
        f.Frames();
        Assert.True(f.Animator.IsInState("Idle"));
        Assert.False(wobble.IsActive);
        // The count is still one because Idle has started its own clip in place of the wobble.
        Assert.Equal(1, f.ClipTweens);

        // The idle pose settles whatever the wobble left.
        f.Seconds(0.15f);
        Assert.Equal(0f, f.AngleZ, 3);
        Assert.Equal(0, f.ClipTweens);
    }

    [Fact]
    public void A_trigger_is_used_once_and_the_state_returns_when_its_clip_ends()
    {
        AnimatorFixture f = new(AnimatorFixture.Blinker());
        f.Object.Transform.LocalScale = new Vector3(2f);
        f.Animator.SetTrigger("Blink");
        // Setting a trigger twice before a frame leaves one flag, not a count of two, so the blink
        // plays once.
        f.Animator.SetTrigger("Blink");
        f.Frames();
        Assert.True(f.Animator.IsInState("Blink"));
        Assert.False(f.Animator.IsTriggerSet("Blink"));

        // Two pulses of 0.3 s around the scale at entry, peaking at 1.2 times it.
        f.Seconds(0.15f);
        // Halfway through the first 0.3 s pulse the scale peaks: 2 × 1.2 = 2.4.
        Assert.Equal(2.4f, f.Object.Transform.LocalScale.X, 3);
        f.Seconds(0.45f);
        Assert.Equal(new Vector3(2f), f.Object.Transform.LocalScale);
        // The clip ends at 0.15 + 0.45 = 0.6 s; one more frame gives the return transition time to
        // happen.
        f.Frames();
        Assert.True(f.Animator.IsInState("Idle"));

        // A second queued trigger would start another blink within this second and the state would
        // not still be Idle.
        f.Seconds(1f);
        Assert.True(f.Animator.IsInState("Idle"));
        Assert.Equal(new Vector3(2f), f.Object.Transform.LocalScale);
    }

    [Fact]
    public void A_trigger_that_no_transition_can_use_yet_waits_for_one()
    {
        AnimatorFixture f = new(AnimatorFixture.Blinker());
        f.Animator.SetTrigger("Blink");
        f.Frames();
        Tween first = f.Animator.CurrentClip!;

        // Set during the blink: the any-state transition does not restart its own destination.
        f.Animator.SetTrigger("Blink");
        f.Frames(5);
        Assert.Same(first, f.Animator.CurrentClip);
        // The frame that entered the state does not advance the clip, so the elapsed time covers
        // just the five frames after it.
        Assert.Equal(5 * AnimatorFixture.Step, first.Elapsed, 4);
        Assert.True(f.Animator.IsTriggerSet("Blink"));

        // Once the blink is over the trigger is taken: the blink plays again from its start.
        f.Seconds(0.6f);
        Assert.True(f.Animator.IsInState("Blink"));
        // The blink lasts 36 frames of 1/60 s. Five have passed and 36 more follow, so the replay
        // has had about five frames, which is under 0.1 s.
        Assert.True(f.Animator.CurrentClip is { IsActive: true, Elapsed: < 0.1f }, "the blink did not start over");
        Assert.False(f.Animator.IsTriggerSet("Blink"));
    }

    [Fact]
    public void A_reset_trigger_takes_no_transition()
    {
        AnimatorFixture f = new(AnimatorFixture.Blinker());
        f.Animator.SetTrigger("Blink");
        f.Animator.ResetTrigger("Blink");
        f.Frames(3);
        Assert.True(f.Animator.IsInState("Idle"));
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames: frame 29 must still be in A and frame 30 in B.
    /// Rounding in the summed frame times must not push the change to frame 31.
    /// </summary>
    [Fact]
    public void An_exit_time_holds_the_state_exactly_that_long()
    {
        AnimatorController c = new("Timed");
        AnimatorState a = c.AddState("A");
        a.AddTransition(c.AddState("B")).After(0.5f);
        AnimatorFixture f = new(c);

        f.Frames(29);
        Assert.True(f.Animator.IsInState("A"));
        f.Frames();
        Assert.True(f.Animator.IsInState("B"));
    }

    [Fact]
    public void Play_enters_a_state_by_name_or_hash_at_once_and_restarts_its_clip()
    {
        AnimatorFixture f = new(AnimatorFixture.Blinker());
        // No frame is stepped between Play and the assertion: the state is entered inside the
        // call.
        f.Animator.Play("Blink");
        Assert.True(f.Animator.IsInState("Blink"));
        Tween first = f.Animator.CurrentClip!;
        f.Frames(3);

        // The clip starts over: one play, from its beginning.
        f.Animator.Play(Animator.StringToHash("Blink"));
        Assert.True(f.Animator.CurrentClip is { IsActive: true, Elapsed: 0f }, "the blink did not start over");
        Assert.Equal(0f, f.Animator.StateTime);
        // One tween means the interrupted play was stopped; otherwise two would drive the same
        // scale.
        Assert.Equal(1, f.ClipTweens);

        ArgumentException e = Assert.Throws<ArgumentException>(() => f.Animator.Play("Open"));
        Assert.Contains("'Open'", e.Message, StringComparison.Ordinal);
        // An unknown state is a bad argument, while having no controller is a bad condition of the
        // animator, so the two raise different exceptions.
        f.Animator.Controller = null;
        Assert.Throws<InvalidOperationException>(() => f.Animator.Play("Blink"));
    }

    [Fact]
    public void Disabling_stops_the_clip_and_enabling_starts_over_from_the_entry_with_the_parameters_kept()
    {
        AnimatorFixture f = new(AnimatorFixture.ShakingButton());
        f.Animator.SetBool("Shake", true);
        f.Frames();
        Tween wobble = f.Animator.CurrentClip!;

        f.Object.SetActive(false);
        Assert.False(wobble.IsActive);
        Assert.Null(f.Animator.CurrentState);
        Assert.False(f.Animator.IsInState("Shake"));

        // Enabling enters the entry state without waiting for a frame. The Shake bool is still
        // true, so the next frame moves on from Idle to Shake.
        f.Object.SetActive(true);
        Assert.True(f.Animator.IsInState("Idle"));
        f.Frames();
        Assert.True(f.Animator.IsInState("Shake"));

        f.Object.Destroy();
        f.Frames();
        Assert.Equal(0, Tweens.For(f.Scene).ActiveCount);
    }

    /// <summary>
    /// The clip's tween belongs to the animator and not to the transform it moves. Code that kills
    /// a transform's tweens therefore leaves the state's clip running, and killing by the animator
    /// is what ends it.
    /// </summary>
    [Fact]
    public void Stopping_the_transform_tweens_leaves_the_animator_playing()
    {
        AnimatorFixture f = new(AnimatorFixture.ShakingButton());
        f.Animator.SetBool("Shake", true);
        f.Frames();
        f.Object.Transform.KillTweens();
        Assert.NotNull(f.Animator.CurrentClip);

        Tweens.Kill(f.Animator);
        Assert.Null(f.Animator.CurrentClip);
    }

    // A HUD counter pulses every time a diamond lands: its state is entered again and again during play.
    [Fact]
    public void A_state_entered_again_plays_its_clip_from_the_values_at_entry_without_allocating()
    {
        AnimatorController c = new("Nudge");
        AnimatorState idle = c.AddState("Idle");
        AnimationClip nudge = new ClipBuilder("Nudge").LocalPosition(null, (0f, Vector3.Zero), (0.2f, Vector3.UnitX)).Relative().Build();
        AnimatorState move = c.AddState("Move", nudge);
        c.AddAnyStateTransition(move).WhenTrigger("Go");
        move.AddTransition(idle).AfterClip();
        AnimatorFixture f = new(c);

        // These two runs are the warm-up: they bind the clip and replay it once before the counter
        // is read, so the loop measures replays alone.
        f.Animator.SetTrigger("Go");
        f.Seconds(0.5f);
        Assert.Equal(1f, f.Object.Transform.LocalPosition.X, 4);
        f.Animator.SetTrigger("Go");
        f.Seconds(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            f.Animator.SetTrigger("Go");
            f.Seconds(0.5f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Relative to where the object was at each entry: twelve nudges of one unit.
        Assert.Equal(12f, f.Object.Transform.LocalPosition.X, 3);
        Assert.True(f.Animator.IsInState("Idle"));
    }

    // A replay must not animate an object that has gone: the next entry binds the clip again.
    [Fact]
    public void A_clip_whose_object_was_replaced_binds_the_new_one_when_played_again()
    {
        AnimatorController c = new("Badge");
        AnimatorState idle = c.AddState("Idle");
        AnimationClip grow = new ClipBuilder("Grow").LocalScale("badge", (0f, 1f), (0.1f, 3f)).Build();
        AnimatorState pop = c.AddState("Pop", grow);
        c.AddAnyStateTransition(pop).WhenTrigger("Pop");
        pop.AddTransition(idle).AfterClip();
        AnimatorFixture f = new(c);
        // The child is made after the animator has its controller. That works because a clip looks
        // up its paths when its state is entered, not earlier.
        SceneObject old = f.Child("badge");
        f.Animator.SetTrigger("Pop");
        f.Seconds(0.3f);
        Assert.Equal(new Vector3(3f), old.Transform.LocalScale);

        old.Destroy();
        f.Frames();
        SceneObject fresh = f.Child("badge");
        // Replaying the old binding would scale the destroyed object and leave the new one short
        // of 3.
        f.Animator.SetTrigger("Pop");
        f.Seconds(0.3f);
        Assert.Equal(new Vector3(3f), fresh.Transform.LocalScale);
    }

    [Fact]
    public void An_animator_allocates_nothing_per_frame_at_rest_or_while_a_clip_loops()
    {
        AnimatorFixture f = new(AnimatorFixture.ShakingButton());
        // Half a second lets the Idle clip finish, so the next 60 frames measure an animator at
        // rest.
        f.Seconds(0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        f.Animator.SetBool("Shake", true);
        // The state change and the first binding of the wobble happen in these frames, outside the
        // measured span.
        f.Frames(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(f.Animator.IsInState("Shake"));
    }

    [Fact]
    public void A_controller_refuses_definitions_that_cannot_work()
    {
        AnimatorController c = new("c");
        AnimatorState a = c.AddState("A");
        Assert.Throws<ArgumentException>(() => c.AddState("A"));
        // A transition may lead only to a state of the same controller; the entry state below is
        // held to the same rule.
        Assert.Throws<ArgumentException>(() => a.AddTransition(new AnimatorController("other").AddState("B")));
        Assert.Throws<ArgumentException>(() => new AnimatorController("d").EntryState = a);

        // The condition itself declares Open as a bool, which is why adding a trigger of that name
        // is refused on the next line.
        a.AddTransition(c.AddState("B")).When("Open", true);
        Assert.Throws<ArgumentException>(() => c.AddTrigger("Open"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.AddTransition(a).After(-1f));

        // The first state added becomes the entry state when none is chosen.
        Assert.Same(a, c.EntryState);
        // The refused trigger left nothing behind: the one parameter is the bool declared by the
        // condition, with false as its default.
        Assert.Equal([new AnimatorParameter("Open", Animator.StringToHash("Open"), AnimatorParameterType.Bool, false)], c.Parameters);
    }
}
