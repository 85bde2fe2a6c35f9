using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// Text standing in the world at its object's position and always turned to the camera, such as the money that
/// pops up over a struck enemy.
/// </summary>
public sealed class WorldText : Component
{
    public string Text = "";

    public Color Color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float Size = 0.5f;

    /// <summary>Multiplies the colour's alpha; 0 hides the text.</summary>
    public float Alpha = 1f;

    /// <summary>A dark rim around the letters keeps them readable on any background.</summary>
    public bool Outline = true;

    /// <summary>A picture a line high, drawn before the text (the coin beside an amount of money).</summary>
    public Sprite? Icon;

    /// <summary>A rounded plate behind the text, as on a badge; fully transparent draws none.</summary>
    public Color Background = new(0f, 0f, 0f, 0f);

    /// <summary>Whether the text is drawn through <paramref name="camera"/> (where it stands in the view aside).</summary>
    public bool IsShownBy(Camera camera) =>
        camera.ShowsWorldOverlays && IsActiveAndEnabled && Alpha > 0.003f && !string.IsNullOrEmpty(Text);

    protected internal override void OnEnabled() => Scene.GetSystem<Renderables>().Add(this);

    protected internal override void OnDisabled() => Scene.FindSystem<Renderables>()?.Remove(this);
}
