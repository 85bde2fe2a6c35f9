using System.Numerics;
using System.Text.Json;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// A map of what a player can see and press, for tests and tools that drive the window from outside: the window's
/// size, the scene, every visible widget of the screen's canvases (name, kind, caption, rectangle, whether a press
/// there reaches it) and every board place (the screen point of its tile's centre, and the fighter standing on it
/// with the point to press it by). Screen positions are in pixels from the window's top left corner.
/// </summary>
public static class ScreenMap
{
    /// <summary>Half a standing fighter's height: where on the figure a press takes it.</summary>
    public const float FighterMiddle = 0.6f;

    public static void Write(Utf8JsonWriter json, Scene scene, int width, int height)
    {
        json.WriteStartObject();
        json.WriteStartObject("window");
        json.WriteNumber("width", width);
        json.WriteNumber("height", height);
        json.WriteEndObject();
        json.WriteString("scene", scene.Name);

        json.WriteStartArray("widgets");
        var interfaceSystem = scene.FindSystem<InterfaceSystem>();
        if (interfaceSystem is not null)
        {
            var walk = new WidgetWalk();
            walk.Walk(interfaceSystem, withWorld: false);
            for (var i = 0; i < walk.Count; i++)
            {
                ref readonly var box = ref walk[i];
                foreach (var widget in walk.WidgetsOf(box))
                {
                    WriteWidget(json, interfaceSystem, widget, box.Shown, height);
                }
            }
        }

        json.WriteEndArray();

        json.WriteStartArray("places");
        var camera = Camera.MainOf(scene);
        var roster = scene.FindObjectOfType<NewGirlsLevelUpController>();
        if (camera is not null && roster is not null)
        {
            foreach (var place in roster._places)
            {
                json.WriteStartObject();
                json.WriteString("name", place.SceneObject.Name);
                WritePoint(json, camera, place.GetPlaceSitPosition(), height);
                if (place.IsTaken && place.CharacterOnPlace is { IsDestroyed: false } fighter)
                {
                    json.WriteStartObject("fighter");
                    json.WriteString("kind", fighter.IsRanged ? "ranged" : "melee");
                    json.WriteNumber("level", fighter.GirlLevel);
                    WritePoint(json, camera, fighter.Transform.Position + new Vector3(0f, FighterMiddle, 0f), height);
                    json.WriteEndObject();
                }
                else
                {
                    json.WriteNull("fighter");
                }

                json.WriteEndObject();
            }
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>One widget as drawn: <paramref name="rect"/> is what a clip above it leaves in view.</summary>
    private static void WriteWidget(Utf8JsonWriter json, InterfaceSystem interfaceSystem, Widget widget, Rect rect, int height)
    {
        json.WriteStartObject();
        json.WriteString("name", widget.SceneObject.Name);
        json.WriteString("kind", widget switch
        {
            Button => "button",
            TextLabel => "label",
            Image => "image",
            Slider => "slider",
            PrizeWheel => "wheel",
            Panel => "panel",
            _ => widget.GetType().Name.ToLowerInvariant(),
        });
        json.WriteString("text", Caption(widget));
        json.WriteStartObject("rect");
        json.WriteNumber("x", Round(rect.X));
        json.WriteNumber("y", Round(height - rect.Top));
        json.WriteNumber("width", Round(rect.Width));
        json.WriteNumber("height", Round(rect.Height));
        json.WriteEndObject();
        json.WriteBoolean("pressable", widget is Button { Interactable: true } button && interfaceSystem.ButtonAt(rect.Center) == button);
        json.WriteEndObject();
    }

    /// <summary>A label's text; a button's, the texts of the labels it shows, in drawing order.</summary>
    private static string Caption(Widget widget)
    {
        if (widget is TextLabel label)
        {
            return label.Text;
        }

        if (widget is not Button)
        {
            return string.Empty;
        }

        var texts = new List<string>();
        Collect(widget.Transform, texts);
        return string.Join(" ", texts);
    }

    private static void Collect(Transform parent, List<string> texts)
    {
        foreach (var child in parent.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (child.SceneObject.GetComponent<TextLabel>() is { IsVisible: true } label && label.Text.Length > 0)
            {
                texts.Add(label.Text);
            }

            Collect(child, texts);
        }
    }

    private static void WritePoint(Utf8JsonWriter json, Camera camera, Vector3 world, int height)
    {
        var p = camera.WorldToScreenPoint(world);
        json.WriteNumber("x", Round(p.X));
        json.WriteNumber("y", Round(height - p.Y));
    }

    private static double Round(float value) => float.IsFinite(value) ? Math.Round(value, 1) : 0.0;
}
