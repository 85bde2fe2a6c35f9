/*
 * Works out by reflection which of three hooks a component type overrides, and remembers the
 * answer as combined flags. For answers from the cache; a type not seen before goes through
 * Inspect, which asks Overrides about each hook in turn.
 */
using System.Collections.Concurrent;
using System.Reflection;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Scenes;

/// <summary>Which of the per-step hooks a component type overrides, so the loops only visit components that need it.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    ControllerContact = 4,
}

internal static class ComponentHookCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Inspect);

    private static ComponentHooks Inspect(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.OnFrame)))
        {
            hooks |= ComponentHooks.Frame;
        }

        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            hooks |= ComponentHooks.PhysicsStep;
        }

        if (Overrides(type, nameof(Component.OnControllerContact), typeof(ControllerContact)))
        {
            hooks |= ComponentHooks.ControllerContact;
        }

        return hooks;
    }

    /// <summary>
    /// The base definition must be Component's own, which rules out a same-named method declared
    /// with new, and the version found must sit below Component. For SpriteRenderer, OnFrame is
    /// found on Component itself, so the answer is false.
    /// </summary>
    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
            && method.DeclaringType != typeof(Component);
    }
}
