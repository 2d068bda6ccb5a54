/*
 * Checks what keyframe clips do to the objects they animate, whether built key by key with
 * ClipBuilder or taken from the ready-made Clips. Some tests play a clip through an animator
 * state, others directly on an object; time then moves in 1/60 s frames, through the fixture or
 * the Step helper for canvas scenes. Frame counts are chosen to land on key times, so 15 frames
 * stand for 0.25 s. Values at entry matter throughout: relative, shake and punch clips start from
 * what the object holds when the clip starts, so the tests set the pose first.
 */
using System.Numerics;
using Crease.Engine.Animation;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.Animation;

public class ClipTests
{
    [Fact]
    public void A_gift_opens_through_a_keyframe_clip_played_by_name()
    {
        // The chest's gift: the lid pops up, turns and fades while the box squashes and springs back.
        AnimationClip open = new ClipBuilder("gift-open")
            .LocalPosition("Lid", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 180f, 0f))).WithEase(Ease.OutQuad)
            .LocalEulerAngles("Lid", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, -35f)))
            .Alpha("Lid", (0.3f, 1f), (0.55f, 0f))
            .LocalScale(null, (0f, Vector3.One), (0.1f, new Vector3(1.15f, 0.85f, 1f)), (0.25f, Vector3.One))
            .Build();
        // Closed is added first and so is the entry state; the gift stays shut until Play is
        // called.
        AnimatorController c = new("Gift");
        c.AddState("Closed");
        c.AddState("gift-open", open);
        Canvas canvas = UIFactory.CreateCanvas(new Scene());
        Scene scene = canvas.Scene;
        SceneObject gift = UIFactory.CreateUIObject(scene, "Gift", canvas.Transform).SceneObject;
        Image lid = UIFactory.CreateImage(gift.Transform, "Lid");
        Animator animator = gift.AddComponent(new Animator { Controller = c });
        // The length is the time of the latest key over the tracks, here the lid's fade at 0.55 s.
        Assert.Equal(0.55f, open.Length);

        animator.Play("gift-open");
        Step(scene, 6);
        Assert.Equal(new Vector3(1.15f, 0.85f, 1f), gift.Transform.LocalScale);
        // At 0.1 s the fade has not reached its first key at 0.3 s, so the lid holds that key's
        // value of 1.
        Assert.Equal(1f, lid.Alpha);
        // Frame 18 is 0.3 s: the lid reaches its top, and the scale has held its last key since
        // 0.25 s.
        Step(scene, 12);
        Assert.Equal(new Vector3(0f, 180f, 0f), lid.Transform.LocalPosition);
        Assert.Equal(Vector3.One, gift.Transform.LocalScale);
        Step(scene, 15);
        Assert.Equal(0f, lid.Alpha);
        // No transition leaves this state, so the animator remains in it after the clip has run
        // out.
        Assert.True(animator.IsInState("gift-open"));
        Assert.Null(animator.CurrentClip);
    }

    [Fact]
    public void A_shake_wobbles_about_the_rotation_at_entry_and_ends_each_loop_on_it()
    {
        AnimatorFixture f = new();
        f.Object.Transform.LocalRotation = Rotations.AngleAxis(30f, Vector3.UnitZ);
        AnimatorController c = new("c");
        c.AddState("Shake", Clips.Shake("Wobble", angle: 12f, duration: 0.5f, swings: 4, rest: 0.25f, loops: 2));
        // Assigning the controller enters its entry state, and the wobble takes its centre then.
        // The 30° rotation therefore has to be set before this line.
        f.Animator.Controller = c;

        float max = float.MinValue;
        float min = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            f.Frames();
            max = MathF.Max(max, f.AngleZ);
            min = MathF.Min(min, f.AngleZ);
        }

        // The peak is 30 + 12 = 42°. The lowest angle is only 8 to 10° below the centre, because
        // the swings die away.
        Assert.Equal(42f, max, 1);
        Assert.InRange(min, 20f, 22f);

        // The rest after the wobble, then the second loop; it ends where it started.
        f.Seconds(0.25f);
        Assert.Equal(30f, f.AngleZ, 3);
        f.Seconds(0.75f);
        Assert.Equal(30f, f.AngleZ, 3);
        Assert.Null(f.Animator.CurrentClip);
    }

    [Fact]
    public void Stars_pop_in_one_by_one()
    {
        AnimatorFixture f = new();
        SceneObject[] stars = [f.Child("Star1"), f.Child("Star2"), f.Child("Star3")];
        AnimatorController c = new("Stars");
        // The pose hides Star1 alone. The other two get their zero scale from the first key of the
        // pop clip.
        c.AddState("Off", Clips.Pose("Hidden", localScale: Vector3.Zero, path: "Star1"));
        AnimatorState on = c.AddState("On", Clips.PopIn("Pop", duration: 0.3f, stagger: 0.2f, size: 1f, "Star1", "Star2", "Star3"));
        c.EntryState = c.FindState("Off");
        c.States[0].AddTransition(on).When("Stars", true);
        f.Animator.Controller = c;
        Assert.Equal(Vector3.Zero, stars[0].Transform.LocalScale);

        f.Animator.SetBool("Stars", true);
        f.Frames();

        // Each star shows its first key as the clip starts.
        Assert.All(stars, s => Assert.Equal(Vector3.Zero, s.Transform.LocalScale));
        // Star1 is 0.2 s into its 0.3 s pop and has overshot full size. Star2 starts at 0.2 s and
        // Star3 at 0.4 s, so both are still at zero.
        f.Seconds(0.2f);
        Assert.True(stars[0].Transform.LocalScale.X > 1f);
        Assert.Equal(Vector3.Zero, stars[1].Transform.LocalScale);
        Assert.Equal(Vector3.Zero, stars[2].Transform.LocalScale);
        f.Seconds(0.2f);
        Assert.Equal(Vector3.One, stars[0].Transform.LocalScale);
        Assert.True(stars[1].Transform.LocalScale.X > 0.5f);
        Assert.Equal(Vector3.Zero, stars[2].Transform.LocalScale);
        // The last pop starts at 0.4 s and takes 0.3 s, so at 0.7 s the three have settled on
        // exactly one.
        f.Seconds(0.3f);
        Assert.All(stars, s => Assert.Equal(Vector3.One, s.Transform.LocalScale));
    }

    /// <summary>
    /// The panel has both an image and a canvas group: the fade goes to the group and the image's
    /// own alpha stays 1. The glow has no group, so its image fades. Fifteen frames are half of the
    /// 0.5 s fade.
    /// </summary>
    [Fact]
    public void Alpha_goes_to_a_canvas_group_before_a_graphic()
    {
        Canvas canvas = UIFactory.CreateCanvas(new Scene());
        Scene scene = canvas.Scene;
        Image glow = UIFactory.CreateImage(canvas.Transform, "Glow");
        Image panel = UIFactory.CreateImage(canvas.Transform, "Panel");
        CanvasGroup group = panel.SceneObject.AddComponent<CanvasGroup>();
        AnimationClip fade = Clips.Fade("Out", 1f, 0f, 0.5f);

        fade.Play(glow.SceneObject);
        fade.Play(panel.SceneObject);
        Step(scene, 15);
        Assert.Equal(0.5f, glow.Alpha, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(1f, panel.Alpha);
        Step(scene, 15);
        Assert.Equal(0f, glow.Alpha);
    }

    [Fact]
    public void A_glow_pulses_its_alpha_between_its_bounds()
    {
        Canvas canvas = UIFactory.CreateCanvas(new Scene());
        Image glow = UIFactory.CreateImage(canvas.Transform, "Glow");
        Clips.Glow("Blink", low: 0.2f, high: 1f, period: 0.4f).Play(glow.SceneObject);
        // Playing the clip applies its first key at once, before any frame.
        Assert.Equal(0.2f, glow.Alpha);
        // Twelve frames are 0.2 s, half a period. The third stretch goes past one period and shows
        // that the pulse repeats.
        Step(canvas.Scene, 12);
        Assert.Equal(1f, glow.Alpha, 3);
        Step(canvas.Scene, 12);
        Assert.Equal(0.2f, glow.Alpha, 3);
        Step(canvas.Scene, 12);
        Assert.Equal(1f, glow.Alpha, 3);
    }

    [Fact]
    public void A_pose_blends_from_where_the_object_is_and_turns_the_short_way()
    {
        AnimatorFixture f = new();
        f.Object.Transform.LocalEulerAngles = new Vector3(0f, 0f, 350f);
        f.Object.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        Clips.Pose("Rest", 0.2f, localPosition: Vector3.Zero, localEulerAngles: Vector3.Zero).Play(f.Object);
        f.Seconds(0.1f);
        // From 350° the short way to 0° is 10° forward, so halfway the angle reads between -10 and
        // 0. The long way round would pass through angles near 175°.
        Assert.InRange(f.AngleZ, -9.9f, -0.1f);
        Assert.InRange(f.Object.Transform.LocalPosition.X, 0.1f, 3.9f);
        f.Seconds(0.1f);
        Assert.Equal(0f, f.AngleZ, 3);
        Assert.Equal(Vector3.Zero, f.Object.Transform.LocalPosition);
    }

    [Fact]
    public void Relative_tracks_move_from_the_value_at_entry_and_yoyo_loops_come_back()
    {
        Canvas canvas = UIFactory.CreateCanvas(new Scene());
        RectTransform rect = UIFactory.CreateUIObject(canvas.Scene, "Arrow", canvas.Transform);
        rect.AnchoredPosition = new Vector2(100f, 50f);
        new ClipBuilder("Bob")
            .AnchoredPosition(null, (0f, Vector2.Zero), (0.25f, new Vector2(0f, 40f))).Relative()
            .Loop(2, LoopType.Yoyo)
            .Build()
            .Play(rect.SceneObject);
        Step(canvas.Scene, 15);
        // The key is an offset from the start: 50 + 40 = 90. The second yoyo loop runs the same
        // offset back to zero.
        Assert.Equal(new Vector2(100f, 90f), rect.AnchoredPosition);
        Step(canvas.Scene, 15);
        Assert.Equal(new Vector2(100f, 50f), rect.AnchoredPosition);
    }

    [Fact]
    public void A_punch_clip_springs_back_to_the_scale_it_started_from()
    {
        AnimatorFixture f = new();
        f.Object.Transform.LocalScale = new Vector3(2f);
        Clips.PunchScale("Punch", new Vector3(0.5f), 0.4f).Play(f.Object);
        f.Seconds(0.05f);
        Assert.NotEqual(new Vector3(2f), f.Object.Transform.LocalScale);
        // This passes the clip's end at 0.4 s. The comparison has no tolerance, so the start scale
        // must come back exactly.
        f.Seconds(0.4f);
        Assert.Equal(new Vector3(2f), f.Object.Transform.LocalScale);
    }

    [Fact]
    public void Clips_that_name_what_is_not_there_fail_when_their_state_is_entered_naming_the_clip()
    {
        AnimatorFixture f = new();
        AnimatorController c = new("c");
        c.AddState("Idle");
        // Building the clip and assigning the controller both succeed, since the path is looked up
        // only on entry. Idle comes first so that assigning does not enter a failing state.
        c.AddState("Open", new ClipBuilder("gift-open").LocalPosition("Box/Lid", (0f, Vector3.Zero)).Build());
        c.AddState("Fade", Clips.Fade("Out", 1f, 0f, 0.3f));
        f.Animator.Controller = c;
        // Box exists without a Lid, so the lookup fails on the second step of the path and the
        // message must give the path in full.
        f.Child("Box");

        InvalidOperationException missing = Assert.Throws<InvalidOperationException>(() => f.Animator.Play("Open"));
        Assert.Contains("'gift-open'", missing.Message, StringComparison.Ordinal);
        Assert.Contains("'Box/Lid'", missing.Message, StringComparison.Ordinal);
        InvalidOperationException noGraphic = Assert.Throws<InvalidOperationException>(() => f.Animator.Play("Fade"));
        Assert.Contains("graphic or canvas group", noGraphic.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The builder checks as it goes: these calls throw without Build being reached. A track needs
    /// at least one key, keys must not go back in time, and a modifier needs a track before it.
    /// Relative and FromCurrent exclude each other.
    /// </summary>
    [Fact]
    public void A_builder_refuses_keys_out_of_order_and_contradictory_modifiers()
    {
        Assert.Throws<ArgumentException>(() => new ClipBuilder("c").Alpha(null, (0.5f, 1f), (0.2f, 0f)));
        Assert.Throws<ArgumentException>(() => new ClipBuilder("c").Alpha(null));
        Assert.Throws<InvalidOperationException>(() => new ClipBuilder("c").Relative());
        Assert.Throws<InvalidOperationException>(() => new ClipBuilder("c").Alpha(null, (0f, 1f)).Relative().FromCurrent());
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipBuilder("c").Loop(0));
    }

    /// <summary>
    /// Steps scenes made without an AnimatorFixture by the same frame length, so that frame counts
    /// mean the same time in both kinds of test.
    /// </summary>
    private static void Step(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            scene.Step(AnimatorFixture.Step);
        }
    }
}
