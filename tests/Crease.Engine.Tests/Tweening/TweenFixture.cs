using System.Collections;
using Crease.Engine.Tweening;

namespace Crease.Engine.Tests.Tweening;

// A scene stepped at 60 frames a second, an object that owns the tweens and a plain value to animate.
internal sealed class TweenFixture
{
    public const float Step = 1f / 60f;

    public TweenFixture()
    {
        Owner = Scene.CreateObject("owner");
    }

    public Scene Scene { get; } = new();

    public SceneObject Owner { get; }

    public TweenSystem System => Tweens.For(Scene);

    public List<string> Log { get; } = [];

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Step(Step);
        }
    }

    public Tweener<float> Linear(Box box, float end, float duration) =>
        Tween.To(box, Owner, () => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    public void Note(string what) => Log.Add($"{what}@{Scene.Clock.FrameCount}");
}

internal sealed class Box
{
    public float Value { get; set; }
}

// Runs the iterators that tests give it as the component's sequences.
internal sealed class Runner : Component
{
    public Sequence Run(IEnumerator routine) => StartSequence(routine);
}
