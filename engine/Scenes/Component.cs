using System.Collections;
using System.Numerics;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.Time;

namespace MergeSquad.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the lifecycle hooks at fixed moments:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> once, when the object first becomes active in a scene (every component of a
/// freshly loaded scene is created before any first frame runs);</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/> as the component or its object switches on and off;</item>
/// <item><see cref="OnFirstFrame"/> once, before the component's first <see cref="OnFrame"/> or <see cref="OnPhysicsStep"/>;</item>
/// <item><see cref="OnPhysicsStep"/> every fixed physics step and <see cref="OnFrame"/> every frame while active and enabled;</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame in which the object or component was destroyed;</item>
/// <item><see cref="OnControllerContact"/> while a character controller on the object moves, once per collider it touched;</item>
/// <item><see cref="OnFocusChanged"/> and <see cref="OnPauseChanged"/> when the application loses or regains focus or is paused.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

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
            SceneObject?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The draw lists that hold this component, if any: switching a renderer on or off in a crowd then costs no search of thousands.</summary>
    internal object? ListedIn;

    /// <summary>True while the component is in a scene and neither it nor its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && SceneObject.IsAlive;

    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"'{Name}' is a template, not in a scene.");

    public GameHost Host => Scene.Host;

    protected GameClock Time => Host.Time;

    protected InputState Input => Host.Input;

    protected IKeyValueStore Store => Host.Store;

    protected GameLog Log => Host.Log;

    internal bool Created { get; set; }

    /// <summary>Destroyed during this frame: it leaves at the end of the frame and gets no first frame.</summary>
    internal bool DestroyQueued { get; set; }

    internal bool FirstFrameDone { get; set; }

    internal bool FirstFrameQueued { get; set; }

    /// <summary>Whether <see cref="OnEnabled"/> has run without a matching <see cref="OnDisabled"/>.</summary>
    internal bool EnableNotified { get; set; }

    internal ComponentHooks Hooks { get; set; }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public T? FindObjectOfType<T>()
        where T : class => Scene.FindObjectOfType<T>();

    public T[] FindObjectsOfType<T>()
        where T : class => Scene.FindObjectsOfType<T>();

    public SceneObject[] FindObjectsWithTag(string tag) => Scene.FindObjectsWithTag(tag);

    /// <summary>Copies a template (or any object) into this component's scene.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(original, position, rotation, parent);

    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => Scene.Instantiate(original, parent);

    /// <summary>Copies the object that carries <paramref name="original"/> and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => Scene.Instantiate(original, position, rotation, parent);

    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component => Scene.Instantiate(original, parent);

    /// <summary>Destroys an object (with its children) at the end of the frame.</summary>
    public void Destroy(SceneObject target) => Scene.Destroy(target);

    /// <summary>Destroys an object after a delay in game time.</summary>
    public void Destroy(SceneObject target, float delaySeconds) => Scene.Destroy(target, delaySeconds);

    /// <summary>Removes a single component at the end of the frame.</summary>
    public void Destroy(Component target) => Scene.Destroy(target);

    /// <summary>Calls the named parameterless method of this component after <paramref name="delaySeconds"/> of game time.</summary>
    public void Schedule(string methodName, float delaySeconds) => Host.DelayedCalls.Schedule(this, methodName, delaySeconds);

    /// <summary>Cancels every pending call of the named method of this component.</summary>
    public void CancelScheduled(string methodName) => Host.DelayedCalls.Cancel(this, methodName);

    public void CancelAllScheduled() => Host.DelayedCalls.CancelAll(this);

    public bool IsScheduled(string methodName) => Host.DelayedCalls.IsPending(this, methodName);

    /// <summary>
    /// Runs a timed routine: it runs at once up to its first wait, then resumes after each frame's updates.
    /// It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => Host.Routines.Stop(routine);

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public override string ToString() => $"{SceneObject?.Name ?? "?"} ({GetType().Name})";

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// A character controller on this object touched a collider during a move: called once per collider and move,
    /// before the move returns.
    /// </summary>
    protected internal virtual void OnControllerContact(ControllerContact contact)
    {
    }

    protected internal virtual void OnFocusChanged(bool hasFocus)
    {
    }

    protected internal virtual void OnPauseChanged(bool paused)
    {
    }

    /// <summary>
    /// Called on the copy right after its designer values were copied from <paramref name="original"/> and
    /// before it is created. Components with state beyond plain designer fields copy it here.
    /// </summary>
    protected internal virtual void OnCopied(Component original, CopyMap map)
    {
    }
}
