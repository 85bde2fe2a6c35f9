using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// A second place for a widget when its canvas is wide enough: the portrait layout stacks the controls on a tall
/// narrow window and lines them up in a row when the window is nearly square, where a stack would reach up
/// over the board. The place is chosen again whenever the window changes shape.
/// </summary>
public sealed class WideLayout : Component
{
    /// <summary>The canvas width, in canvas units, from which the wide place is used.</summary>
    public float MinCanvasWidth = 1000f;

    /// <summary>The canvas's width over its height from which the wide place is used (0: any shape).</summary>
    public float MinCanvasAspect;

    public Vector2 WideAnchor = new(0.5f, 0f);
    public Vector2 WidePivot = new(0.5f, 0f);
    public Vector2 WidePosition;
    public Vector2 WideSize = new(100f, 100f);

    /// <summary>The widget's own scale in the wide place (0: the one it was built with, in both places).</summary>
    public float WideScale;

    private LayoutRect? _rect;
    private Vector2 _anchorMin;
    private Vector2 _anchorMax;
    private Vector2 _pivot;
    private Vector2 _position;
    private Vector2 _size;
    private Vector3 _scale;
    private bool? _wide;

    /// <summary>Whether the wide place is in use now.</summary>
    public bool IsWide => _wide == true;

    protected override void OnCreate()
    {
        _rect = GetComponent<LayoutRect>();
        if (_rect is not null)
        {
            _anchorMin = _rect.AnchorMin;
            _anchorMax = _rect.AnchorMax;
            _pivot = _rect.Pivot;
            _position = _rect.AnchoredPosition;
            _size = _rect.Size;
            _scale = Transform.LocalScale;
        }

        Apply();
    }

    protected override void OnEnabled() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (_rect is null || _rect.Canvas is not { } canvas)
        {
            return;
        }

        var screen = Host.Screen;
        var scale = canvas.ScaleFor(screen.Width, screen.Height);
        var wide = scale > 0f && screen.Width / scale >= MinCanvasWidth && screen.Width >= MinCanvasAspect * screen.Height;
        if (wide == _wide)
        {
            return;
        }

        _wide = wide;
        _rect.AnchorMin = _rect.AnchorMax = wide ? WideAnchor : _anchorMin;
        if (!wide)
        {
            _rect.AnchorMax = _anchorMax;
        }

        _rect.Pivot = wide ? WidePivot : _pivot;
        _rect.AnchoredPosition = wide ? WidePosition : _position;
        _rect.Size = wide ? WideSize : _size;
        if (WideScale > 0f)
        {
            Transform.LocalScale = wide ? new Vector3(WideScale) : _scale;
        }
    }
}
