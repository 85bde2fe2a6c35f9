using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Shows a fighter's bar over its head only once the fighter is hurt: a crowd at full health would otherwise wear
/// a wall of identical full bars, and the ones that matter, the hurt, would be lost in it.
/// </summary>
public sealed class HurtHealthBar : Component
{
    public Slider Bar = null!;

    private Canvas? _canvas;

    protected override void OnCreate() => _canvas = GetComponent<Canvas>();

    protected override void OnFrame()
    {
        if (_canvas is not null && Bar is not null && _canvas.Enabled != Bar.Value < Bar.MaxValue)
        {
            _canvas.Enabled = !_canvas.Enabled;
        }
    }
}
