namespace Crease.Engine.Animation;

/// <summary>
/// A way from one state (or any state) to <see cref="Destination"/>, taken in an animator's <c>Update</c>
/// when all of its conditions hold and its exit requirements are met. Conditions are chained on:
/// <c>idle.AddTransition(open).When("Open", true)</c>, <c>blink.AddTransition(idle).AfterClip()</c>.
/// A transition without conditions or exit requirements is taken at the first update in its source state.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (!ReferenceEquals(destination.Controller, controller))
        {
            throw new ArgumentException($"State '{destination.Name}' belongs to another controller than '{controller.Name}'.", nameof(destination));
        }

        _controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state the transition leaves, or null for an any-state transition.</summary>
    public AnimatorState? Source { get; }

    /// <summary>The state the transition enters.</summary>
    public AnimatorState Destination { get; }

    /// <summary>The conditions, all of which must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>True when the transition waits until <see cref="ExitTime"/> seconds have passed in the source state.</summary>
    public bool HasExitTime { get; private set; }

    /// <summary>Seconds of game time in the source state before the transition can be taken (with <see cref="HasExitTime"/>).</summary>
    public float ExitTime { get; private set; }

    /// <summary>True when the transition waits until the source state's clip has played to its end.</summary>
    public bool WaitsForClip { get; private set; }

    /// <summary>For an any-state transition: whether it may be taken from its own destination (restarting it).</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds the condition that the bool <paramref name="parameter"/> equals <paramref name="value"/> (declaring it if needed).</summary>
    public AnimatorTransition When(string parameter, bool value)
    {
        _controller.Declare(parameter, AnimatorParameterType.Bool, false);
        _conditions.Add(new AnimatorCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, Animator.StringToHash(parameter)));
        return this;
    }

    /// <summary>Adds the condition that the trigger <paramref name="trigger"/> is set (declaring it if needed); taking the transition resets it.</summary>
    public AnimatorTransition WhenTrigger(string trigger)
    {
        _controller.Declare(trigger, AnimatorParameterType.Trigger, false);
        _conditions.Add(new AnimatorCondition(AnimatorConditionMode.Trigger, Animator.StringToHash(trigger)));
        return this;
    }

    /// <summary>Makes the transition wait <paramref name="seconds"/> in the source state (an exit time).</summary>
    public AnimatorTransition After(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An exit time is 0 or more seconds.");
        }

        HasExitTime = true;
        ExitTime = seconds;
        return this;
    }

    /// <summary>Makes the transition wait until the source state's clip has ended (at once for a state without a clip; never for an endless one).</summary>
    public AnimatorTransition AfterClip()
    {
        WaitsForClip = true;
        return this;
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
