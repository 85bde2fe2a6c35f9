/*
 * Collects the renderers under its object once, then each frame sets emission on their materials:
 * lit for the first FlashTime seconds of an Interval, black for the rest.
 */
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>Flashes its fighter as a hit would, every so often, so the showcase shows the hit flash.</summary>
public sealed class FlashingShowcase : Component
{
    public float Interval = 1.1f;

    public float FlashTime = 0.1f;

    private readonly List<Renderer> _renderers = [];
    private float _time;

    protected override void OnCreate() => SceneObject.GetComponentsInChildren(_renderers);

    protected override void OnFrame()
    {
        // The remainder keeps the clock inside one Interval: with the default values, 1.15 wraps
        // to about 0.05, which is below FlashTime, so the next flash begins. Interval must stay
        // above zero.
        _time = (_time + Time.DeltaTime) % Interval;
        var on = _time < FlashTime;
        foreach (var renderer in _renderers)
        {
            foreach (var material in renderer.Materials)
            {
                if (on)
                {
                    material.EnableKeyword(Material.EmissionKeyword);
                    material.SetColor(Material.EmissionColorProperty, new Color(0.3f, 0.3f, 0.3f, 0.3f));
                }
                else
                {
                    material.DisableKeyword(Material.EmissionKeyword);
                    material.SetColor(Material.EmissionColorProperty, new Color(0f, 0f, 0f, 1f));
                }
            }
        }
    }
}
