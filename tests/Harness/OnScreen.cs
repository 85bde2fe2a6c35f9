using System.Numerics;
using MergeSquad.Engine.UI;

namespace MergeSquad.Tests.Harness;

/// <summary>Where the player sees a widget: its rectangle as the window draws it this frame, less what a clip hides.</summary>
public static class OnScreen
{
    /// <summary>The drawn part of the widget's rectangle, read off the walk the window draws from; null when it is not drawn.</summary>
    public static Rect? Drawn(Widget widget)
    {
        var walk = new WidgetWalk();
        walk.Walk(widget.SceneObject.Scene!.GetSystem<InterfaceSystem>(), withWorld: true);
        for (var i = 0; i < walk.Count; i++)
        {
            ref readonly var box = ref walk[i];
            if (walk.WidgetsOf(box).Contains(widget))
            {
                return box.Shown;
            }
        }

        return null;
    }

    /// <summary>The middle of what the player sees of the widget, the point a player presses it by.</summary>
    public static Vector2 PointOn(Widget widget) =>
        Drawn(widget)?.Center ?? throw new Xunit.Sdk.XunitException($"'{widget.Name}' is not drawn");
}
