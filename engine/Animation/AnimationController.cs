using System.Collections.Concurrent;
using System.Reflection;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// Drives the animation of the object it sits on (and its children) through named parameters: bools, floats
/// and triggers, plus a weight per layer. What the parameters do is up to its <see cref="Graph"/> (a fighter's
/// clips, a panel's show and hide), which the scene's <see cref="AnimationSystem"/> advances every frame while
/// the controller is enabled. A trigger stays set until the graph consumes it in a transition.
/// </summary>
public sealed class AnimationController : Component
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> EventMethods = new();

    // Sized up front for what a fighter's graph uses: a table that grew on a fighter's first attack trigger would be
    // garbage in the middle of a fight.
    private readonly ParameterTable<bool> _bools = new(8);
    private readonly ParameterTable<float> _floats = new(8);
    private readonly ParameterTable<bool> _triggers = new(8);
    private readonly ParameterTable<float> _layerWeights = new(4);
    private readonly List<Component> _eventTargets = [];

    /// <summary>The state machine and clips; shared by every controller that uses it, so it keeps no per-object state.</summary>
    public AnimationGraph? Graph;

    /// <summary>Per-object state of the graph (current state, clip times); made by the graph on first use.</summary>
    public object? GraphState { get; set; }

    public void SetBool(string name, bool value) => _bools.Set(name, value);

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats.Set(name, value);

    public float GetFloat(string name, float defaultValue = 0f) => _floats.TryGetValue(name, out var v) ? v : defaultValue;

    public void SetTrigger(string name) => _triggers.Set(name, true);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>For the graph: true (and the trigger cleared) if it was set.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public void SetLayerWeight(string layer, float weight) => _layerWeights.Set(layer, Math.Clamp(weight, 0f, 1f));

    public float GetLayerWeight(string layer) => _layerWeights.TryGetValue(layer, out var w) ? w : 0f;

    /// <summary>For a graph that gives a layer its own starting weight: false while nobody has set one.</summary>
    public bool TryGetLayerWeight(string layer, out float weight) => _layerWeights.TryGetValue(layer, out weight);

    /// <summary>
    /// An animation event: calls the named parameterless method on every component of the animated object that
    /// has one. Nothing is raised while the controller is disabled.
    /// </summary>
    public void RaiseEvent(string methodName)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        _eventTargets.Clear();
        SceneObject.GetComponents(_eventTargets);
        foreach (var target in _eventTargets)
        {
            var method = EventMethods.GetOrAdd((target.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
            if (method is null || target.IsDestroyed)
            {
                continue;
            }

            try
            {
                method.Invoke(target, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null && Host.ReportAnimationEventFault(e.InnerException, target))
            {
            }
        }
    }

    protected internal override void OnCreate()
    {
        Scene.GetSystem<AnimationSystem>().Register(this);

        // Room for the targets of an event (its object's components), made now rather than at the first blow.
        _eventTargets.EnsureCapacity(SceneObject.Components.Count);
    }

    protected internal override void OnDestroyed() => Scene.FindSystem<AnimationSystem>()?.Unregister(this);

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }

        return null;
    }
}

/// <summary>
/// What an <see cref="AnimationController"/> plays: reads the controller's parameters, moves between states,
/// poses the animated object and raises the clips' events. One graph serves many controllers.
/// </summary>
public abstract class AnimationGraph
{
    /// <summary>Advances one controller by <paramref name="deltaTime"/> game seconds.</summary>
    public abstract void Update(AnimationController controller, float deltaTime);
}

/// <summary>Advances every enabled animation controller of the scene once per frame, after the components' frames.</summary>
public sealed class AnimationSystem : SceneSystem
{
    private readonly List<AnimationController> _controllers = [];

    public IReadOnlyList<AnimationController> Controllers => _controllers;

    public override void Frame(float deltaTime)
    {
        var count = _controllers.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _controllers[i];
            if (c.IsActiveAndEnabled && c.Graph is not null)
            {
                c.Graph.Update(c, deltaTime);
            }
        }
    }

    internal void Register(AnimationController controller) => _controllers.Add(controller);

    internal void Unregister(AnimationController controller) => _controllers.Remove(controller);
}
