using System.Numerics;
using MergeSquad.Engine;

/// <summary>The tutorial's hand: bobs toward what it points at, in real time so it moves even while the game waits.</summary>
public sealed class PointingHand : Component
{
    public Vector2 Direction = new(0f, -1f);
    public float Distance = 18f;
    public float Period = 0.8f;

    private LayoutRect? _rect;
    private Vector2 _rest;
    private double _startedAt;

    protected override void OnCreate()
    {
        _rect = GetComponent<LayoutRect>();
        _rest = _rect?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnabled() => _startedAt = Time.RealTime;

    protected override void OnFrame()
    {
        if (_rect is null)
        {
            return;
        }

        var phase = (float)((Time.RealTime - _startedAt) / Period) * MathF.Tau;
        var k = 0.5f - (0.5f * MathF.Cos(phase));
        _rect.AnchoredPosition = _rest + (Direction * (Distance * k));
    }
}
