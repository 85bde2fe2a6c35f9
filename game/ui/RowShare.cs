using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// A control that shares its row with another one that is not always there ("merge all" comes only after the
/// tutorial): while the other is away it takes the whole row, centred, instead of leaving a hole where the other
/// will stand. Its place in a one-row layout on a nearly square window is <see cref="WideLayout"/>'s.
/// </summary>
public sealed class RowShare : Component
{
    public SceneObject? Partner;

    /// <summary>Where the control stands, and how large it is, with the row to itself.</summary>
    public Vector2 AlonePosition;
    public Vector2 AloneSize;

    private LayoutRect? _rect;
    private WideLayout? _wide;
    private Vector2 _sharedPosition;
    private Vector2 _sharedSize;
    private (bool Wide, bool Alone)? _applied;

    protected override void OnCreate()
    {
        _rect = GetComponent<LayoutRect>();
        _wide = GetComponent<WideLayout>();
        if (_rect is not null)
        {
            _sharedPosition = _rect.AnchoredPosition;
            _sharedSize = _rect.Size;
        }
    }

    protected override void OnEnabled() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (_rect is null)
        {
            return;
        }

        var state = (Wide: _wide?.IsWide == true, Alone: Partner is { ActiveSelf: false });
        if (state == _applied)
        {
            return;
        }

        _applied = state;
        if (!state.Wide)
        {
            _rect.AnchoredPosition = state.Alone ? AlonePosition : _sharedPosition;
            _rect.Size = state.Alone ? AloneSize : _sharedSize;
        }
    }
}
