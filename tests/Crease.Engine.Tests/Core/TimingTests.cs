/*
 * Checks how frame time, sequences and delayed calls behave when a Scene is stepped by hand, so
 * frame numbers are exact and no real time passes. Most tests add a Recorder to an object, start a
 * sequence or an Invoke call on it, run Step a counted number of times and then read its Journal,
 * where timed entries end in @ and the frame number. The iterators at the end are sequence bodies
 * that write to a list instead, or to nothing. Frame 0 is the time before the first Step.
 */
using System.Collections;
using Crease.Engine.Timing;

namespace Crease.Engine.Tests.Core;

public class TimingTests
{
    /// <summary>
    /// At 60 frames a second, delays turn into whole frame counts: 0.05 s is 3 frames, 0.1 s is 6
    /// and 0.2 s is 12.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// The cap applies before scaling and to both times: a 2 s frame counts as 1/3 s in Time and in
    /// UnscaledTime. After that, 0.1 s at scale 0.5 adds 0.05 s to Time but the full 0.1 s to
    /// UnscaledTime.
    /// </summary>
    [Fact]
    public void ClockCapsLongFramesAndScalesGameTime()
    {
        Clock clock = new();
        clock.Advance(2f);
        Assert.Equal(1f / 3f, clock.DeltaTime, 6);
        clock.TimeScale = 0.5f;
        clock.Advance(0.1f);
        Assert.Equal(0.05f, clock.DeltaTime, 6);
        Assert.Equal(0.1f, clock.UnscaledDeltaTime, 6);
        Assert.Equal(1f / 3f + 0.05f, clock.Time, 5);
        Assert.Equal(1f / 3f + 0.1f, clock.UnscaledTime, 5);
        // NaN and negative steps still count as frames, which makes four in all, but they add no
        // time. A NaN that got into the sum would spoil each later value.
        clock.Advance(float.NaN);
        clock.Advance(-1f);
        Assert.Equal(4, clock.FrameCount);
        Assert.Equal(1f / 3f + 0.05f, clock.Time, 5);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.TimeScale = -1f);
    }

    /// <summary>
    /// A wait of zero still costs one frame, because the body runs up to its first wait inside
    /// StartSequence and can only resume in a later Step.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    public void SequenceWaitResumesOnTheFrameItsTimeIsReached(float seconds, int frames)
    {
        Scene scene = new();
        Recorder r = scene.CreateObject("a").AddComponent(new Recorder());
        r.StartSequence(r.Waits(seconds, "w"));
        // The begin entry is already there at frame 0, before any Step, so the sequence started
        // synchronously.
        Assert.Equal(["r.Awake", "r.OnEnable", "r.w.begin@0"], r.Journal);
        for (int i = 0; i < frames; i++)
        {
            // Checked before each Step, so a wait that ends even one frame early fails here, while
            // the assertion after the loop catches one that ends late.
            Assert.DoesNotContain(r.Journal, l => l.StartsWith("r.w.end", StringComparison.Ordinal));
            scene.Step(Step);
        }

        Assert.Contains($"r.w.end@{frames}", r.Journal);
    }

    [Fact]
    public void DelayOfZeroStartedInsideAFrameResumesInTheNextFrame()
    {
        Scene scene = new();
        Recorder r = scene.CreateObject("a").AddComponent(new Recorder());
        scene.Step(Step);
        r.OnUpdate = x =>
        {
            // Clears itself first, so the sequence and the call are started in frame 2 only and
            // not again in frame 3.
            x.OnUpdate = null;
            x.StartSequence(x.Waits(0f, "z"));
            x.Invoke(x.Ping, 0f);
        };
        scene.Step(Step);
        Assert.Contains("r.z.begin@2", r.Journal);
        Assert.DoesNotContain("r.z.end@2", r.Journal);
        Assert.DoesNotContain("r.Ping@2", r.Journal);
        scene.Step(Step);
        Assert.Contains("r.z.end@3", r.Journal);
        Assert.Contains("r.Ping@3", r.Journal);
    }

    /// <summary>
    /// Deactivation completes the sequence at once, with no further Step needed. Reactivation must
    /// not revive it: the 20 frames that follow last about 0.33 s, well beyond the 0.1 s wait.
    /// </summary>
    [Fact]
    public void SequenceEndsSilentlyWhenItsOwnerIsDeactivatedAndDoesNotComeBack()
    {
        Scene scene = new();
        SceneObject obj = scene.CreateObject("a");
        Recorder r = obj.AddComponent(new Recorder());
        Sequence s = r.StartSequence(r.Waits(0.1f, "w"));
        scene.Step(Step);
        obj.SetActive(false);
        Assert.True(s.IsComplete);
        obj.SetActive(true);
        for (int i = 0; i < 20; i++)
        {
            scene.Step(Step);
        }

        Assert.DoesNotContain(r.Journal, l => l.StartsWith("r.w.end", StringComparison.Ordinal));
        // A body without any wait finishes inside StartSequence, so the returned sequence is no
        // longer running.
        Assert.False(r.StartSequence(Empty()).IsRunning);
    }

    // A step that switches its owner off ends the sequence: at its next wait, or at its end without a fault.
    [Theory]
    [InlineData(false, new[] { "off", "after" })]
    [InlineData(true, new[] { "off" })]
    public void ASequenceWhoseStepDeactivatesItsOwnerEndsThere(bool yieldsAfter, string[] expected)
    {
        Scene scene = new();
        SceneObject obj = scene.CreateObject("a");
        Recorder r = obj.AddComponent(new Recorder());
        List<string> log = [];
        Sequence s = r.StartSequence(SwitchOff(obj, yieldsAfter, log));
        // The first Step resumes the body, which switches the owner off. The second gives a
        // sequence that wrongly survived the chance to log "after".
        scene.Step(Step);
        scene.Step(Step);
        Assert.True(s.IsComplete);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void NestedSequencesAndWaitingOnAnotherSequence()
    {
        Scene scene = new();
        Recorder r = scene.CreateObject("a").AddComponent(new Recorder());
        List<string> log = [];
        // The inner sequence is started before the outer one that waits on it, and the expected
        // frame 6 for both is checked with that start order.
        Sequence inner = r.StartSequence(r.Waits(0.1f, "inner"));
        r.StartSequence(Outer(r, inner, log));
        for (int i = 0; i < 30; i++)
        {
            scene.Step(Step);
        }

        // The outer one sees the inner finish in the same frame (6), then runs a nested 0.2 s wait.
        Assert.Equal(["after-inner@6", "nested-done@18"], log);
    }

    /// <summary>
    /// Unlike sequences, timed calls keep running while their object is inactive; only destroying
    /// the owner ends them. Within 13 frames the single call falls in frame 3 and the repeating one
    /// in frames 6 and 12, with the next due in frame 18.
    /// </summary>
    [Fact]
    public void TimedCallsSurviveDeactivationAndEndWithTheirOwner()
    {
        Scene scene = new();
        SceneObject obj = scene.CreateObject("a");
        Recorder r = obj.AddComponent(new Recorder());
        r.Invoke(r.Ping, 0.05f);
        r.InvokeRepeating(r.Ping, 0.1f, 0.1f);
        obj.SetActive(false);
        for (int i = 0; i < 13; i++)
        {
            scene.Step(Step);
        }

        Assert.Equal(["r.Ping@3", "r.Ping@6", "r.Ping@12"], r.Journal.Where(l => l.Contains("Ping")));
        Assert.True(r.IsInvoking(r.Ping));
        obj.Destroy();
        scene.Step(Step);
        Assert.False(r.IsInvoking(r.Ping));
        // Runs past frame 18, where the next repeat would have fallen, so the count of 3 proves
        // that it was dropped.
        for (int i = 0; i < 20; i++)
        {
            scene.Step(Step);
        }

        Assert.Equal(3, r.Journal.Count(l => l.Contains("Ping")));
    }

    [Fact]
    public void CancelInvokeByMethodLeavesOtherCalls()
    {
        Scene scene = new();
        Recorder r = scene.CreateObject("a").AddComponent(new Recorder());
        int other = 0;
        r.InvokeRepeating(r.Ping, 0f, 0.1f);
        r.Invoke(() => other++, 0.2f);
        // Each use of r.Ping as an argument creates a new delegate, so the match has to rest on
        // target and method, not on the reference. The lambda has another method and stays
        // scheduled.
        r.CancelInvoke(r.Ping);
        for (int i = 0; i < 20; i++)
        {
            scene.Step(Step);
        }

        Assert.DoesNotContain(r.Journal, l => l.Contains("Ping"));
        Assert.Equal(1, other);
    }

    /// <summary>
    /// Missed repeats collapse into one call and are not made up later. With the long frame cut to
    /// 1/3 s as Clock does, the repeats due at 0.1, 0.2 and 0.3 give one call and the next stays
    /// due at 0.4: 0.383 is too early, 0.433 is past it.
    /// </summary>
    [Fact]
    public void RepeatingCallRunsOncePerFrameAfterALongFrameAndKeepsItsPhase()
    {
        Scene scene = new();
        Recorder r = scene.CreateObject("a").AddComponent(new Recorder());
        int calls = 0;
        r.InvokeRepeating(() => calls++, 0.1f, 0.1f);
        scene.Step(1f);
        Assert.Equal(1, calls);
        scene.Step(0.05f);
        Assert.Equal(1, calls);
        scene.Step(0.05f);
        Assert.Equal(2, calls);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private static IEnumerator Outer(Recorder r, Sequence inner, List<string> log)
    {
        yield return inner;
        log.Add($"after-inner@{r.Time.FrameCount}");
        // Yielding an iterator runs it to its end before this body goes on, so the 12 frames of
        // the nested wait are added to frame 6 and give 18.
        yield return Nested();
        log.Add($"nested-done@{r.Time.FrameCount}");
    }

    // Waits a frame, switches its owner's object off, then would go on.
    private static IEnumerator SwitchOff(SceneObject obj, bool yieldsAfter, List<string> log)
    {
        yield return Wait.NextFrame;
        obj.SetActive(false);
        log.Add("off");
        if (yieldsAfter)
        {
            // With this extra wait the sequence is cut off here, since its owner is already
            // inactive. Without it the body simply runs on to its end.
            yield return Wait.NextFrame;
        }

        log.Add("after");
    }

    private static IEnumerator Nested()
    {
        yield return Wait.Seconds(0.2f);
    }
}
