using System.Collections;
using Crease.Engine.Timing;

namespace Crease.Engine;

/// <summary>
/// The world: every object and component, the clock, timed calls, sequences and the registered systems.
/// <see cref="Step"/> runs one frame in the engine's fixed order: the clock advances; <c>Start</c> for
/// components that have not started; trigger contacts; input; <c>Update</c> in creation order; timed calls and
/// sequences whose wait has ended; tweens; <c>LateUpdate</c>; pending destructions. The host draws afterwards.
/// </summary>
public sealed class Scene
{
    // Tolerance for due times, so a fixed step adds up to whole delays.
    private const double Epsilon = 1e-6;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<ISceneSystem> _systems = [];
    private readonly List<Sequence> _sequences = [];
    private readonly List<TimedCall> _timedCalls = [];
    private readonly Stack<TimedCall> _timedCallPool = new();
    private readonly List<SceneObject> _pendingObjects = [];
    private readonly List<Component> _pendingComponents = [];
    private readonly List<Component> _batched = [];
    private readonly Dictionary<Type, object> _services = [];
    private int _batchDepth;
    private bool _componentsRemoved;

    /// <summary>The scene's clock, advanced once per <see cref="Step"/>.</summary>
    public Clock Clock { get; } = new();

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Receives exceptions thrown by component hooks, timed calls and sequences, so that one faulty behaviour
    /// does not stop the frame loop. When null (the default, as in tests) the exception propagates.
    /// </summary>
    public Action<Exception>? ExceptionHandler { get; set; }

    /// <summary>The objects at the root of the scene, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an object named <paramref name="name"/> under <paramref name="parent"/> (null: the root).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool active = true) => CreateObject(name, parent, active, null);

    /// <summary>
    /// Creates an object whose transform is made by <paramref name="makeTransform"/> (a UI object brings its
    /// rectangle transform this way).
    /// </summary>
    public SceneObject CreateObject(string name, Transform? parent, bool active, Func<SceneObject, Transform>? makeTransform)
    {
        SceneObject obj = new(this, name, makeTransform);
        if (!active)
        {
            obj.SetActive(false);
        }

        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            if (!ReferenceEquals(parent.SceneObject.Scene, this))
            {
                throw new InvalidOperationException("The parent belongs to another scene.");
            }

            parent.Children.Add(obj.Transform);
            obj.Transform.SetParentFieldForCreation(parent);
        }

