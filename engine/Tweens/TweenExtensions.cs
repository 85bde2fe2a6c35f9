using System.Numerics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Tweens;

/// <summary>Tweens started from the transform itself, run by the host of its scene.</summary>
public static class TweenExtensions
{
    public static Tween ScaleTo(this Transform transform, Vector3 endScale, float duration) =>
        HostOf(transform).Tweens.Scale(transform, endScale, duration);

    public static Tween ScaleTo(this Transform transform, float endScale, float duration) =>
        HostOf(transform).Tweens.Scale(transform, new Vector3(endScale), duration);

    /// <summary>Turns to face the point, about the vertical axis only.</summary>
    public static Tween LookAtVertical(this Transform transform, Vector3 point, float duration) =>
        HostOf(transform).Tweens.LookAtVertical(transform, point, duration);

    /// <summary>Stops the transform's tweens, with or without jumping them to their ends.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.SceneObject.Scene?.Host.Tweens.Kill(transform, complete) ?? 0;

    private static GameHost HostOf(Transform transform) =>
        transform.SceneObject.Scene?.Host ?? throw new InvalidOperationException($"'{transform.SceneObject.Name}' is not in a scene.");
}
