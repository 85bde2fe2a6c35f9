namespace MergeSquad.Engine.Scenes;

/// <summary>
/// A per-scene service stepped by the loop after the components: physics after their physics step,
/// animation and the like after their frame. It lives and dies with its scene.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; private set; } = null!;

    /// <summary>
    /// At the start of a frame, right after the input edges are worked out and before any component runs:
    /// the place for whatever decides who the pointer belongs to this frame.
    /// </summary>
    public virtual void BeginFrame()
    {
    }

    /// <summary>After every component's physics step, with the step length in game seconds.</summary>
    public virtual void PhysicsStep(float step)
    {
    }

    /// <summary>After every component's frame, delayed calls and routines, with the frame time in game seconds.</summary>
    public virtual void Frame(float deltaTime)
    {
    }

    /// <summary>Last in the frame, after every other system's <see cref="Frame"/>.</summary>
    public virtual void LateFrame(float deltaTime)
    {
    }

    internal void Attach(Scene scene)
    {
        Scene = scene;
        OnAttached();
    }

    internal void Detach() => OnDetached();

    protected virtual void OnAttached()
    {
    }

    protected virtual void OnDetached()
    {
    }
}
