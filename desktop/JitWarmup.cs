using System.Reflection;
using System.Runtime.CompilerServices;

namespace MergeSquad.Desktop;

/// <summary>
/// Compiles the game's, the engine's and the physics library's methods on a background thread at start-up. The
/// first fall of a fighter otherwise compiles the ragdoll's and the physics' code paths on the spot, and that
/// frame of the first fight took 25 ms more than its neighbours; a second fight in the same process had no such frame.
/// </summary>
public static class JitWarmup
{
    public static void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "JIT warm-up" };
        thread.Start();
    }

    private static void Run()
    {
        Assembly[] assemblies = [typeof(MergeSquad.Engine.GameHost).Assembly, typeof(GameScenes).Assembly, typeof(Jitter2.World).Assembly];
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.OfType<Type>()];
            }

            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
                foreach (var method in type.GetMethods(all))
                {
                    Prepare(method);
                }

                foreach (var constructor in type.GetConstructors(all))
                {
                    Prepare(constructor);
                }
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or NotSupportedException or TypeLoadException)
        {
            // A method the runtime will not compile ahead (an intrinsic, say) is compiled when first called, as before.
        }
    }
}
