namespace Crease.Engine.Animation;

/// <summary>
/// The definition an <see cref="Animator"/> plays: named states, each with an optional clip, the transitions
/// between them, transitions that leave any state, the parameters they read and the state entered first. A
/// controller holds no playing state, so one controller serves every animator that shares its look (the nine
/// gifts of a chest, say). Build it once, before animators use it:
/// <code>
/// AnimatorController c = new("Button");
/// AnimatorState idle = c.AddState("Idle", Clips.Pose("Rest", 0.1f, localEulerAngles: Vector3.Zero));
/// AnimatorState shake = c.AddState("Shake", Clips.Shake("Wobble"));
/// idle.AddTransition(shake).When("Shake", true);
/// shake.AddTransition(idle).When("Shake", false);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private readonly List<AnimatorParameter> _parameters = [];
    private AnimatorState? _entry;

    /// <summary>Creates an empty controller named <paramref name="name"/>.</summary>
    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The controller's name (for messages).</summary>
    public string Name { get; }

    /// <summary>The states, in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions checked from whatever state is playing, before the state's own, in the order added.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The declared parameters, in the order declared (conditions declare theirs when added).</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The state an animator enters when it starts playing: the one set here, else the first added.</summary>
    public AnimatorState? EntryState
    {
        get => _entry ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && !ReferenceEquals(value.Controller, this))
            {
                throw new ArgumentException($"State '{value.Name}' belongs to another controller than '{Name}'.", nameof(value));
            }

            _entry = value;
        }
    }

    /// <summary>Adds a state named <paramref name="name"/> (unique in the controller) playing <paramref name="clip"/>.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        }

        AnimatorState state = new(this, name, clip);
        _states.Add(state);
        return state;
    }

    /// <summary>The state named <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>The state whose name hashes to <paramref name="nameHash"/>, or null.</summary>
    public AnimatorState? FindState(int nameHash)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].NameHash == nameHash)
            {
                return _states[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Adds a transition to <paramref name="destination"/> that may leave any state; it is not taken from
    /// the destination itself unless <see cref="AnimatorTransition.CanTransitionToSelf"/> is set.
    /// </summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        AnimatorTransition transition = new(this, null, destination);
        _anyState.Add(transition);
        return transition;
    }

    /// <summary>Declares a bool parameter with its default value.</summary>
    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Declare(name, AnimatorParameterType.Bool, defaultValue);
        return this;
    }

    /// <summary>Declares a trigger parameter.</summary>
    public AnimatorController AddTrigger(string name)
    {
        Declare(name, AnimatorParameterType.Trigger, false);
        return this;
    }

    /// <summary>The declared parameter whose name hashes to <paramref name="hash"/>, or null.</summary>
    public AnimatorParameter? FindParameter(int hash)
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Hash == hash)
            {
                return _parameters[i];
            }
        }

        return null;
    }

    // Declares the parameter unless it exists with the same type; a clash of types is a mistake in the definition.
    internal void Declare(string name, AnimatorParameterType type, bool defaultValue)
    {
        ArgumentNullException.ThrowIfNull(name);
        int hash = Animator.StringToHash(name);
        if (FindParameter(hash) is { } existing)
        {
            if (existing.Type != type)
            {
                throw new ArgumentException($"Parameter '{name}' of controller '{Name}' is a {existing.Type}, not a {type}.", nameof(name));
            }

            return;
        }

        _parameters.Add(new AnimatorParameter(name, hash, type, defaultValue));
    }
}