        obj.InitialiseActive();
        return obj;
    }

    /// <summary>
    /// Builds a copy of <paramref name="template"/> under <paramref name="parent"/>. The components of the
    /// new tree wake together once it is complete.
    /// </summary>
    public SceneObject Instantiate(SceneTemplate template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (Batch())
        {
            return template.Build(this, parent);
        }
    }

    /// <summary>
    /// Defers <c>Awake</c> and <c>OnEnable</c> of components added until the returned scope ends, so that a
    /// tree built piece by piece wakes as a whole (as a loaded scene or a template copy does).
    /// </summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Registers a service object by type; tests replace real services with fakes this way.</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>The service registered as <typeparamref name="T"/>, or null.</summary>
    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    /// <summary>
    /// The service registered as <typeparamref name="T"/>, for a component that cannot work without it; throws
    /// <see cref="InvalidOperationException"/> naming the type when none is.
    /// </summary>
    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " is registered in the scene.");

    /// <summary>Adds a system run at the frame's stages, after those already added.</summary>
    public T AddSystem<T>(T system)
        where T : ISceneSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>The first system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>()
        where T : class
    {
        foreach (ISceneSystem s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Marks <paramref name="sceneObject"/> and its descendants for removal at the end of the current frame
    /// (until then queries still find it). Its components get <c>OnDisable</c> and <c>OnDestroy</c>; its
    /// sequences, timed calls and tweens end.
    /// </summary>
    public void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyPending || sceneObject.IsDestroyed)
        {
            return;
        }

        MarkPending(sceneObject);
        _pendingObjects.Add(sceneObject);
    }

    /// <summary>Marks one component for removal at the end of the current frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyPending || component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyPending = true;
        _pendingComponents.Add(component);
    }

    /// <summary>Runs one frame. <paramref name="elapsed"/> is the real time since the last frame, in seconds.</summary>
    public void Step(float elapsed)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame is already running.");
        }

        InFrame = true;
        try
        {
            Clock.Advance(elapsed);
            RunStarts();
            RunSystems(FrameStage.Contacts);
            RunSystems(FrameStage.Input);
            RunUpdates(late: false);
            RunTimedCalls();
            RunSequences();
            RunSystems(FrameStage.Tweens);
            RunUpdates(late: true);
            ProcessDestructions();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Every <typeparamref name="T"/> in the scene, in scene order (depth first from the roots).</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        List<T> results = [];
        for (int i = 0; i < _roots.Count; i++)
        {
            _roots[i].GetComponentsInChildren(results, includeInactive);
        }

        return results;
    }

    /// <summary>The first <typeparamref name="T"/> in scene order, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            T? found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, in scene order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            SceneObject? found = FindWithTag(_roots[i], tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Calls <paramref name="visit"/> on every object in scene order (depth first), inactive ones included.</summary>
    public void Walk(Action<SceneObject> visit)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            Walk(_roots[i], visit);
        }
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void Register(Component component)
    {
        component.CreatedFrame = Clock.FrameCount;
        _components.Add(component);
    }

    // The object became active in the hierarchy (or the component was added to an active object).
    internal void Activate(Component component)
    {
        if (_batchDepth > 0)
        {
            _batched.Add(component);
            return;
        }

        WakeAndEnable(component);
    }

    internal void Deactivate(Component component)
    {
        if (component.IsEnabledHookCalled)
        {
            component.IsEnabledHookCalled = false;
            Call(component, static c => c.OnDisable());
        }

        StopSequences(component);
    }

    internal void Call(Component component, Action<Component> hook)
    {
        if (ExceptionHandler is null)
        {
            hook(component);
            return;
        }

        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            ExceptionHandler(e);
        }
    }

    internal Sequence StartSequence(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Sequence sequence = new(owner, routine);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            // Like a sequence on an inactive object: it never runs.
            sequence.Stop();
            return sequence;
        }

        _sequences.Add(sequence);
        Guard(sequence, static s => s.Advance(s.Owner.Scene.Clock));
        return sequence;
    }

    internal void StopSequences(Component owner)
    {
        for (int i = 0; i < _sequences.Count; i++)
        {
            if (ReferenceEquals(_sequences[i].Owner, owner))
            {
                _sequences[i].Stop();
            }
        }
    }

    internal void Schedule(Component owner, Action method, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (owner.IsDestroyed)
        {
            return;
        }

        TimedCall call = _timedCallPool.Count > 0 ? _timedCallPool.Pop() : new TimedCall();
        call.Owner = owner;
        call.Method = method;
        call.Due = Clock.TimeAsDouble + Math.Max(0f, delay);
        call.Interval = interval;
        call.ScheduledFrame = Clock.FrameCount;
        call.Cancelled = false;
        _timedCalls.Add(call);
    }

    internal void CancelTimedCalls(Component owner, Action? method)
    {
        foreach (TimedCall call in _timedCalls)
        {
            if (ReferenceEquals(call.Owner, owner) && (method is null || call.Method.Equals(method)))
            {
                call.Cancelled = true;
            }
        }
    }

    internal bool HasTimedCall(Component owner, Action method)
    {
        foreach (TimedCall call in _timedCalls)
        {
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner) && call.Method.Equals(method))
            {
                return true;
            }
        }

        return false;
    }

    internal void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }

        // Waking may add more components; those wake at once (the batch is over).
        for (int i = 0; i < _batched.Count; i++)
        {
            Component c = _batched[i];
            if (c.HasOwner && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed)
            {
                WakeAndEnable(c);
            }
        }

        _batched.Clear();
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(obj.Tag, tag, StringComparison.Ordinal))
        {
            return obj;
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject? found = FindWithTag(obj.Transform.GetChild(i).SceneObject, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void Walk(SceneObject obj, Action<SceneObject> visit)
    {
        visit(obj);
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Walk(obj.Transform.GetChild(i).SceneObject, visit);
        }
    }

    private static void MarkPending(SceneObject obj)
    {
        obj.IsDestroyPending = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            MarkPending(obj.Transform.GetChild(i).SceneObject);
        }
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.IsAwake)
        {
            c.IsAwake = true;
            Call(c, static x => x.Awake());
        }

        // Awake may have deactivated the object or disabled the component.
        if (c.Enabled && !c.IsEnabledHookCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.IsEnabledHookCalled = true;
            Call(c, static x => x.OnEnable());
        }
    }

    private void RunStarts()
    {
        long frame = Clock.FrameCount;
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _components[i];
            if (!c.IsStarted && c.CreatedFrame < frame && c.IsActiveAndEnabled)
            {
                c.IsStarted = true;
                Call(c, static x => x.Start());
            }
        }
    }

    private void RunSystems(FrameStage stage)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (ExceptionHandler is null)
            {
                _systems[i].Run(stage);
                continue;
            }

            try
            {
                _systems[i].Run(stage);
            }
            catch (Exception e)
            {
                ExceptionHandler(e);
            }
        }
    }

    private void RunUpdates(bool late)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (!c.IsStarted || !c.IsActiveAndEnabled)
            {
                continue;
            }

            if (late)
            {
                Call(c, static x => x.LateUpdate());
            }
            else
            {
                Call(c, static x => x.Update());
            }
        }
    }

    private void RunTimedCalls()
    {
        double now = Clock.TimeAsDouble + Epsilon;
        long frame = Clock.FrameCount;
        int count = _timedCalls.Count;
        for (int i = 0; i < count; i++)
        {
            TimedCall call = _timedCalls[i];
            if (call.Cancelled || call.ScheduledFrame >= frame || call.Due > now)
            {
                continue;
            }

            if (call.Interval > 0f)
            {
                // Keep the phase; after a long frame, run once and skip the missed repeats.
                do
                {
                    call.Due += call.Interval;
                }
                while (call.Due <= now);
            }
            else
            {
                call.Cancelled = true;
            }

            if (ExceptionHandler is null)
            {
                call.Method();
                continue;
            }

            try
            {
                call.Method();
            }
            catch (Exception e)
            {
                ExceptionHandler(e);
            }
        }

        // Compact in place and recycle the finished calls.
        int kept = 0;
        for (int i = 0; i < _timedCalls.Count; i++)
        {
            TimedCall call = _timedCalls[i];
            if (call.Cancelled)
            {
                call.Owner = null!;
                call.Method = null!;
                _timedCallPool.Push(call);
            }
            else
            {
                _timedCalls[kept++] = call;
            }
        }

        _timedCalls.RemoveRange(kept, _timedCalls.Count - kept);
    }

    private void RunSequences()
    {
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            Sequence s = _sequences[i];
            if (s.IsReady(Clock))
            {
                Guard(s, static x => x.Advance(x.Owner.Scene.Clock));
            }
        }

        _sequences.RemoveAll(static s => !s.IsRunning);
    }

    private void Guard(Sequence s, Action<Sequence> step)
    {
        if (ExceptionHandler is null)
        {
            step(s);
            return;
        }

        try
        {
            step(s);
        }
        catch (Exception e)
        {
            s.Stop();
            ExceptionHandler(e);
        }
    }

    private void ProcessDestructions()
    {
        // Destruction hooks may destroy more; loop until nothing is pending.
        while (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            for (int i = 0; i < _pendingComponents.Count; i++)
            {
                DestroyComponentNow(_pendingComponents[i]);
            }

            _pendingComponents.Clear();

            for (int i = 0; i < _pendingObjects.Count; i++)
            {
                SceneObject obj = _pendingObjects[i];
                if (obj.IsDestroyed)
                {
                    continue;
                }

                bool wasActive = obj.ActiveInHierarchy;
                DestroyTree(obj, wasActive);
                if (obj.Transform.Parent is { } parent)
                {
                    parent.RemoveChildForDestroy(obj.Transform);
                }
                else
                {
                    _roots.Remove(obj);
                }
            }

            _pendingObjects.Clear();
        }

        if (_componentsRemoved)
        {
            _componentsRemoved = false;
            _components.RemoveAll(static c => c.IsDestroyed);
            _sequences.RemoveAll(static s => !s.IsRunning);
        }
    }

    private void DestroyTree(SceneObject obj, bool wasActive)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsDestroyed)
            {
                if (wasActive)
                {
                    Deactivate(c);
                }

                EndComponent(c);
            }
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            DestroyTree(child, child.ActiveInHierarchy);
        }

        obj.MarkRemoved();
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnObjectDestroyed(obj);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        Deactivate(c);
        EndComponent(c);
        c.SceneObject.ComponentList.Remove(c);
    }

    private void EndComponent(Component c)
    {
        StopSequences(c);
        CancelTimedCalls(c, null);
        if (c.IsAwake)
        {
            Call(c, static x => x.OnDestroy());
        }

        c.IsDestroyed = true;
        _componentsRemoved = true;
    }
}
