using System.Numerics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

/// <summary>
/// Jolts its object about where it stands and leaves it exactly there afterwards. It counts real time, so a
/// pulse during slow motion is as short as any other. A player who asked for reduced motion gets no jolt at all.
/// </summary>
public sealed class CameraShake : Component
{
    private Vector3 _applied;
    private float _left;
    private float _length;
    private float _amplitude;
    private float _phase;

    public bool IsShaking => _left > 0f;

    public void Shake(float seconds, float amplitude)
    {
        if (MotionPreference.IsReduced(Host))
        {
            return;
        }

        _length = Math.Max(0.01f, seconds);
        _left = _length;
        _amplitude = amplitude;
    }

    protected override void OnFrame()
    {
        if (_left <= 0f && _applied == Vector3.Zero)
        {
            return;
        }

        // Take last frame's jolt back first, so whatever moved the camera meanwhile keeps its move.
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _left = 0f;
            return;
        }

        _phase += Time.UnscaledDeltaTime * 55f;
        var fade = _left / _length;
        var a = _amplitude * fade;
        _applied = new Vector3(MathF.Sin(_phase) * a, MathF.Cos(_phase * 1.3f) * a * 0.7f, MathF.Sin(_phase * 0.8f + 1f) * a);
        Transform.Position += _applied;
    }

    protected override void OnDisabled()
    {
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
        _left = 0f;
    }
}
