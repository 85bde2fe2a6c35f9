using System.Numerics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Tweens;

/// <summary>
/// Runs the tweens of a host each frame, in game time unless a tween asks for real time. Finished and killed tweens
/// go back to a free list and are reused by later starts, so starting a tween in a fight allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    private readonly GameHost _host;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _finished = [];
    private readonly Stack<Tween> _free = [];

    // Inside a walk over the running list that may call out (a kill that completes runs handlers): the list must keep its order and length.
    private int _walking;

    internal TweenEngine(GameHost host) => _host = host;

    public int ActiveCount => _tweens.Count;

    /// <summary>
    /// Makes room for <paramref name="tweens"/> tweens running at once (counting those running now), so that
    /// starting them later allocates nothing: for a crowd that is about to turn all at once, say.
    /// </summary>
    public void Reserve(int tweens)
    {
        _tweens.EnsureCapacity(tweens);
        _finished.EnsureCapacity(tweens);
        for (var made = _tweens.Count + _free.Count; made < tweens; made++)
        {
            _free.Push(new Tween(this));
        }
    }

    /// <summary>Scales the transform from its present local scale to <paramref name="endScale"/>.</summary>
    public Tween Scale(Transform target, Vector3 endScale, float duration)
    {
        var tween = Take(target, TweenKind.Scale, duration);
        tween.FromScale = target.LocalScale;
        tween.ToScale = endScale;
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

        var tween = Take(target, TweenKind.Rotation, duration);
        tween.FromRotation = from;
        tween.ToRotation = to;
        return tween;
    }

    /// <summary>Stops every tween of the transform; with <paramref name="complete"/> each first jumps to its end. Returns how many.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        var killed = 0;
        _walking++;
        try
        {
            for (var i = 0; i < _tweens.Count && target.ActiveTweens > 0; i++)
            {
                var t = _tweens[i];
                if (t.IsActive && ReferenceEquals(t.Target, target))
                {
                    Finish(t, complete);
                    killed++;
                }
            }
        }
        finally
        {
            _walking--;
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
            Recycle(t);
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
                t.AwaitsCompletion = true;
                _finished.Add(t);
            }
        }

        RemoveInactive();
        if (_finished.Count == 0)
        {
            return;
        }

        try
        {
            // By index: a handler may start tweens, but only into the running list, never into this one.
            for (var i = 0; i < _finished.Count; i++)
            {
                RaiseComplete(_finished[i]);
            }
        }
        finally
        {
            // Only now: a tween started by one of the handlers must not get an object still being completed.
            foreach (var t in _finished)
            {
                t.AwaitsCompletion = false;
                Recycle(t);
            }

            _finished.Clear();
        }
    }

    private Tween Take(Transform target, TweenKind kind, float duration)
    {
        if (_free.Count == 0 && _walking == 0)
        {
            RecycleKilled();
        }

        var tween = _free.Count > 0 ? _free.Pop() : new Tween(this);
        tween.Start(target, kind, duration);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>
    /// Drops stopped tweens from the running list. Killed ones (also those killed since the last frame) are recycled at once;
    /// those that finished this frame wait in the finished list for their handlers.
    /// </summary>
    private void RemoveInactive()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[kept++] = t;
            }
            else
            {
                Recycle(t);
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>
    /// What the next update's <see cref="RemoveInactive"/> would do to killed tweens, done now: a crowd that turns to a
    /// new target twice in one frame (a death re-targets it, and a mate's release again) kills and starts more tweens
    /// than it keeps running, and the killed ones, waiting in the running list, would have the free list run dry. The
    /// tweens kept stay in their order, so they advance as they would have; one whose handlers are running stays too.
    /// </summary>
    private void RecycleKilled()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive || t.AwaitsCompletion)
            {
                _tweens[kept++] = t;
            }
            else
            {
                Recycle(t);
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    /// <summary>
    /// Puts a stopped tween on the free list, unless its handlers are still to run or running: one dropped from the list
    /// meanwhile (a scene load from a handler) is simply left to the collector.
    /// </summary>
    private void Recycle(Tween t)
    {
        if (t.IsFree || t.AwaitsCompletion)
        {
            return;
        }

        t.Release();
        _free.Push(t);
    }

    private void Finish(Tween t, bool complete)
    {
        // It stays in the running list until the next update, which recycles it: by then its handlers have run.
        t.IsActive = false;
        if (complete)
        {
            t.Apply(t.EndProgress());
            t.AwaitsCompletion = true;
            try
            {
                RaiseComplete(t);
            }
            finally
            {
                t.AwaitsCompletion = false;
            }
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
