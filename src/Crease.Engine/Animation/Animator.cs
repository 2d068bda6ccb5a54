using System.Text;
using Crease.Engine.Tweening;

namespace Crease.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state at a time, whose clip (a
/// tween built on the object) starts when the state is entered and is killed where it is when it is left.
/// Parameters are bools and triggers named by a stable hash (<see cref="StringToHash"/>), so that code can
/// compute an identifier once (<c>static readonly int Shake = Animator.StringToHash("Shake")</c>).
/// </summary>
/// <remarks>
/// <para>Hooks: on <c>OnEnable</c> (and when a controller is assigned while enabled) the animator enters the
/// controller's entry state. In <c>Update</c> it counts the time in the state, then takes at most one
/// transition: the first any-state transition whose requirements hold, else the first of the current state's.
/// On <c>OnDisable</c> the clip is killed and no state plays; parameters keep their values.</para>
/// <para>A trigger stays set until a transition that waits for it is taken or it is reset, as in editors'
/// animators: a trigger set while no transition can use it fires later. Parameters need not be declared;
/// undeclared bools read false.</para>
/// <para>The clip's tween has the animator as its target, so <c>Tweens.Kill(animator)</c> stops it and
/// stopping the tweens of the object's transform does not. Because a left state's clip stops where it is,
/// the state returned to should set the pose it shows (a <see cref="Clips.Pose"/> clip, say).</para>
/// <para>An idle animator allocates nothing per frame; entering a state allocates its clip's tween.</para>
/// </remarks>
public sealed class Animator : Component
{
    // 32-bit FNV-1a.
    private const uint FnvOffsetBasis = 2166136261;
    private const uint FnvPrime = 16777619;

    private readonly Dictionary<int, bool> _bools = [];
    private readonly HashSet<int> _triggers = [];
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private Tween? _clip;

    // The last play of each keyframe state, replayed when the state is entered again.
    private Dictionary<AnimatorState, KeyframePlayback>? _plays;

    /// <summary>The controller played; assigning one while enabled enters its entry state at once.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }

            StopClip();
            _state = null;
            _controller = value;
            if (value is not null && IsActiveAndEnabled)
            {
                EnterState(value.EntryState);
            }
        }
    }

    /// <summary>The state playing, or null (no controller, or not enabled on an active object).</summary>
    public AnimatorState? CurrentState => _state;

    /// <summary>The name of the state playing, or null.</summary>
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds of game time since the current state was entered.</summary>
    public float StateTime { get; private set; }

    /// <summary>The tween of the current state's clip while it plays, or null (a sequence can wait on it).</summary>
    public Tween? CurrentClip => _clip is { IsActive: true } ? _clip : null;

    /// <summary>
    /// The identifier of a parameter or state name: the 32-bit FNV-1a hash of its UTF-8 bytes (offset basis
    /// 2166136261, prime 16777619), as a signed integer. Stable across runs and machines; "" gives −2128831035.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = FnvOffsetBasis;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (Rune rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < n; i++)
            {
                hash = (hash ^ utf8[i]) * FnvPrime;
            }
        }

        return unchecked((int)hash);
    }

    /// <summary>True when the state playing is named <paramref name="stateName"/>.</summary>
    public bool IsInState(string stateName) => IsInState(StringToHash(stateName));

    /// <summary>True when the state playing has the name hash <paramref name="stateHash"/>.</summary>
    public bool IsInState(int stateHash) => _state is not null && _state.NameHash == stateHash;

    /// <summary>Sets the bool parameter <paramref name="id"/>; transitions see it at the next update.</summary>
    public void SetBool(int id, bool value) => _bools[id] = value;

    /// <summary>Sets the bool parameter named <paramref name="name"/>.</summary>
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    /// <summary>The bool parameter <paramref name="id"/>: its value, else the controller's default, else false.</summary>
    public bool GetBool(int id)
    {
        if (_bools.TryGetValue(id, out bool value))
        {
            return value;
        }

        return _controller?.FindParameter(id) is { Type: AnimatorParameterType.Bool } p && p.DefaultValue;
    }

    /// <summary>The bool parameter named <paramref name="name"/>.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name));

    /// <summary>Sets the trigger <paramref name="id"/> until a transition uses it or it is reset.</summary>
    public void SetTrigger(int id) => _triggers.Add(id);

    /// <summary>Sets the trigger named <paramref name="name"/>.</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>Clears the trigger <paramref name="id"/>.</summary>
    public void ResetTrigger(int id) => _triggers.Remove(id);

    /// <summary>Clears the trigger named <paramref name="name"/>.</summary>
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>True while the trigger <paramref name="id"/> is set.</summary>
    public bool IsTriggerSet(int id) => _triggers.Contains(id);

    /// <summary>True while the trigger named <paramref name="name"/> is set.</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    /// <summary>
    /// Enters the state named <paramref name="stateName"/> now, restarting its clip even when it is the state
    /// playing. Throws when there is no such state; ignored while the animator is not enabled on an active object.
    /// </summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        Play(StringToHash(stateName), stateName);
    }

    /// <summary>Enters the state whose name hashes to <paramref name="stateHash"/> now (see <see cref="Play(string)"/>).</summary>
    public void Play(int stateHash) => Play(stateHash, null);

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (_controller is not null)
        {
            EnterState(_controller.EntryState);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        StopClip();
        _state = null;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (_state is null || _controller is null)
        {
            return;
        }

        StateTime += Time.DeltaTime;
        AnimatorTransition? next = Find(_controller.AnyStateTransitions, anyState: true) ?? Find(_state.Transitions, anyState: false);
        if (next is null)
        {
            return;
        }

        IReadOnlyList<AnimatorCondition> conditions = next.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Trigger)
            {
                _triggers.Remove(conditions[i].ParameterHash);
            }
        }

        EnterState(next.Destination);
    }

    private void Play(int stateHash, string? name)
    {
        AnimatorController controller = _controller ?? throw new InvalidOperationException($"The animator on '{SceneObject.Name}' has no controller to play.");
        AnimatorState state = controller.FindState(stateHash)
            ?? throw new ArgumentException($"Controller '{controller.Name}' has no state {(name is null ? $"with hash {stateHash}" : $"'{name}'")}.", nameof(stateHash));
        if (IsActiveAndEnabled)
        {
            EnterState(state);
        }
    }

    private AnimatorTransition? Find(IReadOnlyList<AnimatorTransition> transitions, bool anyState)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            AnimatorTransition t = transitions[i];
            if (anyState && !t.CanTransitionToSelf && ReferenceEquals(t.Destination, _state))
            {
                continue;
            }

            if (IsReady(t))
            {
                return t;
            }
        }

        return null;
    }

    private bool IsReady(AnimatorTransition t)
    {
        // The tolerance lets a fixed step add up to a whole exit time.
        if (t.HasExitTime && StateTime + 1e-5f < t.ExitTime)
        {
            return false;
        }

        if (t.WaitsForClip && CurrentClip is not null)
        {
            return false;
        }

        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => GetBool(c.ParameterHash),
                AnimatorConditionMode.IfNot => !GetBool(c.ParameterHash),
                _ => _triggers.Contains(c.ParameterHash),
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void EnterState(AnimatorState? state)
    {
        StopClip();
        _state = state;
        StateTime = 0f;
        if (state?.Clip is { } clip)
        {
            _clip = clip.HasKeyframes ? PlayKeyframes(state, clip) : clip.Play(SceneObject)?.SetTarget(this);
        }
    }

    // A state entered again replays its play: animators that change state during play allocate nothing.
    private Tween? PlayKeyframes(AnimatorState state, AnimationClip clip)
    {
        _plays ??= [];
        if (_plays.TryGetValue(state, out KeyframePlayback? play) && play.Replay())
        {
            return play.Tween;
        }

        play = clip.StartKeyframes(SceneObject);
        if (play is null)
        {
            _plays.Remove(state);
            return null;
        }

        _plays[state] = play;
        return play.Tween.SetTarget(this);
    }

    private void StopClip()
    {
        _clip?.Kill();
        _clip = null;
    }
}
