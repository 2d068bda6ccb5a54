using Crease.Engine.Mathematics;

namespace Crease.Engine.Tweening;

/// <summary>
/// Entry points to a scene's tweens: the scene's <see cref="TweenSystem"/>, stopping, pausing and resuming
/// all tweens of a target, and the alpha fade that UI and rendering helpers build on. The target-keyed calls
/// find the scene from the target itself, which must then be a <see cref="SceneObject"/>, a
/// <see cref="Component"/> or a <see cref="Transform"/>; for other targets use the same calls on
/// <c>Tweens.For(scene)</c>.
/// </summary>
public static class Tweens
{
    /// <summary>The tween system of <paramref name="scene"/>, added to the scene on first use.</summary>
    public static TweenSystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<TweenSystem>() ?? scene.AddSystem(new TweenSystem(scene));
    }

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: without completion they stop where they are and their
    /// completions never run; with <paramref name="complete"/> each jumps to its end and runs its completion.
    /// Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false) => SystemOf(target)?.Kill(target, complete) ?? 0;

    /// <summary>Pauses every tween of <paramref name="target"/>; returns how many.</summary>
    public static int Pause(object target) => SystemOf(target)?.Pause(target) ?? 0;

    /// <summary>Resumes every paused tween of <paramref name="target"/> from where it was; returns how many.</summary>
    public static int Play(object target) => SystemOf(target)?.Play(target) ?? 0;

    /// <summary>True when <paramref name="target"/> has an active tween (a playing one, with <paramref name="onlyPlaying"/>).</summary>
    public static bool IsTweening(object target, bool onlyPlaying = false) => SystemOf(target)?.IsTweening(target, onlyPlaying) ?? false;

    /// <summary>Number of active tweens of <paramref name="target"/>, paused ones included.</summary>
    public static int Count(object target) => SystemOf(target)?.Count(target) ?? 0;

    /// <summary>
    /// Fades the alpha of a colour property to <paramref name="endAlpha"/>, from its alpha when the fade
    /// starts, keeping whatever red, green and blue the property has meanwhile. The tween animates the alpha
    /// (a float), so <c>.From(0f)</c> fades in from transparent.
    /// </summary>
    public static Tweener<float> Fade(object? target, SceneObject owner, Func<Color> get, Action<Color> set, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return Tween.To(
            target,
            owner,
            () => get().a,
            a =>
            {
                Color c = get();
                c.a = a;
                set(c);
            },
            endAlpha,
            duration);
    }

    private static TweenSystem? SystemOf(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Scene scene = target switch
        {
            SceneObject o => o.Scene,
            Transform t => t.SceneObject.Scene,
            Component c when c.HasOwner => c.Scene,
            Component => throw new ArgumentException("The component belongs to no object, so it has no tweens.", nameof(target)),
            _ => throw new ArgumentException($"A {target.GetType().Name} does not tell its scene; use Tweens.For(scene) for it.", nameof(target)),
        };
        return scene.GetSystem<TweenSystem>();
    }
}
