namespace MergeSquad.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag, a transform and components.
/// An object that belongs to no scene is a template: it holds designer values and never runs.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    // Per thread, as every host steps its scenes on its own thread.
    [ThreadStatic]
    private static Stack<List<SceneObject>>? _changeLists;

    private readonly List<Component> _components = [];
    private List<IDisposable>? _disposeOnDestroy;
    private bool _activeSelf = true;

    /// <summary>Makes a free-standing object, which is a template until it is added to a scene.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True once the object has left the scene (destroyed at the end of a frame, or by a scene unload).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object is in a scene and has not been destroyed.</summary>
    public bool IsAlive => Scene is not null && !IsDestroyed;

    internal bool DestroyQueued { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>Adds a component and sets its designer values before it runs (creation sees them).</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        var component = new T();
        configure(component);
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The first component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Disposes the given subscription when this object is destroyed.</summary>
    public void DisposeOnDestroy(IDisposable disposable)
    {
        if (IsDestroyed)
        {
            disposable.Dispose();
            return;
        }

        (_disposeOnDestroy ??= []).Add(disposable);
    }

    public override string ToString() => Name;

    internal void Attach(Component component)
    {
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException("A component belongs to one object only.");
        }

        component.SceneObject = this;
        _components.Add(component);
        Scene?.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RunDisposables()
    {
        if (_disposeOnDestroy is null)
        {
            return;
        }

        var list = _disposeOnDestroy;
        _disposeOnDestroy = null;
        foreach (var d in list)
        {
            d.Dispose();
        }
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    /// <summary>
    /// Recomputes the hierarchy flag here and below. Every flag is settled before any enable or disable
    /// runs, parents before children, so a component that wakes up sees the hierarchy as it now is.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        // Shots, bursts and health bars are switched on and off all through a fight: the list of objects that
        // changed is borrowed, not made. Callbacks below may switch other objects, so each refresh has its own.
        var changed = BorrowChangeList();
        try
        {
            CollectHierarchyChanges(changed);
            if (Scene is null)
            {
                return;
            }

            foreach (var obj in changed)
            {
                // A callback earlier in the list may have flipped this object back already.
                if (!obj.IsDestroyed && obj.ActiveInHierarchy == obj.ComputeActiveInHierarchy())
                {
                    Scene.OnActiveInHierarchyChanged(obj, obj.ActiveInHierarchy);
                }
            }
        }
        finally
        {
            changed.Clear();
            _changeLists!.Push(changed);
        }
    }

    private static List<SceneObject> BorrowChangeList()
    {
        _changeLists ??= new Stack<List<SceneObject>>();
        return _changeLists.Count > 0 ? _changeLists.Pop() : [];
    }

    private bool ComputeActiveInHierarchy() => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    private void CollectHierarchyChanges(List<SceneObject> changed)
    {
        var nowActive = ComputeActiveInHierarchy();
        if (nowActive != ActiveInHierarchy)
        {
            ActiveInHierarchy = nowActive;
            changed.Add(this);
        }

        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.CollectHierarchyChanges(changed);
        }
    }
}
