/*
 * Keeps a scene's objects in creation order and drives their components through creation,
 * enabling, first frame, stepping and destruction. Objects enter through AddHierarchy, which
 * registers a whole tree before activating it; while the scene loads, activation waits for
 * FinishLoading. Enabling a component queues its first frame, and frame and physics steps skip it
 * until RunFirstFrames has handled it. Destroy calls only mark and queue: ProcessDestroyQueue does
 * the teardown and then shrinks the shared lists, so the indexed loops can run while game code
 * asks for removals. Flags on each component keep the paired callbacks from running twice.
 */
using System.Numerics;
using MergeSquad.Engine.Host;

namespace MergeSquad.Engine.Scenes;

/// <summary>
/// One loaded scene: its objects, the per-step lists of the components that need them, and the scene's systems
/// (physics, animation and the like). The host drives it; game code reaches it through its components.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];
    /// <summary>
    /// Filled by hook flags when a component is registered, whether or not it is active; the run
    /// loops do the filtering.
    /// </summary>
    private readonly List<Component> _frameComponents = [];
    private readonly List<Component> _physicsComponents = [];
    /// <summary>
    /// Components that have been enabled but have not had OnFirstFrame; FirstFrameQueued on the
    /// component keeps it from being listed twice.
    /// </summary>
    private readonly List<Component> _firstFrameQueue = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<SceneSystem> _systems = [];
    /// <summary>
    /// Set when a component or object is destroyed, so a frame without destruction skips the four
    /// list sweeps.
    /// </summary>
    private bool _listsNeedCompaction;

    internal Scene(GameHost host, string name, int buildIndex)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>True while the scene's builder runs: objects made then are created together once it is done.</summary>
    public bool IsLoading { get; internal set; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Every object of the scene (active or not) in the order they were made.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<SceneSystem> Systems => _systems;

    /// <summary>Makes an empty object in this scene, optionally under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }

        // Under a parent of this scene, SetParent has already added the object and this call finds
        // nothing new; otherwise this is the call that registers it.
        AddHierarchy(obj);
        return obj;
    }

    /// <summary>The scene's system of the given kind, made on first use.</summary>
    public T GetSystem<T>()
        where T : SceneSystem, new()
    {
        foreach (var s in _systems)
        {
            // A derived system also answers a request for its base type, and the earliest made
            // match wins.
            if (s is T match)
            {
                return match;
            }
        }

        var system = new T();
        // OnAttached runs before the system is listed, so a system whose attachment throws is
        // never stepped.
        system.Attach(this);
        _systems.Add(system);
        return system;
    }

    /// <summary>
    /// Unlike GetSystem, this makes nothing and returns null when no system matches.
    /// </summary>
    public T? FindSystem<T>()
        where T : SceneSystem
    {
        foreach (var s in _systems)
        {
            if (s is T match)
            {
                return match;
            }
        }

        return null;
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }

        // Both setters convert world values through the current parent, so the parent has to be
        // set first. Under an unrotated, unscaled root at (10, 0, 0), a position of (12, 0, 0) is
        // stored as local (2, 0, 0).
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        AddHierarchy(copy);
        return copy;
    }

    /// <summary>Copies an object keeping its own local pose, under <paramref name="parent"/> if one is given.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }

        AddHierarchy(copy);
        return copy;
    }

    /// <summary>
    /// Copies the component's whole object, then returns the counterpart of the given component on
    /// that copy.
    /// </summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => MatchingComponent(original, Instantiate(original.SceneObject, position, rotation, parent));

    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component => MatchingComponent(original, Instantiate(original.SceneObject, parent));

    /// <summary>
    /// Only queues the object: it stays in lookups and keeps running until ProcessDestroyQueue.
    /// Templates, objects of other scenes and repeated requests are ignored.
    /// </summary>
    public void Destroy(SceneObject target)
    {
        if (target.Scene != this || target.DestroyQueued || target.IsDestroyed)
        {
            return;
        }

        target.DestroyQueued = true;
        _destroyQueue.Add(target);
    }

    public void Destroy(SceneObject target, float delaySeconds)
    {
        // A zero or negative delay joins this frame's queue directly instead of going through the
        // delayed calls.
        if (delaySeconds <= 0f)
        {
            Destroy(target);
            return;
        }

        Host.DelayedCalls.Schedule(target, delaySeconds, this);
    }

    /// <summary>
    /// Queues one component and leaves its object alive; the component is taken off the object in
    /// ProcessDestroyQueue.
    /// </summary>
    public void Destroy(Component target)
    {
        if (target.IsDestroyed || target.SceneObject.Scene != this || target.DestroyQueued)
        {
            return;
        }

        target.DestroyQueued = true;
        _componentDestroyQueue.Add(target);
    }

    /// <summary>
    /// Goes by object creation order, then component order. Inactive objects are passed over, but a
    /// disabled component on an active object still counts; T may be an interface.
    /// </summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                var c = obj.GetComponent<T>();
                if (c is not null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    public T[] FindObjectsOfType<T>()
        where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results);
        return [.. results];
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller that reuses a list must empty it first.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results)
        where T : class
    {
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                obj.GetComponents(results);
            }
        }
    }

    /// <summary>Every active object with the tag, in the order they were made.</summary>
    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var results = new List<SceneObject>();
        FindObjectsWithTag(tag, results);
        return [.. results];
    }

    /// <summary>
    /// Appends matches like the list form of FindObjectsOfType; tags are compared ordinally, so
    /// case matters.
    /// </summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.CompareTag(tag))
            {
                results.Add(obj);
            }
        }
    }

    public SceneObject? FindObjectWithTag(string tag)
    {
        foreach (var obj in _objects)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.CompareTag(tag))
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>The first object with the name, active or not.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var obj in _objects)
        {
            if (!obj.IsDestroyed && obj.Name == name)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>
    /// Also called by Transform.SetParent when a free-standing object is put under an object of
    /// this scene. Objects already registered are not activated again.
    /// </summary>
    internal void AddHierarchy(SceneObject root)
    {
        var added = new List<SceneObject>();
        Register(root, added);
        if (IsLoading)
        {
            return;
        }

        // Activation starts after the whole tree is registered, so an OnCreate can already find
        // its children and siblings through the scene. The checks are repeated per object because
        // an earlier OnCreate may have switched a later one off.
        foreach (var obj in added)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                ActivateComponents(obj);
            }
        }
    }

    /// <summary>After the builder: create every active object, in the order they were made.</summary>
    internal void FinishLoading()
    {
        // Must come before the walk: while the flag is set, added objects and changes of active or
        // enabled state do not trigger callbacks.
        IsLoading = false;

        // Creation may make new objects; those are created as they are added, so walk a snapshot.
        var snapshot = _objects.ToArray();
        foreach (var obj in snapshot)
        {
            if (obj.ActiveInHierarchy && !obj.IsDestroyed)
            {
                ActivateComponents(obj);
            }
        }
    }

    /// <summary>
    /// Called by SceneObject.Attach for an object already in the scene. The hook flags decide which
    /// step lists the component joins, and it is listed before its OnCreate can run.
    /// </summary>
    internal void OnComponentAdded(Component component)
    {
        component.Hooks = ComponentHookCache.For(component.GetType());
        if ((component.Hooks & ComponentHooks.Frame) != 0)
        {
            _frameComponents.Add(component);
        }

        if ((component.Hooks & ComponentHooks.PhysicsStep) != 0)
        {
            _physicsComponents.Add(component);
        }

        if (!IsLoading && component.SceneObject.ActiveInHierarchy)
        {
            ActivateComponent(component);
        }
    }

    /// <summary>
    /// Called by SceneObject once the flags of the whole changed hierarchy are settled. During
    /// loading it does nothing, since FinishLoading reads the final state.
    /// </summary>
    internal void OnActiveInHierarchyChanged(SceneObject obj, bool active)
    {
        if (IsLoading || obj.IsDestroyed)
        {
            return;
        }

        if (active)
        {
            ActivateComponents(obj);
            return;
        }

        // Routines of the object are stopped before its components hear OnDisabled.
        Host.Routines.StopAll(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            DisableComponent(components[i]);
        }
    }

    /// <summary>
    /// A component not yet created is skipped because ActivateComponent reads Enabled itself after
    /// OnCreate.
    /// </summary>
    internal void OnComponentEnabledChanged(Component component)
    {
        if (IsLoading || !component.Created || !component.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (component.Enabled)
        {
            EnableComponent(component);
        }
        else
        {
            DisableComponent(component);
        }
    }

    internal void RunFirstFrames()
    {
        if (_firstFrameQueue.Count == 0)
        {
            return;
        }

        // Components queued while these run (objects made in a first frame) wait for the next pass.
        var count = _firstFrameQueue.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _firstFrameQueue[i];
            if (c.FirstFrameDone || c.IsDestroyed || c.DestroyQueued || c.SceneObject.DestroyQueued)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                // Clearing the flag lets a later enable queue the component again, as its present
                // entry is removed at the end of this pass.
                c.FirstFrameQueued = false;
                continue;
            }

            // Set before the call, so a first frame that throws is not tried again.
            c.FirstFrameDone = true;
            try
            {
                c.OnFirstFrame();
            }
            catch (Exception e) when (Host.Report(e, c))
            {
            }
        }

        // Drops just the entries this pass covered. With three queued and one more added by a
        // first frame, count is 3 and the fourth stays for the next pass.
        _firstFrameQueue.RemoveRange(0, count);
    }

    internal void RunPhysicsStep(float step)
    {
        // The count is taken up front, so components added during the step wait for the next one.
        // Systems run after the loop and see what the components did.
        var count = _physicsComponents.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _physicsComponents[i];
            if (c.FirstFrameDone && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnPhysicsStep();
                }
                catch (Exception e) when (Host.Report(e, c))
                {
                }
            }
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].PhysicsStep(step);
        }
    }

    internal void RunFrame()
    {
        // As in the physics step, components added during this pass are left for a later one, and
        // those without a first frame are skipped.
        var count = _frameComponents.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _frameComponents[i];
            if (c.FirstFrameDone && c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnFrame();
                }
                catch (Exception e) when (Host.Report(e, c))
                {
                }
            }
        }
    }

    internal void RunSystemsBeginFrame()
    {
        // The count is read again on each turn, so a system first requested during this pass is
        // reached in it too. The other system passes work the same way.
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].BeginFrame();
        }
    }

    internal void RunSystemsFrame(float deltaTime)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Frame(deltaTime);
        }
    }

    internal void RunSystemsLateFrame(float deltaTime)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].LateFrame(deltaTime);
        }
    }

    internal void NotifyFocus(bool hasFocus)
    {
        // The handlers may make objects, which would break a walk over the live list. State is
        // checked again per component because an earlier handler may have changed it.
        var snapshot = AllLiveComponents();
        foreach (var c in snapshot)
        {
            if (c.IsActiveAndEnabled && c.Created)
            {
                try
                {
                    c.OnFocusChanged(hasFocus);
                }
                catch (Exception e) when (Host.Report(e, c))
                {
                }
            }
        }
    }

    /// <summary>
    /// Works like NotifyFocus: a snapshot is walked and each component's state is checked just
    /// before its call.
    /// </summary>
    internal void NotifyPause(bool paused)
    {
        var snapshot = AllLiveComponents();
        foreach (var c in snapshot)
        {
            if (c.IsActiveAndEnabled && c.Created)
            {
                try
                {
                    c.OnPauseChanged(paused);
                }
                catch (Exception e) when (Host.Report(e, c))
                {
                }
            }
        }
    }

    /// <summary>The end of a frame: objects and components destroyed during it leave the scene.</summary>
    internal void ProcessDestroyQueue()
    {
        // Destroy handlers may destroy more; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                // Copying and clearing first lets handlers queue more without disturbing this
                // walk; the outer loop picks those up in the same call.
                var components = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in components)
                {
                    DestroyComponentNow(c);
                    // Removed after its callbacks, so OnDisabled and OnDestroyed still run while
                    // it is attached.
                    c.SceneObject.RemoveComponent(c);
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var objects = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var obj in objects)
                {
                    DestroyHierarchyNow(obj);
                }
            }
        }

        if (_listsNeedCompaction)
        {
            // The lists are swept once, after the teardown, rather than once per destroyed object.
            _objects.RemoveAll(static o => o.IsDestroyed);
            _frameComponents.RemoveAll(static c => c.IsDestroyed);
            _physicsComponents.RemoveAll(static c => c.IsDestroyed);
            _firstFrameQueue.RemoveAll(static c => c.IsDestroyed);
            _listsNeedCompaction = false;
        }
    }

    /// <summary>Destroys everything at once: the scene is being replaced.</summary>
    internal void Unload()
    {
        foreach (var obj in _objects.ToArray())
        {
            // Starting from roots is enough, as the teardown recurses. The destroyed check matters
            // because a destroyed child has its parent cleared and would otherwise look like a
            // root later in the snapshot.
            if (obj.Transform.Parent is null && !obj.IsDestroyed)
            {
                DestroyHierarchyNow(obj);
            }
        }

        // Systems are detached after the objects, so OnDisabled and OnDestroyed handlers can still
        // reach them.
        foreach (var system in _systems)
        {
            system.Detach();
        }

        _systems.Clear();
        _objects.Clear();
        _frameComponents.Clear();
        _physicsComponents.Clear();
        _firstFrameQueue.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        IsUnloaded = true;
    }

    private static T MatchingComponent<T>(T original, SceneObject copy)
        where T : Component
    {
        // The copy is rooted at the original's own object and keeps its components in order.
        var components = original.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Positions pair the two objects: if the original is its object's component 2, the
            // result is component 2 of the copy.
            if (ReferenceEquals(components[i], original) && copy.Components[i] is T match)
            {
                return match;
            }
        }

        throw new InvalidOperationException($"The copy of '{original.Name}' lacks its {typeof(T).Name}.");
    }

    /// <summary>
    /// Adds the object and its descendants, parents before children, and collects the new ones in
    /// added. Inactive objects are registered too.
    /// </summary>
    private void Register(SceneObject obj, List<SceneObject> added)
    {
        if (obj.Scene is not null && obj.Scene != this)
        {
            throw new InvalidOperationException($"'{obj.Name}' already belongs to another scene.");
        }

        if (obj.Scene is null)
        {
            obj.Scene = this;
            _objects.Add(obj);
            added.Add(obj);
            foreach (var c in obj.Components)
            {
                c.Hooks = ComponentHookCache.For(c.GetType());
                if ((c.Hooks & ComponentHooks.Frame) != 0)
                {
                    _frameComponents.Add(c);
                }

                if ((c.Hooks & ComponentHooks.PhysicsStep) != 0)
                {
                    _physicsComponents.Add(c);
                }
            }
        }

        // Children are visited even when the object was already registered, so a new child below
        // it is still found.
        foreach (var child in obj.Transform.Children)
        {
            Register(child.SceneObject, added);
        }
    }

    private void ActivateComponents(SceneObject obj)
    {
        var components = obj.Components;

        // Creation may add components to this object; they are activated as they are added.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            // Checked before each component because a previous OnCreate or OnEnabled may have
            // switched the object off.
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                return;
            }

            ActivateComponent(components[i]);
        }
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Created)
        {
            // Set before OnCreate, so switching the object off and on inside it does not create
            // the component twice. Later activations skip creation and just enable.
            c.Created = true;
            try
            {
                c.OnCreate();
            }
            catch (Exception e) when (Host.Report(e, c))
            {
            }
        }

        // Read after OnCreate, which may have disabled the component or its object.
        if (c.Enabled && c.SceneObject.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    private void EnableComponent(Component c)
    {
        if (c.EnableNotified || c.IsDestroyed)
        {
            return;
        }

        // Marked and queued before OnEnabled, so a nested enable does nothing and an exception
        // does not lose the first frame.
        c.EnableNotified = true;
        if (!c.FirstFrameDone && !c.FirstFrameQueued)
        {
            c.FirstFrameQueued = true;
            _firstFrameQueue.Add(c);
        }

        try
        {
            c.OnEnabled();
        }
        catch (Exception e) when (Host.Report(e, c))
        {
        }
    }

    private void DisableComponent(Component c)
    {
        // OnDisabled is sent just to components that were told they were enabled, so callers need
        // not check Enabled.
        if (!c.EnableNotified)
        {
            return;
        }

        c.EnableNotified = false;
        try
        {
            c.OnDisabled();
        }
        catch (Exception e) when (Host.Report(e, c))
        {
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Disabling comes first, so an enabled component hears OnDisabled before OnDestroyed.
        DisableComponent(c);
        c.IsDestroyed = true;
        _listsNeedCompaction = true;
        Host.DelayedCalls.CancelAll(c);
        Host.Routines.StopAll(c);
        // A component that never became active had no OnCreate, and so gets no OnDestroyed.
        if (c.Created)
        {
            try
            {
                c.OnDestroyed();
            }
            catch (Exception e) when (Host.Report(e, c))
            {
            }
        }
    }

    private void DestroyHierarchyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        // Children go first, and each detaches itself from this object's child list, which is why
        // a copy is walked.
        foreach (var child in obj.Transform.Children.ToArray())
        {
            DestroyHierarchyNow(child.SceneObject);
        }

        foreach (var c in obj.Components)
        {
            DestroyComponentNow(c);
        }

        obj.IsDestroyed = true;
        _listsNeedCompaction = true;
        // Runs after the flag is set: a subscription handed over from now on is disposed at once
        // by DisposeOnDestroy instead of being stored.
        obj.RunDisposables();
        var parent = obj.Transform.Parent;
        if (parent is not null && !parent.SceneObject.IsDestroyed)
        {
            parent.DetachChildForDestroy(obj.Transform);
        }

        obj.Transform.ClearParentForDestroy();
    }

    /// <summary>
    /// Builds a separate list of the components on active objects, so callers can run handlers that
    /// change the scene.
    /// </summary>
    private List<Component> AllLiveComponents()
    {
        var list = new List<Component>();
        foreach (var obj in _objects)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                list.AddRange(obj.Components);
            }
        }

        return list;
    }
}
