using System.Numerics;

namespace MergeSquad.Engine;

/// <summary>Runs the tweens of a host each frame, in game time unless a tween asks for real time.</summary>
public sealed class TweenEngine
{
    private readonly GameHost _host;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _finished = [];

    internal TweenEngine(GameHost host) => _host = host;

    public int ActiveCount => _tweens.Count;

    /// <summary>Scales the transform from its present local scale to <paramref name="endScale"/>.</summary>
    public Tween Scale(Transform target, Vector3 endScale, float duration)
    {
        var tween = new Tween(this, target, TweenKind.Scale, duration)
        {
            FromScale = target.LocalScale,
            ToScale = endScale,
        };
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Turns the transform about the vertical axis only, until its forward axis faces the point.</summary>
    public Tween LookAtVertical(Transform target, Vector3 point, float duration)
    {
        var from = target.Rotation;
        var direction = point - target.Position;
        var to = from;
        if (direction.X * direction.X + (direction.Z * direction.Z) > 1e-10f)
        {
            var euler = MathUtil.ToEulerDegrees(from);
            euler.Y = MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;
            to = MathUtil.FromEulerDegrees(euler);
        }

        var tween = new Tween(this, target, TweenKind.Rotation, duration)
        {
            FromRotation = from,
            ToRotation = to,
        };
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween of the transform; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                Finish(t, complete);
                killed++;
            }
        }

        return killed;
    }

    public void Kill(Tween tween, bool complete)
    {
        if (tween.IsActive)
        {
            Finish(tween, complete);
        }
    }

    internal void KillAll()
    {
        foreach (var t in _tweens)
        {
            t.IsActive = false;
        }

        _tweens.Clear();
    }

    internal void Update(float gameDelta)
    {
        if (_tweens.Count == 0)
        {
            return;
        }

        var realDelta = _host.Time.UnscaledDeltaTime;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive)
            {
                continue;
            }

            if (t.Target.SceneObject.IsDestroyed)
            {
                t.IsActive = false;
                continue;
            }

            if (!t.Advance(t.UsesRealTime ? realDelta : gameDelta))
            {
                t.IsActive = false;
                _finished.Add(t);
            }
        }

        _tweens.RemoveAll(static t => !t.IsActive);
        if (_finished.Count == 0)
        {
            return;
        }

        foreach (var t in _finished)
        {
            RaiseComplete(t);
        }

        _finished.Clear();
    }

    private void Finish(Tween t, bool complete)
    {
        t.IsActive = false;
        if (complete)
        {
            t.Apply(t.EndProgress());
            RaiseComplete(t);
        }
    }

    private void RaiseComplete(Tween t)
    {
        try
        {
            t.RaiseComplete();
        }
        catch (Exception e) when (_host.Report(e, null))
        {
        }
    }
}
