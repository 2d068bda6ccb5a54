using System.Collections;
using Crease.Engine.Physics;
using Crease.Engine.Timing;

namespace Crease.Engine;

/// <summary>
/// Behaviour attached to one <see cref="Engine.SceneObject"/>. The scene calls the hooks in this order:
/// <see cref="Awake"/> when the component is created on an active object (or at the object's first
/// activation; inside a creation batch, once the whole batch exists), <see cref="OnEnable"/>,
/// <see cref="Start"/> once before its first <see cref="Update"/> (a component created during a frame starts
/// in the next frame), <see cref="Update"/> and <see cref="LateUpdate"/> every frame while active and enabled,
/// <see cref="OnDisable"/> when deactivated, disabled or destroyed, and <see cref="OnDestroy"/> when removed
/// at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The scene the component lives in.</summary>
    public Scene Scene => SceneObject.Scene;

    /// <summary>The scene's clock.</summary>
    public Clock Time => SceneObject.Scene.Clock;

    /// <summary>Whether the component runs its per-frame hooks; toggling it calls <see cref="OnEnable"/> / <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_owner is null || !IsAwake || IsDestroyed)
            {
                return;
            }

            if (value && !IsEnabledHookCalled && _owner.ActiveInHierarchy)
            {
                IsEnabledHookCalled = true;
                Scene.Call(this, static c => c.OnEnable());
            }
            else if (!value && IsEnabledHookCalled)
            {
                IsEnabledHookCalled = false;
                Scene.Call(this, static c => c.OnDisable());
            }
        }
    }

    /// <summary>True when enabled, awake and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAwake && !IsDestroyed && _owner is not null && _owner.ActiveInHierarchy;

    /// <summary>True once the component was removed from the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool HasOwner => _owner is not null;

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsEnabledHookCalled { get; set; }

    internal bool IsDestroyPending { get; set; }

    internal long CreatedFrame { get; set; }

    /// <summary>Starts <paramref name="routine"/> as a sequence owned by this component; it runs to its first yield at once.</summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.StartSequence(this, routine);

    /// <summary>Stops a sequence of this component silently (it does not resume again).</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && ReferenceEquals(sequence.Owner, this))
        {
            sequence.Stop();
        }
    }

    /// <summary>Stops every sequence owned by this component.</summary>
    public void StopAllSequences() => Scene.StopSequences(this);

    /// <summary>
    /// Calls <paramref name="method"/> once, <paramref name="delay"/> seconds of game time from now (in a later
    /// frame, even for 0). Timed calls run whether the component is active or not, and end with it.
    /// </summary>
    public void Invoke(Action method, float delay) => Scene.Schedule(this, method, delay, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="firstDelay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(Action method, float firstDelay, float interval)
    {
        if (!(interval > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs a positive interval.");
        }

        Scene.Schedule(this, method, firstDelay, interval);
    }

    /// <summary>Cancels every pending timed call of this component to <paramref name="method"/>.</summary>
    public void CancelInvoke(Action method) => Scene.CancelTimedCalls(this, method);

    /// <summary>Cancels every pending timed call of this component.</summary>
    public void CancelInvoke() => Scene.CancelTimedCalls(this, null);

    /// <summary>True while a timed call of this component to <paramref name="method"/> is pending.</summary>
    public bool IsInvoking(Action method) => Scene.HasTimedCall(this, method);

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first <typeparamref name="T"/> on the object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every <typeparamref name="T"/> on the object and its descendants.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first <typeparamref name="T"/> on the object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called once when the component wakes, before any other hook.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, at the start of the first frame in which the component is active and enabled.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame while active and enabled, in creation order.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called every frame after tweens have advanced, while active and enabled.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called each time the component stops being active and enabled (also before it is destroyed).</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component (or its object) is removed at the end of the frame.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called when a trigger collider of this object or of a descendant begins to overlap <paramref name="other"/>.
    /// Runs whether or not the component is enabled, as long as its object is active.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    internal void Attach(SceneObject owner) => _owner = owner;
}
