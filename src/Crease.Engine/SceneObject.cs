namespace Crease.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a render layer, its own active flag, a <see cref="Engine.Transform"/>
/// with ordered children, and the components that give it behaviour. Create objects through
/// <see cref="Scene.CreateObject(string, Transform?, bool)"/>.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that was given none.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, Func<SceneObject, Transform>? makeTransform)
    {
        Scene = scene;
        Name = name;
        Transform = makeTransform is null ? new Transform(this) : makeTransform(this);
    }

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene { get; }

    /// <summary>The object's name (not unique).</summary>
    public string Name { get; set; }

    /// <summary>A label that the game matches objects by; <see cref="Untagged"/> by default.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The render layer, 0 to 31.</summary>
    public int Layer { get; set; }

    /// <summary>The object's placement and its children.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and every ancestor is active and the object is still in the scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once <see cref="Scene.Destroy(SceneObject)"/> was called on it or an ancestor.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True once the object was removed from the scene at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The components on this object, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sets the object's own active flag, waking, enabling or disabling the components below it.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>; it wakes at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds <paramref name="component"/>, which must not belong to any object yet.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.HasOwner)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to an object.");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        if (ActiveInHierarchy)
        {
            Scene.Activate(component);
        }

        return component;
    }

    /// <summary>The first component on this object assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, reporting whether one was found.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component on this object assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or its descendants, in scene order (depth first);
    /// inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants, in scene order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        List<T> results = [];
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    /// <summary>Appends every <typeparamref name="T"/> on this object and its descendants, in scene order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Marks the object for removal at the end of the frame (see <see cref="Scene.Destroy(SceneObject)"/>).</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal List<Component> ComponentList => _components;

    // Recomputes the cached hierarchy flag below this object and runs the hooks of what changed.
    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? !IsDestroyed;
        Refresh(parentActive, wasActive);
    }

    internal void MarkRemoved()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    internal void InitialiseActive()
    {
        ActiveInHierarchy = _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    private void Refresh(bool parentActive, bool wasActive)
    {
        bool now = parentActive && _activeSelf && !IsDestroyed;
        if (now == wasActive)
        {
            return;
        }

        ActiveInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                Scene.Activate(_components[i]);
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                Scene.Deactivate(_components[i]);
            }
        }

        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i].SceneObject;
            child.Refresh(now, child.ActiveInHierarchy);
        }
    }
}
