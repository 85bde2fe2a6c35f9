using System.Collections.Concurrent;
using System.Reflection;

namespace MergeSquad.Engine.Scenes;

/// <summary>Which of the per-step hooks a component type overrides, so the loops only visit components that need it.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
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

        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
            && method.DeclaringType != typeof(Component);
    }
}
