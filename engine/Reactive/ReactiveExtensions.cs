using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Reactive;

public static class ReactiveExtensions
{
    /// <summary>Ties a subscription to the life of a scene object: it is disposed when the object is destroyed.</summary>
    public static T AddTo<T>(this T disposable, SceneObject owner)
        where T : IDisposable
    {
        owner.DisposeOnDestroy(disposable);
        return disposable;
    }

    /// <summary>Ties a subscription to the life of a component's object.</summary>
    public static T AddTo<T>(this T disposable, Component owner)
        where T : IDisposable
    {
        owner.SceneObject.DisposeOnDestroy(disposable);
        return disposable;
    }
}
