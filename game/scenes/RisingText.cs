using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>Makes a world text rise and fade out, over and over: how a money pop-up looks while it plays.</summary>
public sealed class RisingText : Component
{
    public float Rise = 0.7f;

    public float Duration = 1.2f;

    /// <summary>Pause between two pops.</summary>
    public float Pause = 0.6f;

    private WorldText? _text;
    private Vector3 _start;
    private float _time;

    protected override void OnCreate()
    {
        _text = GetComponent<WorldText>();
        _start = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (_text is null)
        {
            return;
        }

        _time = (_time + Time.DeltaTime) % (Duration + Pause);
        var k = MathUtil.Clamp01(_time / Duration);
        var ease = 1f - ((1f - k) * (1f - k));
        Transform.LocalPosition = _start + new Vector3(0f, Rise * ease, 0f);
        _text.Alpha = k >= 1f ? 0f : MathUtil.Clamp01((1f - k) * 2.2f);
        _text.Size = 0.55f * (k < 0.15f ? 0.6f + (k / 0.15f * 0.4f) : 1f);
    }
}
