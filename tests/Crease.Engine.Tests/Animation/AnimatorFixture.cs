using System.Numerics;
using Crease.Engine.Animation;
using Crease.Engine.Tweening;

namespace Crease.Engine.Tests.Animation;

// A scene stepped at 60 frames a second and an object carrying an animator.
internal sealed class AnimatorFixture
{
    public const float Step = 1f / 60f;

    public AnimatorFixture(AnimatorController? controller = null)
    {
        Object = Scene.CreateObject("button");
        Animator = Object.AddComponent<Animator>();
        Animator.Controller = controller;
    }

    public Scene Scene { get; } = new();

    public SceneObject Object { get; }

    public Animator Animator { get; }

    // The tweens the animator's clips are running.
    public int ClipTweens => Tweens.Count(Animator);

    public float AngleZ => Rotations.ToEuler(Object.Transform.LocalRotation) is var e && e.Z > 180f ? e.Z - 360f : e.Z;

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Step(Step);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Step));

    public SceneObject Child(string name, Vector3 position = default)
    {
        SceneObject child = Scene.CreateObject(name, Object.Transform);
        child.Transform.LocalPosition = position;
        return child;
    }

    // The button of a HUD: it rests, and wobbles while "Shake" is true.
    public static AnimatorController ShakingButton()
    {
        AnimatorController c = new("Button");
        AnimatorState idle = c.AddState("Idle", Clips.Pose("Rest", 0.1f, localEulerAngles: Vector3.Zero));
        AnimatorState shake = c.AddState("Shake", Clips.Shake("Wobble", angle: 10f, duration: 0.5f, swings: 4, rest: 0.1f));
        idle.AddTransition(shake).When("Shake", true);
        shake.AddTransition(idle).When("Shake", false);
        return c;
    }

    // A counter that pulses twice on its "Blink" trigger, then rests.
    public static AnimatorController Blinker()
    {
        AnimatorController c = new("Counter");
        AnimatorState idle = c.AddState("Idle");
        AnimatorState blink = c.AddState("Blink", Clips.Pulse("Pulse", scale: 1.2f, period: 0.3f, loops: 2));
        c.AddAnyStateTransition(blink).WhenTrigger("Blink");
        blink.AddTransition(idle).AfterClip();
        return c;
    }
}
