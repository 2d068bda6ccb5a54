namespace Crease.Engine.Animation;

/// <summary>
/// A named state of an <see cref="AnimatorController"/>. Entering it starts its <see cref="Clip"/> on the
/// animator's object; leaving it kills the clip's tween where it is (it does not complete). Its transitions are
/// checked, in the order added, after the controller's any-state transitions.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    /// <summary>The controller the state belongs to.</summary>
    public AnimatorController Controller { get; }

    /// <summary>The state's name, unique in its controller.</summary>
    public string Name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int NameHash { get; }

    /// <summary>The clip started when the state is entered; null for a state that animates nothing.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>The transitions out of this state, in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>; give it conditions or an exit time.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        AnimatorTransition transition = new(Controller, this, destination);
        _transitions.Add(transition);
        return transition;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
